using System.Numerics;
using Jitter2.LinearMath;

namespace Rickshaw.Platform.Physics;

/// <summary>
/// Poses between the scene and the Jitter world, once a step: before it, what game code moved
/// (a body placed, a kinematic body driven, a static collider carried) goes into the world;
/// after it, what physics moved comes back to the objects, which then hold the physics' truth.
/// </summary>
internal static class PoseSync
{
    /// <summary>Moves bodies whose objects game code moved since the last step.</summary>
    public static void Push(PhysicsWorld physics, List<RigidBody> bodies, List<Collider> statics, float dt, bool simulate)
    {
        foreach (var b in bodies)
        {
            var body = b.Body!;
            var o = b.Object;
            var version = o.ChainPoseVersion;
            if (version == b.SyncedVersion && !b.IsKinematic) continue;
            var position = o.Position;
            var rotation = o.Rotation;
            var moved = version != b.SyncedVersion && (position != b.SyncedPosition || rotation != b.SyncedRotation);
            if (b.IsKinematic)
            {
                JVector from = body.Position;
                var delta = position - (Vector3)from;
                if (moved && simulate && delta.Length() < 8f)
                {
                    // Sweep it to where the game put it, so it pushes rather than jumps. Going
                    // straight on it keeps its heading, and the last step left it without spin.
                    body.Velocity = delta / dt;
                    JQuaternion heading = body.Orientation;
                    var spin = rotation == (Quaternion)heading ? JVector.Zero : AngularVelocityBetween(heading, rotation, dt);
                    if (spin != body.AngularVelocity) body.AngularVelocity = spin;
                }
                else
                {
                    // Each of the two re-files the body in the world's tree: a vehicle going
                    // straight on keeps its heading, so that one is left alone.
                    if (moved && position != (Vector3)from) body.Position = position;
                    if (moved && rotation != (Quaternion)body.Orientation) body.Orientation = rotation;
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
            }
            else if (moved)
            {
                body.Position = position;
                body.Orientation = rotation;
                body.SetActivationState(true);
            }
            b.SyncedPosition = position;
            b.SyncedRotation = rotation;
            b.SyncedVersion = version;
        }
        // Static colliders rarely move: they are looked at only after one of them (or a parent) did.
        if (!physics.StaticPosesChanged) return;
        physics.StaticPosesChanged = false;
        foreach (var c in statics)
        {
            var version = c.Object.ChainPoseVersion;
            if (version == c.StaticPoseVersion) continue;
            c.StaticPoseVersion = version;
            c.WorldPose(out var shapePosition, out var shapeRotation);
            c.StaticBody!.Position = shapePosition;
            c.StaticBody.Orientation = shapeRotation;
            physics.StaticLayoutChanged();
        }
    }

    private static JVector AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0) delta = -delta;
        var sinHalf = new Vector3(delta.X, delta.Y, delta.Z);
        var length = sinHalf.Length();
        if (length < 1e-7f) return JVector.Zero;
        var angle = 2f * MathF.Atan2(length, delta.W);
        return sinHalf / length * (angle / dt);
    }

    /// <summary>Writes the poses physics gave the dynamic bodies back to their objects.</summary>
    public static void Pull(List<RigidBody> bodies)
    {
        foreach (var b in bodies)
        {
            var body = b.Body!;
            var o = b.Object;
            if (b.IsKinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }
            o.Position = body.Position;
            o.Rotation = body.Orientation;
            b.SyncedPosition = o.Position;
            b.SyncedRotation = o.Rotation;
            b.SyncedVersion = o.ChainPoseVersion;
        }
    }
}
