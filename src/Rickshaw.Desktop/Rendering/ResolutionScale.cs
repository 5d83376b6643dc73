namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// How much of the window's resolution the 3D view is drawn at. While the frame's own work (the
/// wait for the next frame left out) averages more than a 60 Hz frame, it steps down, to 60 % at
/// the least; once frames are quick again it steps back up. Steps come at most twice a second and
/// a single slow frame (a scene load) moves nothing; the gap between the two thresholds keeps it
/// from see-sawing.
/// </summary>
public sealed class ResolutionScale(bool adaptive)
{
    public const float Minimum = 0.6f;
    private const float Step = 0.1f;
    private const double SlowMs = 17.5, QuickMs = 12.0, StepEverySeconds = 0.5;

    private double _averageMs = 1000.0 / 60;
    private double _lastStep;

    public float Value { get; private set; } = 1f;

    /// <summary>The 3D view of a window bigger than this is drawn at a scale that keeps it to
    /// this many pixels on a software renderer, which pays for every pixel: at 1920×1080 the
    /// window's own resolution cost 15 ms a frame, 12 % of frames over 20 ms.</summary>
    public const int SoftwarePixels = 1280 * 720;

    /// <summary>The largest scale at which a view of <paramref name="width"/>×<paramref name="height"/> keeps to <paramref name="pixels"/>.</summary>
    public static float Within(int pixels, int width, int height) =>
        width * height <= pixels ? 1f : MathF.Sqrt((float)pixels / ((long)width * height));

    public void Update(double workSeconds, double nowSeconds)
    {
        if (!adaptive) return;
        // A stall counts as two frames' worth at most, so one alone cannot tip the average.
        var sample = Math.Min(workSeconds * 1000, 2 * SlowMs);
        _averageMs += (sample - _averageMs) * 0.1;
        if (nowSeconds - _lastStep < StepEverySeconds) return;
        _lastStep = nowSeconds;
        // Rounded to tenths so the way back up lands exactly on 1, the window itself.
        if (_averageMs > SlowMs) Value = MathF.Max(Minimum, MathF.Round(Value - Step, 1));
        else if (_averageMs < QuickMs) Value = MathF.Min(1f, MathF.Round(Value + Step, 1));
    }
}
