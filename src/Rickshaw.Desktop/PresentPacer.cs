namespace Rickshaw.Desktop;

/// <summary>
/// Spaces the window's presents evenly under a frame cap. Waiting out the rest of a period after
/// each frame spaces the frames' starts, and a frame that worked 4 ms longer than the one before
/// then reached the screen 4 ms later: at 60 a second the presents came 13 and 21 ms apart. Here
/// each present is held back until a period after the last, less what a present itself takes,
/// and the frame's work starts as late as the longest of the recent frames' work allows, so the
/// picture is as fresh as the cap allows. A frame that cannot make its time is shown when it is done, and the
/// next is timed from it (no burst of quick frames to catch up).
/// </summary>
public sealed class PresentPacer
{
    /// <summary>Slack left for a frame that works a little longer than the recent ones.</summary>
    public const double MarginSeconds = 0.001;
    /// <summary>How many of the last frames' work the start is timed by.</summary>
    public const int RecentFrames = 30;
    // How quickly the expected present follows what presents take: a change shows within a few dozen frames.
    private const double Follow = 0.1;

    private readonly double[] _recentWork = new double[RecentFrames];
    private int _frames;
    private double _lastPresent = double.NaN;
    private double _longestWork, _present;

    /// <summary>Before the frame's work starts: how long to wait first (0 when uncapped).</summary>
    public double WaitBeforeWork(double now, int framesPerSecond) =>
        Due(framesPerSecond) is { } due ? Math.Max(0, due - _present - _longestWork - MarginSeconds - now) : 0;

    /// <summary>Before the present: how long to wait so that it ends one period after the last.</summary>
    public double WaitBeforePresent(double now, int framesPerSecond) =>
        Due(framesPerSecond) is { } due ? Math.Max(0, due - _present - now) : 0;

    /// <summary>After the present: the frame's work took <paramref name="workSeconds"/> (waits left
    /// out), the present ran from <paramref name="presentStarted"/> to <paramref name="presentEnded"/>.</summary>
    public void Presented(double workSeconds, double presentStarted, double presentEnded)
    {
        // On a software renderer the present is where the frame is rasterised (several ms), so
        // it is counted whole.
        var present = presentEnded - presentStarted;
        _present = double.IsNaN(_lastPresent) ? present : _present + (present - _present) * Follow;
        _recentWork[_frames++ % RecentFrames] = workSeconds;
        _longestWork = 0;
        for (var i = 0; i < Math.Min(_frames, RecentFrames); i++) _longestWork = Math.Max(_longestWork, _recentWork[i]);
        _lastPresent = presentEnded;
    }

    private double? Due(int framesPerSecond) =>
        framesPerSecond > 0 && !double.IsNaN(_lastPresent) ? _lastPresent + 1.0 / framesPerSecond : null;
}
