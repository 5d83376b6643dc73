/*
 * Checks how ResolutionScale answers to measured work times, on a clock the tests move themselves.
 * Run feeds it one time per 1/60 s and leaves the clock where it stopped, so successive calls form
 * one history. The pixel budget in Within is checked apart from time.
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
        // One 500 ms frame among 15 ms ones, then some 12 more frames in which a wrong drop would
        // show.
        steady.Update(0.5, clock);
        Run(steady, ref clock, 15, 0.2);
        Assert.Equal(1f, steady.Value);

        var fixedScale = new ResolutionScale(adaptive: false);
        clock = 0;
        Run(fixedScale, ref clock, 40, 5);
        Assert.Equal(1f, fixedScale.Value);
    }

    /// <summary>
    /// The rows fit a budget of 1280 x 720 = 921,600 pixels: 921,600 / (3840 x 1080) = 0.2222,
    /// whose square root is 0.4714.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(800, 600, 1f)]
    [InlineData(1920, 1080, 2f / 3)]
    [InlineData(2560, 1440, 0.5f)]
    [InlineData(3840, 1080, 0.4714f)]
    public void A_big_windows_view_keeps_to_the_pixel_budget_and_a_small_ones_is_left_whole(int width, int height, float expected)
    {
        var scale = ResolutionScale.Within(ResolutionScale.SoftwarePixels, width, height);
        Assert.Equal(expected, scale, 3);
        Assert.True((int)(width * scale) * (int)(height * scale) <= ResolutionScale.SoftwarePixels);
    }
}
