using System.Numerics;
using Rickshaw.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rickshaw.Platform.Physics;

/// <summary>
/// A body moved by physics, made of the colliders on its object and its children. Kinematic:
/// physics no longer moves it (it stands where it is, velocities zero) while the game can still
/// set its pose; cleared, it is driven by physics again. Setting the object's position or
/// rotation from game code moves the body there at the next step; a kinematic body moved a
/// short way is swept there, so it pushes what stands in its way.
/// </summary>
public sealed class RigidBody : Component
{
    private bool _kinematic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal JBody? Body;
    /// <summary>The pose last exchanged with the body; a different object pose means game code moved it.</summary>
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal int SyncedVersion;
    internal bool MassDirty;

    /// <summary>Kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-3f);
            MassDirty = true;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Continuous collision detection, for fast bodies that must not pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is not null) Body.EnableCcd = value;
        }
    }
    private bool _continuous;

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            if (Body is null) return;
            Body.MotionType = value ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
            Body.Velocity = Jitter2.LinearMath.JVector.Zero;
            Body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            if (!value) Body.SetActivationState(true);
        }
    }

    /// <summary>World velocity, m/s. Reads zero while kinematic; setting it then does nothing.</summary>
    public Vector3 Velocity
    {
        get => _kinematic ? Vector3.Zero : Body is null ? _velocity : Body.Velocity;
        set
        {
            if (_kinematic) return;
            _velocity = value;
            if (Body is not null) Body.Velocity = value;
        }
    }

    /// <summary>World angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => _kinematic ? Vector3.Zero : Body is null ? _angularVelocity : Body.AngularVelocity;
        set
        {
            if (_kinematic) return;
            _angularVelocity = value;
            if (Body is not null) Body.AngularVelocity = value;
        }
    }

    /// <summary>Whether physics has put the body to rest.</summary>
    public bool IsSleeping => Body is { IsActive: false };

    /// <summary>Adds a force (newtons) at the body's centre for the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (Body is null || _kinematic) return;
        Jitter2.LinearMath.JVector f = force;
        Body.AddForce(f);
    }

    /// <summary>Adds a force (newtons) at a world point for the next step; it turns the body too.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point)
    {
        if (Body is null || _kinematic) return;
        Jitter2.LinearMath.JVector f = force;
        Jitter2.LinearMath.JVector p = point;
        Body.AddForce(f, p);
    }

    /// <summary>Adds a torque (newton metres, world axes) for the next step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (Body is null || _kinematic) return;
        Body.Torque += torque;
    }

    /// <summary>
    /// Where this frame's picture shows the body: frames fall between physics steps, so a moving
    /// dynamic body is shown carried on by its velocities for <see cref="Timing.GameTime.SinceStep"/>
    /// past the last step, which keeps a 60 Hz picture of 50 Hz physics from stuttering. Anything
    /// else (kinematic, at rest, or placed by game code since the step) is shown where its object
    /// is. Only what draws, or places a camera, reads this: the object keeps the pose physics gave it.
    /// </summary>
    public void ShownPose(out Vector3 position, out Quaternion rotation)
    {
        var o = Object;
        position = o.Position;
        rotation = o.Rotation;
        var seconds = Time.SinceStep;
        if (seconds <= 0 || _kinematic || Body is not { IsActive: true } body || o.ChainPoseVersion != SyncedVersion) return;
        Vector3 velocity = body.Velocity;
        Vector3 spin = body.AngularVelocity;
        Vector3 at = body.Position;
        Quaternion turned = body.Orientation;
        var angle = spin.Length() * seconds;
        if (angle > 1e-6f) turned = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(spin), angle) * turned);
        position = at + velocity * seconds;
        rotation = turned;
    }

    /// <summary>The velocity of the body's material at a world point.</summary>
    public Vector3 VelocityAtPoint(Vector3 point) => Velocity + Vector3.Cross(AngularVelocity, point - Object.Position);

    protected internal override void OnActivate() => Scene.Physics.Register(this);
    protected internal override void OnDeactivate() => Scene.Physics.Unregister(this);

    /// <summary>
    /// Gives an object that game code moves about (a waypoint mover's car, an agent's walker) a
    /// kinematic body when it carries solid colliders and has none: without one they would be
    /// static colliders dragged about every frame, which physics must hunt for, and which shove
    /// nothing they drive into.
    /// </summary>
    internal static void EnsureKinematicFor(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<RigidBody>() is not null) return;
        var colliders = new List<Collider>();
        o.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            if (c.IsTrigger) continue;
            o.AddComponent<RigidBody>().IsKinematic = true;
            return;
        }
    }

    /// <summary>Velocities given before the body existed go into it when it is made.</summary>
    internal void ApplyPendingVelocities()
    {
        if (Body is null || _kinematic) return;
        Body.Velocity = _velocity;
        Body.AngularVelocity = _angularVelocity;
    }
}
