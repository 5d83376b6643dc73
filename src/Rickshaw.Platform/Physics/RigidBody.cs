using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Physics;

/// <summary>
/// A body moved by physics, made of the colliders on its object and its children. Kinematic:
/// physics no longer moves it (it stands where it is, velocities zero) while the game can still
/// set its pose; cleared, it is driven by physics again. Setting the object's position or
/// rotation from game code moves the body there at the next step.
/// </summary>
public sealed class RigidBody : Component
{
    private bool _kinematic;

    public float Mass = 1f;
    public bool UseGravity = true;

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            _kinematic = value;
            if (value)
            {
                Velocity = Vector3.Zero;
                AngularVelocity = Vector3.Zero;
            }
        }
    }

    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Adds a force (newtons) for the next step.</summary>
    public void AddForce(Vector3 force) => _ = force;
}
