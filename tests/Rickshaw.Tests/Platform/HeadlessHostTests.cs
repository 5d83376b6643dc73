/*
 * Checks how the headless host decides when to stop, counting frames of 1/60 s in an empty scene.
 * Waiting on a condition and waiting for game time both have to end in a TimeoutException when the
 * goal cannot be reached.
 */
namespace Rickshaw.Tests.Platform;

public class HeadlessHostTests
{
    [Fact]
    public void RunUntil_stops_at_the_condition_or_fails_after_its_limit()
    {
        var f = new Fixture((_, _) => { });
        f.Host.RunUntil(() => f.Engine.Time.FrameCount == 30, limitSeconds: 1);
        Assert.Equal(30, f.Engine.Time.FrameCount);
        var failure = Assert.Throws<TimeoutException>(() => f.Host.RunUntil(() => false, limitSeconds: 0.5, "the passenger"));
        Assert.Equal("the passenger did not come true within 0.5 s", failure.Message);
        // A limit of 0.5 s is 30 more frames; one either way allows for rounding.
        Assert.InRange(f.Engine.Time.FrameCount, 30 + 29, 30 + 31);
    }

    /// <summary>
    /// Frames needed are 2 s × 60 / scale, so double speed takes 60 and half speed 240.
    /// </summary>
    [Theory]
    [InlineData(1f, 120)]
    [InlineData(2f, 60)]
    [InlineData(0.5f, 240)]
    public void RunSeconds_counts_game_time(float scale, int frames)
    {
        var f = new Fixture((_, _) => { });
        f.Engine.Time.TimeScale = scale;
        f.Host.RunSeconds(2);
        Assert.InRange(f.Engine.Time.FrameCount, frames, frames + 1);
        Assert.Equal(2, f.Engine.Time.GameSeconds, 0.02);
    }

    [Fact]
    public void RunSeconds_gives_up_when_the_game_clock_stands_still()
    {
        var f = new Fixture((_, _) => { });
        f.Engine.Time.TimeScale = 0;
        var failure = Assert.Throws<TimeoutException>(() => f.Host.RunSeconds(0.01));
        Assert.Contains("time scale 0", failure.Message);
    }
}
