/*
 * Checks PresentPacer on a simulated clock, so nothing sleeps and the machine's speed plays no
 * part. Intervals acts as the frame loop: it adds the pacer's two waits and the given work and
 * present costs to its own time, then reports the measured present back to the pacer. The tests
 * judge only the gaps this yields.
 */
using Rickshaw.Desktop;

namespace Rickshaw.Tests.Desktop;

public class PresentPacerTests
{
    /// <summary>Runs frames of the given work (cycled) and present costs through the pacer on a
    /// clock of its own; returns the times between presents' ends, in ms, after the first 30 frames.</summary>
    private static List<double> Intervals(double[] workMs, double presentMs, int fps, int frames = 300, int stallAt = -1)
    {
        var pacer = new PresentPacer();
        var now = 0.0;
        var last = double.NaN;
        var intervals = new List<double>();
        for (var i = 0; i < frames; i++)
        {
            now += pacer.WaitBeforeWork(now, fps);
            var work = (i == stallAt ? 200 : workMs[i % workMs.Length]) / 1000;
            now += work;
            now += pacer.WaitBeforePresent(now, fps);
            var presentStarted = now;
            now += presentMs / 1000;
            pacer.Presented(work, presentStarted, now);
            if (i >= 30 && !double.IsNaN(last)) intervals.Add((now - last) * 1000);
            last = now;
        }
        return intervals;
    }

    public static TheoryData<double[], double> Steady => new()
    {
        // work per frame (ms, in turn), present (ms)
        { [8, 12], 2 },
        { [6, 6, 13], 3 },
        { [10], 1 },
    };

    [Theory]
    [MemberData(nameof(Steady))]
    public void Under_a_cap_presents_come_a_period_apart_however_the_work_varies_within_it(double[] workMs, double presentMs)
    {
        // Even the heaviest frame, 13 ms of work and 3 ms of present, fits in 16.67 ms.
        var intervals = Intervals(workMs, presentMs, fps: 60);
        Assert.All(intervals, ms => Assert.InRange(ms, 1000.0 / 60 - 0.3, 1000.0 / 60 + 0.3));
    }

    [Fact]
    public void Frames_longer_than_the_period_or_uncapped_are_shown_as_soon_as_they_are_done()
    {
        // 25 + 2 ms exceeds the period, so both waits must come to 0; uncapped, 5 + 1 and 9 + 1
        // give the bounds 6 and 10.
        Assert.All(Intervals([25], 2, fps: 60), ms => Assert.Equal(27, ms, 6));
        Assert.All(Intervals([5, 9], 1, fps: 0), ms => Assert.InRange(ms, 6 - 1e-6, 10 + 1e-6));
    }

    [Fact]
    public void After_a_stall_presents_take_up_the_period_again_with_no_burst_to_catch_up()
    {
        var intervals = Intervals([8, 12], 2, fps: 60, stallAt: 100);
        Assert.All(intervals, ms => Assert.True(ms > 1000.0 / 60 - 0.3, $"{ms:F2} ms between presents"));
        // Index 0 is the gap ending at frame 30, so this begins at frame 130, 30 frames after the
        // stall.
        Assert.All(intervals.Skip(100), ms => Assert.InRange(ms, 1000.0 / 60 - 0.3, 1000.0 / 60 + 0.3));
    }
}
