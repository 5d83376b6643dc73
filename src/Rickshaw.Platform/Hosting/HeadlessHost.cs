using Rickshaw.Platform.Input;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Hosting;

/// <summary>
/// Runs the game without a window: every frame is the hosts' one <see cref="FrameStep"/>, on the
/// 1280×720 reference screen, lasting exactly <see cref="FrameSeconds"/> of real time, as fast as
/// the CPU allows, so the same inputs give the same run.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameSeconds = 1f / 60f;

    public HeadlessHost(Engine engine, float frameSeconds = DefaultFrameSeconds)
    {
        if (!(frameSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(frameSeconds), "a frame must last some time");
        Engine = engine;
        FrameSeconds = frameSeconds;
        engine.Input.Source = Input;
        Step = new FrameStep(engine);
    }

    public Engine Engine { get; }
    /// <summary>The frame step, with the layout and the pointer the frames press widgets through.</summary>
    public FrameStep Step { get; }
    public float FrameSeconds { get; }
    public ScriptedInput Input { get; } = new();

    public Scene Scene => Engine.ActiveScene ?? throw new InvalidOperationException("no scene is loaded");

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step.Run(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed. At time scale 0
    /// game time stands still, so this gives up after a thousand times that span of real time (enough
    /// for any slowed-down scene) and says so.</summary>
    public void RunSeconds(double seconds)
    {
        var until = Engine.Time.GameSeconds + seconds - 1e-9;
        var realLimit = Engine.Time.RealSeconds + Math.Max(seconds, 0) * 1000 + 1;
        while (Engine.Time.GameSeconds < until)
        {
            if (Engine.Time.RealSeconds > realLimit)
                throw new TimeoutException($"game time stood still (time scale {Engine.Time.TimeScale}); {seconds} s did not pass");
            Step.Run(FrameSeconds);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="limitSeconds"/> of real time in frames.</summary>
    public void RunUntil(Func<bool> condition, double limitSeconds, string? what = null)
    {
        var limit = Engine.Time.RealSeconds + limitSeconds;
        while (!condition())
        {
            if (Engine.Time.RealSeconds >= limit)
                throw new TimeoutException($"{what ?? "the condition"} did not come true within {limitSeconds} s");
            Step.Run(FrameSeconds);
        }
    }
}
