using System.Numerics;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.LevelPlay;

/// <summary>
/// Street furniture that gives way to a vehicle (a lamp post, a bin, a bench): its collider is a
/// trigger, so nothing driving runs into it and stops; the first moving body to touch it tips it
/// over about its object's origin (the foot), away from the blow, and it lies there. A new attempt
/// loads the town afresh, and with it everything standing again. The parts it tips are its
/// object's children, drawn as moving parts.
/// </summary>
public sealed class KnockOver : Component
{
    /// <summary>Seconds from the blow until it lies still.</summary>
    public float FallSeconds = 0.45f;
    /// <summary>How far over it ends, degrees: a post lies on the pavement, a bench on its back.</summary>
    public float LieAngle = 84f;

    private Quaternion _upright;
    private Vector3 _axis;
    private float _fell = -1;

    /// <summary>Knocked over (falling or lying).</summary>
    public bool Down => _fell >= 0;

    protected override void OnTriggerEntry(Collider other)
    {
        if (Down || other.AttachedBody is not { IsKinematic: false } body) return;
        // The top goes the way the body was going (away from it, when it crept up), about the
        // level axis square to the blow.
        var push = body.Velocity with { Y = 0 };
        if (push.LengthSquared() < 0.25f) push = (Object.Position - body.Object.Position) with { Y = 0 };
        if (push.LengthSquared() < 1e-6f) push = Vector3.UnitZ;
        _axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, push));
        _upright = Object.Rotation;
        _fell = 0;
    }

    protected override void EachFrame()
    {
        if (!Down || _fell >= FallSeconds) return;
        _fell = MathF.Min(FallSeconds, _fell + Time.DeltaTime);
        // Slow to start and quick at the end, as a thing toppling under its own weight.
        var share = _fell / FallSeconds;
        var tilt = Quaternion.CreateFromAxisAngle(_axis, LieAngle * MathF.PI / 180f * share * share);
        Object.Rotation = Quaternion.Concatenate(_upright, tilt);
    }
}
