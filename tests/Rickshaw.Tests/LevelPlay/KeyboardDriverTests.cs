/*
 * Plays four levels to their result with KeyboardDriver, then checks the panel shown, the share of
 * the timer left and the driver's pace of decisions.
 */
using Xunit.Abstractions;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>A person at a keyboard can finish the levels, with time to spare.</summary>
public class KeyboardDriverTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(11)]
    public void A_keyboard_driver_finishes_the_level_with_at_least_15_percent_of_the_timer_left(int level)
    {
        var run = GamePlayRun.Start(level);
        // Kept before play because the same field counts down: a timer of 200 s must end with at
        // least 30.
        var timer = run.Gm._levelHandler[level].Timer;
        var driver = new KeyboardDriver(run);

        driver.Play(limitSeconds: 400);

        Assert.False(run.Ui.Fail_Pannel.ActiveInScene, $"level {level} failed: {run.Widget("FailPanel").FindChild("Subtitle")!.GetComponent<Rickshaw.Platform.Ui.TextLabel>()!.Text}");
        Assert.True(run.Ui.Complete_Pannel.ActiveInScene, $"level {level} not finished; at {run.Gm.Player.Position}");
        var left = run.Gm._levelHandler[level].Timer / timer;
        output.WriteLine($"level {level}: {left:P0} of {timer:F0} s left, {driver.Decisions} decisions");
        Assert.True(left >= 0.15f, $"level {level}: {left:P0} of the timer left");
        // The tiny allowance covers rounding when clock readings are subtracted.
        Assert.True(driver.ShortestGap >= KeyboardDriver.DecisionSeconds - 1e-6, "more than five decisions a second");
    }
}
