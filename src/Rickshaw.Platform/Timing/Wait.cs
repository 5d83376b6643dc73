namespace Rickshaw.Platform.Timing;

/// <summary>
/// What a timed sequence yields to pause itself. Yielding null waits one frame. A wait measures
/// from the moment it is yielded, so a sequence may keep one in a field and yield it again and
/// again without allocating.
/// </summary>
public abstract class Wait
{
    /// <summary>Waits <paramref name="seconds"/> of scaled game time (stands still at time scale 0).</summary>
    public static Wait Seconds(float seconds) => new GameSecondsWait(seconds);

    /// <summary>Waits <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);

    internal abstract void Begin(GameTime time);
    internal abstract bool IsOver(GameTime time);
}

internal sealed class GameSecondsWait(float seconds) : Wait
{
    private double _until;
    internal override void Begin(GameTime time) => _until = time.GameSeconds + seconds;
    internal override bool IsOver(GameTime time) => time.GameSeconds >= _until - 1e-9;
}

internal sealed class RealSecondsWait(float seconds) : Wait
{
    private double _until;
    internal override void Begin(GameTime time) => _until = time.RealSeconds + seconds;
    internal override bool IsOver(GameTime time) => time.RealSeconds >= _until - 1e-9;
}
