namespace Rickshaw.Platform.Timing;

/// <summary>The clocks the game reads: scaled game time, real time, and the fixed physics step.</summary>
public sealed class GameTime
{
    /// <summary>Physics runs at 50 steps per game second, whatever the frame rate.</summary>
    public const float FixedStep = 1f / 50f;

    private float _timeScale = 1f;

    /// <summary>Multiplies real time into game time: 1 in play, 0 holds everything scaled, 2 runs double speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
    }

    /// <summary>Scaled seconds of this frame; inside a physics step, the step's own length.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Unscaled seconds since the last frame.</summary>
    public float RealDeltaTime { get; internal set; }

    /// <summary>Game seconds since the engine started (scaled).</summary>
    public double GameSeconds { get; internal set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double RealSeconds { get; internal set; }

    public long FrameCount { get; internal set; }

    /// <summary>Game seconds from the frame's last physics step to the frame's end, under one
    /// step: moving bodies are drawn carried on by this much, so a 60 Hz picture of 50 Hz physics
    /// does not stutter (see <see cref="Physics.RigidBody.ShownPose"/>).</summary>
    public float SinceStep { get; internal set; }
}
