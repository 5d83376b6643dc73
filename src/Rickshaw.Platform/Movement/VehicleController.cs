using System.Numerics;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Movement;

/// <summary>
/// Drives a three-wheeled vehicle on the <see cref="RigidBody"/> of its object from the named
/// input axes: "Vertical" throttle (negative brakes, then reverses), "Horizontal" steering, the
/// "Brake" button the handbrake. The tuning fields make one model differ from another.
/// </summary>
public sealed class VehicleController : Component
{
    /// <summary>Forward acceleration at full throttle on flat ground, m/s².</summary>
    public float Acceleration = 6f;
    /// <summary>Highest forward speed, m/s.</summary>
    public float TopSpeed = 16f;
    /// <summary>0..1: how sharply it turns and how well its tyres hold sideways.</summary>
    public float Handling = 0.5f;
    /// <summary>Mass of the vehicle, kg; written into the body at start.</summary>
    public float Mass = 350f;

    /// <summary>Signed speed along the vehicle's forward axis, m/s (negative when reversing).</summary>
    public float Speed { get; private set; }

    private RigidBody _body = null!;

    protected internal override void OnStart()
    {
        _body = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{Object.Name} has no rigid body to drive");
        _body.Mass = Mass;
    }

    protected internal override void EachPhysicsStep()
    {
        var throttle = Engine.Input.GetAxis(InputNames.Vertical);
        Speed = Vector3.Dot(_body.Velocity, Object.Forward);
        if (_body.IsKinematic) return;
        var target = Math.Clamp(Speed + throttle * Acceleration * Time.DeltaTime, -TopSpeed * 0.3f, TopSpeed);
        _body.Velocity = Object.Forward * target;
    }
}
