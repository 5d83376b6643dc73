using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Physics;

/// <summary>A collision shape on an object. A trigger reports overlaps and stops nothing.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    /// <summary>Offset of the shape's centre in the object's own space.</summary>
    public Vector3 Center;

    public string Tag => Object.Tag;
    public string Name => Object.Name;
}

/// <summary>A box of <see cref="Size"/> (before the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}

/// <summary>An upright capsule: <see cref="Height"/> from end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
}

/// <summary>A contact with another collider, as collision moments report it.</summary>
public sealed class Collision(Collider other, Vector3 relativeVelocity)
{
    public Collider Collider { get; } = other;
    public SceneObject Object => Collider.Object;
    public Vector3 RelativeVelocity { get; } = relativeVelocity;
}

/// <summary>A body moved by physics. Kinematic: physics no longer moves it, its pose can still be set.</summary>
public sealed class RigidBody : Component
{
    public float Mass = 1f;
    public bool IsKinematic;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
}
