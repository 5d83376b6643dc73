using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Rickshaw.Platform.Physics;

/// <summary>
/// Whether a step may be spared. Jitter costs some 30 us a step even when nothing happens in it.
/// With no dynamic body, or with every dynamic body standing balanced and nothing kinematic near
/// one, the step would leave every body where it is: kinematic bodies are simply placed and it is spared.
/// </summary>
internal static class StepSparing
{
    // Below these a body is still, and its forces cancel its weight (a vehicle on its springs).
    private const float StillSpeed = 1e-3f;
    private const float BalancedShare = 1e-3f;
    /// <summary>How near a kinematic body may come to a balanced one before the step is needed
    /// to let them meet, metres: more than any vehicle moves in a step.</summary>
    private const float MeetingMargin = 1f;

    /// <summary>Whether a dynamic body may move in this step.</summary>
    public static bool MayMove(List<RigidBody> bodies, Vector3 gravity)
    {
        var dynamic = false;
        foreach (var b in bodies)
        {
            if (b.IsKinematic) continue;
            if (!Balanced(b, gravity)) return true;
            dynamic = true;
        }
        return dynamic && KinematicNearBalanced(bodies);
    }

    /// <summary>Still, not placed by game code since the last step, and held by its own forces:
    /// what it was given this step and what is still to come from the last cancel its weight.</summary>
    private static bool Balanced(RigidBody b, Vector3 gravity)
    {
        var body = b.Body!;
        if (b.Object.ChainPoseVersion != b.SyncedVersion) return false;
        Vector3 velocity = body.Velocity;
        Vector3 spin = body.AngularVelocity;
        if (velocity.LengthSquared() > StillSpeed * StillSpeed || spin.LengthSquared() > StillSpeed * StillSpeed) return false;
        ref var data = ref body.Data;
        Vector3 pendingVelocity = data.DeltaVelocity;
        Vector3 pendingSpin = data.DeltaAngularVelocity;
        if (pendingVelocity.LengthSquared() > StillSpeed * StillSpeed || pendingSpin.LengthSquared() > StillSpeed * StillSpeed) return false;
        var weight = body.AffectedByGravity ? gravity * body.Mass : Vector3.Zero;
        var tolerance = BalancedShare * MathF.Max(weight.Length(), body.Mass);
        Vector3 force = body.Force;
        Vector3 torque = body.Torque;
        return (force + weight).LengthSquared() <= tolerance * tolerance && torque.LengthSquared() <= tolerance * tolerance;
    }

    /// <summary>Whether a kinematic body's shapes come within <see cref="MeetingMargin"/> of a balanced body's.</summary>
    private static bool KinematicNearBalanced(List<RigidBody> bodies)
    {
        foreach (var k in bodies)
        {
            if (!k.IsKinematic) continue;
            foreach (var kShape in k.Body!.Shapes)
            foreach (var b in bodies)
            {
                if (b.IsKinematic) continue;
                foreach (var shape in b.Body!.Shapes)
                    if (Near(kShape.WorldBoundingBox, shape.WorldBoundingBox)) return true;
            }
        }
        return false;
    }

    private static bool Near(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X - MeetingMargin <= b.Max.X && b.Min.X - MeetingMargin <= a.Max.X
        && a.Min.Y - MeetingMargin <= b.Max.Y && b.Min.Y - MeetingMargin <= a.Max.Y
        && a.Min.Z - MeetingMargin <= b.Max.Z && b.Min.Z - MeetingMargin <= a.Max.Z;

    /// <summary>A spared step drops what game code added to the dynamic bodies in it: the forces
    /// held them where they are, and would otherwise add up until the next step taken.</summary>
    public static void ForgetForces(List<RigidBody> bodies)
    {
        foreach (var b in bodies)
        {
            if (b.IsKinematic) continue;
            b.Body!.Force = JVector.Zero;
            b.Body.Torque = JVector.Zero;
        }
    }
}
