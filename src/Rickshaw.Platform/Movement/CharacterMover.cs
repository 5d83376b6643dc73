using System.Numerics;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Movement;

/// <summary>
/// An upright capsule moved by displacements rather than forces: <see cref="Move"/> sweeps it
/// through the solid colliders of the scene, stops it at the first it meets and slides the rest
/// of the way along that surface. The capsule's centre is the object's position plus
/// <see cref="Center"/>. It is not itself an obstacle to bodies.
/// </summary>
public sealed class CharacterMover : Component
{
    /// <summary>Gap kept between the capsule and what it touches, so it never starts a move inside.</summary>
    private const float Skin = 0.01f;
    /// <summary>Surfaces at most this steep (cosine of the slope) count as ground.</summary>
    private const float GroundCosine = 0.65f;

    public float Radius = 0.4f;
    public float Height = 1.8f;
    /// <summary>Offset of the capsule's centre from the object's position.</summary>
    public Vector3 Center = new(0, 0.9f, 0);
    /// <summary>Layers the capsule collides with.</summary>
    public int CollisionMask = -1;

    /// <summary>Whether the last move ended pressed against ground below.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Whether the last move was stopped by something at the side.</summary>
    public bool HitSide { get; private set; }

    /// <summary>Moves by <paramref name="displacement"/>, sliding along what it meets.</summary>
    public void Move(Vector3 displacement)
    {
        IsGrounded = false;
        HitSide = false;
        var physics = Scene.Physics;
        var ignore = Object.GetComponent<RigidBody>();
        var halfLength = MathF.Max(0f, Height / 2f - Radius);
        var center = Object.Position + Center;
        var remaining = displacement;
        for (var pass = 0; pass < 4 && remaining.LengthSquared() > 1e-12f; pass++)
        {
            if (!physics.SweepCapsule(center, Radius, halfLength, remaining, CollisionMask, ignore, out var fraction, out var normal))
            {
                center += remaining;
                break;
            }
            var length = remaining.Length();
            var free = MathF.Max(0f, fraction * length - Skin) / length;
            center += remaining * free;
            if (Vector3.Dot(normal, remaining) > 0) normal = -normal;
            normal = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : -Vector3.Normalize(remaining);
            if (normal.Y >= GroundCosine) IsGrounded = true;
            else if (normal.Y > -GroundCosine) HitSide = true;
            var left = remaining * (1f - free);
            remaining = left - normal * Vector3.Dot(left, normal);
        }
        Object.Position = center - Center;
    }
}
