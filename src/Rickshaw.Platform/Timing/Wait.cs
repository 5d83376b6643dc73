namespace Rickshaw.Platform.Timing;

/// <summary>
/// What a timed sequence yields to pause itself. Yielding null waits one frame. A wait is only a
/// length and a clock: the sequence that yields it measures from that moment, so one wait may be
/// kept in a field, or shared, and yielded again and again without allocating.
/// </summary>
public sealed class Wait
{
    private Wait(float seconds, bool realTime)
    {
        Length = Math.Max(0, seconds);
        RealTime = realTime;
    }

    /// <summary>Seconds to wait.</summary>
    public float Length { get; }

    /// <summary>Whether the wait counts real time rather than scaled game time.</summary>
    public bool RealTime { get; }

    /// <summary>Waits <paramref name="seconds"/> of scaled game time (stands still at time scale 0).</summary>
    public static Wait Seconds(float seconds) => new(seconds, realTime: false);

    /// <summary>Waits <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(seconds, realTime: true);

    internal double Clock(GameTime time) => RealTime ? time.RealSeconds : time.GameSeconds;
}
