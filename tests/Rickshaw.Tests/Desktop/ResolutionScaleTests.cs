/*
 * Feeds ResolutionScale made-up frame times against a simulated clock, so seconds of play are
 * tested without waiting or drawing. The clock is carried by reference from one Run to the next,
 * so the scale sees time moving forward without a break.
 */
using Rickshaw.Desktop.Rendering;

namespace Rickshaw.Tests.Desktop;

public class ResolutionScaleTests
{
    /// <summary>Runs 60 Hz frames of <paramref name="workMs"/> for <paramref name="seconds"/>.</summary>
    private static void Run(ResolutionScale scale, ref double clock, double workMs, double seconds)
    {
        for (var end = clock + seconds; clock < end; clock += 1.0 / 60) scale.Update(workMs / 1000, clock);
    }

    [Fact]
    public void Long_frames_lower_the_resolution_to_its_floor_and_quick_ones_bring_it_back_to_full()
    {
        var scale = new ResolutionScale(adaptive: true);
        var clock = 0.0;

        Run(scale, ref clock, 30, 10);
        Assert.Equal(ResolutionScale.Minimum, scale.Value);

        Run(scale, ref clock, 6, 10);
        Assert.Equal(1f, scale.Value);
    }

    [Fact]
    public void Frames_within_budget_a_single_stall_or_a_fixed_setting_keep_full_resolution()
    {
        var steady = new ResolutionScale(adaptive: true);
        var clock = 0.0;
        Run(steady, ref clock, 15, 5);
        // One half-second frame, followed by 12 normal ones, so that a drop in resolution coming
        // slightly after the stall would be caught too.
        steady.Update(0.5, clock);
        Run(steady, ref clock, 15, 0.2);
        Assert.Equal(1f, steady.Value);

        var fixedScale = new ResolutionScale(adaptive: false);
        clock = 0;
        Run(fixedScale, ref clock, 40, 5);
        Assert.Equal(1f, fixedScale.Value);
    }
}
