/*
 * Runs KeyboardDriver through each of the twelve levels and asserts on the outcome and on the
 * driver's own counters. The result line is written before the asserts, so a failing level still
 * reports its figures.
 */
using Xunit.Abstractions;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>A person at a keyboard can finish every level, with time to spare, without once
/// being put back on the road or standing against something at the kerb.</summary>
public class KeyboardDriverTests(ITestOutputHelper output)
{
    public static TheoryData<int> Levels() => new(Enumerable.Range(0, 12));

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_keyboard_driver_finishes_the_level_with_at_least_15_percent_of_the_timer_left_without_a_reset_or_a_stall(int level)
    {
        var run = GamePlayRun.Start(level);
        // The same field is read again after the run as the time left, so the full time has to be
        // taken before playing.
        var timer = run.Gm._levelHandler[level].Timer;
        var driver = new KeyboardDriver(run);

        driver.Play(limitSeconds: 400);

        var completed = run.Ui.Complete_Pannel.ActiveInScene;
        var left = run.Gm._levelHandler[level].Timer;
        output.WriteLine($"level {level + 1}: {(completed ? "completed" : "not completed")}, {left:F0} s left, {driver.Resets} resets, {driver.Stalls} kerb stops"
            + $" ({left / timer:P0} of {timer:F0} s; {driver.Decisions} decisions{(driver.Stalls > 0 ? "; stood against " + string.Join(", ", driver.StalledAgainst) : "")})");
        Assert.False(run.Ui.Fail_Pannel.ActiveInScene, $"level {level} failed: {run.Widget("FailPanel").FindChild("Subtitle")!.GetComponent<Rickshaw.Platform.Ui.TextLabel>()!.Text}");
        Assert.True(completed, $"level {level} not finished; at {run.Gm.Player.Position}");
        // With a 200 s timer, at least 30 s must remain.
        Assert.True(left / timer >= 0.15f, $"level {level}: {left / timer:P0} of the timer left");
        Assert.Equal(0, driver.Resets);
        Assert.Equal(0, driver.Stalls);
        // The first decision has an infinite gap and so never sets the minimum; the small
        // tolerance absorbs floating-point rounding.
        Assert.True(driver.ShortestGap >= KeyboardDriver.DecisionSeconds - 1e-6, "more than four decisions a second");
    }
}
