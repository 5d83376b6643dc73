using Rickshaw.Harness;

namespace Rickshaw.Tests.Desktop;

/// <summary>A short stretch of the input fuzz (the long one is the harness's "fuzz"): random keys,
/// sticks, clicks and scene jumps must never throw out of a frame, log a component failure, put
/// an object at a position that is not a number, or leave the save's coins, level or vehicle
/// out of range.</summary>
public class InputFuzzTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Random_play_across_the_scenes_keeps_the_game_sound(int seed)
    {
        var report = InputFuzz.Run(seed, episode: 0, frames: 6000);

        Assert.Null(report.Fault);
        Assert.Empty(report.ComponentFailures);
        Assert.Equal(6000, report.Frames);
        Assert.True(report.Scenes.Count >= 2, $"the fuzz saw only {string.Join(", ", report.Scenes)}");
    }
}
