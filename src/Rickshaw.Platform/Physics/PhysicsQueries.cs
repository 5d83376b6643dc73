/*
 * Answers overlap, ray and sweep questions by asking Jitter's tree for shapes, then mapping each
 * shape back to its collider through the physics world. Every query first gives up on a closed
 * world or an empty request, then flushes pending bodies and colliders so that they can be found.
 * Triggers are not in the tree, so only the sphere overlap sees them, from the world's own list.
 * The candidate list, query sphere, ray mask and ignored body are shared between calls, so queries
 * must not run at the same time or inside one another.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Rickshaw.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rickshaw.Platform.Physics;

/// <summary>What game code asks of the physics world between steps: sphere overlaps, rays and
/// capsule sweeps, against what the last step left (anything activated since is added first).</summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld _world;
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly SphereShape _querySphere = new(1f);
    /// <summary>
    /// Both delegates are bound once in the constructor, so a cast allocates none; the mask and
    /// ignored body reach them through the fields below, which must be set before each cast.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    private int _rayMask;
    private JBody? _rayIgnore;

    public PhysicsQueries(PhysicsWorld world)
    {
        _world = world;
        _rayFilter = AcceptForRay;
        _sweepFilter = AcceptForRay;
    }

    /// <summary>
    /// Appends to results without clearing it, solid colliders first and then triggers in Id order;
    /// the return value counts only what this call added.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        if (_world.Closed || radius <= 0) return 0;
        _world.Flush();
        _querySphere.Radius = radius;
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        var added = 0;
        _candidates.Clear();
        _world.QueryBox(box, _candidates);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || !_world.TryColliderOf(shape, out var other)) continue;
            // Layers are bits of the mask: a collider on layer 3 gives 1 << 3 = 8, so a mask of 12
            // (layers 2 and 3) lets it through.
            if ((layerMask & (1 << other.Layer)) == 0) continue;
            var owner = shape.RigidBody!;
            JQuaternion ori = owner.Orientation;
            JVector pos = owner.Position;
            // The box only narrows the choice: with radius 1, a small shape near its corner lies
            // about 1.7 from the centre and is rejected here.
            if (!NarrowPhase.Overlap(_querySphere, shape, JQuaternion.Identity, ori, c, pos)) continue;
            results.Add(other);
            added++;
        }
        if (!includeTriggers) return added;
        foreach (var t in _world.Triggers)
        {
            if ((layerMask & (1 << t.Layer)) == 0) continue;
            // A trigger has no Jitter body to read a pose from, so its pose is worked out at the
            // time of the call.
            t.WorldPose(out var position, out var rotation);
            JQuaternion ori = rotation;
            JVector pos = position;
            if (!NarrowPhase.Overlap(_querySphere, t.TestShape!, JQuaternion.Identity, ori, c, pos)) continue;
            results.Add(t);
            added++;
        }
        return added;
    }

    /// <summary>Whether a solid collider on a layer of <paramref name="layerMask"/>, and not part of
    /// <paramref name="except"/> (its object or below), may come within <paramref name="radius"/> of
    /// the segment from <paramref name="a"/> to <paramref name="b"/>: one look at the boxes round it,
    /// so spheres sampled along it need only be tested when one might.</summary>
    public bool AnyNearSegment(Vector3 a, Vector3 b, float radius, int layerMask, SceneObject? except)
    {
        if (_world.Closed || radius <= 0) return false;
        _world.Flush();
        // A centimetre over: points sampled along the segment round a little off it.
        var reach = new Vector3(radius + 0.01f);
        var box = new JBoundingBox(Vector3.Min(a, b) - reach, Vector3.Max(a, b) + reach);
        _candidates.Clear();
        _world.QueryBox(box, _candidates);
        foreach (var proxy in _candidates)
            if (proxy is RigidBodyShape shape && _world.TryColliderOf(shape, out var other) && (layerMask & (1 << other.Layer)) != 0
                && !other.Object.IsWithin(except))
                return true;
        return false;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, RigidBody? ignore = null)
    {
        hit = default;
        // A direction shorter than about 1e-6 cannot be normalised reliably, so it counts as a
        // miss.
        if (_world.Closed || maxDistance <= 0 || direction.LengthSquared() < 1e-12f) return false;
        _world.Flush();
        var dir = Vector3.Normalize(direction);
        _rayMask = layerMask;
        _rayIgnore = ignore?.Body;
        var found = _world.Tree.RayCast(origin, dir, maxDistance, _rayFilter, null, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_world.TryColliderOf(shape, out var collider)) return false;
        // As dir has unit length, lambda is a distance: from height 2 straight down, a lambda of 2
        // puts the hit point at height 0.
        hit = new RaycastHit(collider, origin + dir * lambda, normal, lambda);
        return true;
    }

    private bool AcceptForRay(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_world.TryColliderOf(shape, out var c)) return false;
        // Compared by body, so all the shapes attached to the ignored body are passed through.
        if (_rayIgnore is not null && shape.RigidBody == _rayIgnore) return false;
        return (_rayMask & (1 << c.Layer)) != 0;
    }

    public bool SweepCapsule(Vector3 center, float radius, float halfLength, Vector3 displacement, int layerMask,
        RigidBody? ignore, out float fraction, out Vector3 normal)
    {
        // A miss leaves these values: the whole displacement is free.
        fraction = 1f;
        normal = Vector3.Zero;
        if (_world.Closed || displacement.LengthSquared() < 1e-14f) return false;
        _world.Flush();
        _rayMask = layerMask;
        _rayIgnore = ignore?.Body;
        JVector pos = center;
        JVector dir = displacement;
        // The displacement is passed unnormalised with a limit of 1, so lambda is already a
        // fraction: touching after 0.5 of a 2 metre move gives 0.25.
        var hit = _world.Tree.SweepCastCapsule(radius, halfLength, JQuaternion.Identity, pos, dir, 1f,
            _sweepFilter, null, out _, out _, out _, out var n, out var lambda);
        _rayIgnore = null;
        if (!hit) return false;
        fraction = Math.Clamp(lambda, 0f, 1f);
        normal = n;
        return true;
    }
}
