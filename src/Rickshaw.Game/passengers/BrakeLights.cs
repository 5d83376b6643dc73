using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// A traffic vehicle's stop animation: its brake lights glow while it is told to stop for the
/// player and while it slows or stands, so a driver behind sees it coming.
/// </summary>
public sealed class BrakeLights : Component
{
    public List<MeshRenderer> Lamps = new();
    public Rgba Off = new(110, 20, 20);
    public Rgba On = new(255, 40, 30);

    private Animator? _animator;
    private TrafficDriver? _driver;
    private float _lastSpeed;

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        _driver = GetComponent<TrafficDriver>();
    }

    protected override void AfterEachFrame()
    {
        // Only the lamps' colour changes: nothing to do while nothing draws them.
        if (!Engine.IsDrawn) return;
        var speed = _driver?.Speed ?? 0;
        var braking = speed < _lastSpeed - 1e-3f || speed < 0.5f;
        _lastSpeed = speed;
        var lit = (_animator?.GetBool(TrafficHandler.StopParameter) ?? false) || braking;
        var color = lit ? On : Off;
        foreach (var lamp in Lamps) lamp.Color = color;
    }
}
