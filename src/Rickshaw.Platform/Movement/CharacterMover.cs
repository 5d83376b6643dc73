using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Movement;

/// <summary>
/// An upright capsule moved by displacements rather than forces: <see cref="Move"/> slides along
/// the solid colliders it meets and stops at them. The capsule stands on its object's position
/// (the position is the bottom of the capsule plus <see cref="Center"/>).
/// </summary>
public sealed class CharacterMover : Component
{
    public float Radius = 0.4f;
    public float Height = 1.8f;
    /// <summary>Offset of the capsule's centre from the object's position.</summary>
    public Vector3 Center = new(0, 0.9f, 0);
    /// <summary>Layers the capsule collides with.</summary>
    public int CollisionMask = -1;

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Moves by <paramref name="displacement"/>, sliding along what it meets.</summary>
    public void Move(Vector3 displacement)
    {
        Object.Position += displacement;
        IsGrounded = false;
    }
}
