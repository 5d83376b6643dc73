using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the <see cref="RigidBody"/> on its own object or
/// the nearest parent that has one; without any, it is static (ground, buildings). A trigger
/// stops nothing and reports overlaps through the trigger moments. Its layer is its object's.
/// The shape's size is read when the collider becomes active; a change takes effect when it is
/// activated again.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    /// <summary>
    /// Whether a trigger that moves with a body meets static colliders (ground, kerbs, walls).
    /// One that only looks out for other moving things turns this off, so the static world is
    /// not searched for it every step.
    /// </summary>
    public bool MeetsStatic = true;
    /// <summary>Offset of the shape's centre in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            // A resting trigger's pose is otherwise looked at again only once its object moves.
            if (Registered && IsTrigger) Scene.Physics.RestingTriggersMoved = true;
        }
    }
    private Vector3 _center;

    public string Tag => Object.Tag;
    public string Name => Object.Name;
    public int Layer => Object.Layer;

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    // Bookkeeping of the physics world. A fresh Id is given at every registration, so contacts
    // remembered from before a deactivation can never be mistaken for current ones.
    internal int Id;
    internal bool Registered;
    /// <summary>The shape in the Jitter world (solid colliders), attached to a body or to its own static body.</summary>
    internal RigidBodyShape? WorldShape;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal int StaticPoseVersion;
    /// <summary>A free-standing copy of the shape used to test overlaps (triggers and queries).</summary>
    internal RigidBodyShape? TestShape;
    // A trigger's world pose and box as the contact finder last worked them out, and the pose
    // version and centre they were worked out for.
    internal bool TriggerPoseKnown;
    internal int TriggerPoseVersion;
    internal Vector3 TriggerPoseCenter;
    internal JQuaternion TriggerOrientation;
    internal JVector TriggerPosition;
    internal JBoundingBox TriggerBox;

    protected internal override void OnActivate() => Scene.Physics.Register(this);
    protected internal override void OnDeactivate() => Scene.Physics.Unregister(this);

    /// <summary>The shape at the object's scale, centred on the object's origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>The world pose of the shape's centre.</summary>
    internal void WorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = Object.TransformPoint(Center);
        rotation = Object.Rotation;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A box of <see cref="Size"/> (before the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(Size * scale);
        return new BoxShape(new JVector(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f)));
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(MathF.Max(Radius * MaxAbs(scale), 1e-3f));
}

/// <summary>A contact with another collider, as collision moments report it. A value, not an
/// object: every contact's entry and exit would otherwise leave garbage behind.</summary>
public readonly struct Collision(Collider other, Vector3 relativeVelocity)
{
    public Collider Collider { get; } = other;
    public SceneObject Object => Collider.Object;
    /// <summary>Velocity of this object's body relative to the other's, when the contact began or ended.</summary>
    public Vector3 RelativeVelocity { get; } = relativeVelocity;
}

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
