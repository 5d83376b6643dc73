using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the <see cref="RigidBody"/> on its own object or
/// the nearest parent that has one; without any, it is static (ground, buildings). A trigger
/// stops nothing and reports overlaps through the trigger moments. Its layer is its object's.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    /// <summary>Offset of the shape's centre in the object's own space.</summary>
    public Vector3 Center;

    public string Tag => Object.Tag;
    public string Name => Object.Name;
    public int Layer => Object.Layer;

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    protected internal override void OnActivate() => Scene.Physics.Register(this);
    protected internal override void OnDeactivate() => Scene.Physics.Unregister(this);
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

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
