using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// A minimal vehicle mover: its speed follows the target set by the speed ratios it is given, at
/// the rate <see cref="speedLerp"/>, and after every frame it drives forward by that speed and
/// spins its axles to match. A collision throws it forward a few units.
/// </summary>
public sealed class AiVehicle : Component
{
    public float speedMax = 10f;
    /// <summary>How quickly the speed closes on its target: the share of the gap closed per second.</summary>
    public float speedLerp = 4f;
    private float speedRatio;
    private float speedTarget;
    private float speedCurrent;
    public float axRotationMultiplier;
    public SceneObject[] ax = [];
    private Vector3 vectorSpeed;
    private Vector3 vectorAx;

    public float SpeedRatio => speedRatio;
    public float SpeedTarget => speedTarget;
    public float SpeedCurrent => speedCurrent;
    /// <summary>This frame's displacement in the vehicle's own axes.</summary>
    public Vector3 VectorSpeed => vectorSpeed;

    protected override void AfterEachFrame()
    {
        // The speed eases toward its target, never past it, and sets this frame's displacement.
        var dt = Time.DeltaTime;
        var share = Math.Clamp(speedLerp * dt, 0f, 1f);
        speedCurrent += (speedTarget - speedCurrent) * share;
        vectorSpeed = new Vector3(0, 0, speedCurrent * dt);
        Drive();
    }

    public void Drive()
    {
        Object.Translate(vectorSpeed);
        vectorAx = new Vector3(axRotationMultiplier * vectorSpeed.Z, 0, 0);
        foreach (var axle in ax) axle.Rotate(vectorAx);
    }

    public void AddSpeedRatio(float ratio)
    {
        speedRatio += ratio;
        speedTarget = speedRatio * speedMax;
    }

    /// <summary>A knock from behind: forward by 2 or 3 whole units.</summary>
    public void Collided() => Object.Translate(new Vector3(0, 0, Engine.Random.Range(2, 4)));
}
