using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Physics;

/// <summary>
/// The physics of one scene, on Jitter2, stepped by the engine loop on the main thread only so
/// that the same inputs give the same run. This part keeps what is registered (bodies, solid
/// colliders in the Jitter world, triggers) and runs the step; <see cref="ContactFinder"/> finds
/// the step's contacts and <see cref="ContactTracker"/> delivers their moments in collider
/// registration order; <see cref="PhysicsQueries"/> answers overlaps, rays and sweeps.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<RigidBody> _pendingBodies = new();
    private readonly Dictionary<RigidBodyShape, Collider> _colliderOfShape = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ulong, Collider> _colliderOfShapeId = new();
    private readonly ContactFinder _contacts;
    private readonly PhysicsQueries _queries;
    private readonly PairTableTrim _pairTable;
    private int _nextId;
    private bool _disposed;
    private bool _unloading;
    private bool _addedSinceStep;
    private int _layoutAtLastStep;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World { AllowDeactivation = true, SubstepCount = 2 };
        _world.BroadPhaseFilter = new NestedBodyFilter();
        _world.Gravity = new JVector(0, -9.81f, 0);
        _contacts = new ContactFinder(this);
        _queries = new PhysicsQueries(this);
        _pairTable = new PairTableTrim(_world.DynamicTree);
        _pairTable.Trim();
    }

    public Scene Scene => _scene;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    internal IReadOnlyList<Collider> StaticColliders => _statics;
    // Lists, not interfaces: a foreach over an interface allocates its enumerator every step.
    internal List<Collider> Triggers => _triggers;
    internal List<RigidBody> Bodies => _bodies;
    internal DynamicTree Tree => _world.DynamicTree;
    /// <summary>Disposed, or going with its unloading scene: nothing is found in it any more.</summary>
    internal bool Closed => _disposed || _unloading;

    internal bool TryColliderOf(RigidBodyShape shape, out Collider collider) => _colliderOfShape.TryGetValue(shape, out collider!);
    internal bool TryColliderOfShapeId(ulong shapeId, out Collider collider) => _colliderOfShapeId.TryGetValue(shapeId, out collider!);

    /// <summary>Moves on whenever a static solid collider is added, removed or moved: what is
    /// worked out from the static world (the walk grid) is stale once it has.</summary>
    internal int StaticLayoutVersion { get; private set; }

    /// <summary>Set when an object carrying static colliders (or a parent of one) moved.</summary>
    internal bool StaticPosesChanged;

    // ---- registration -----------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (Closed || c.Object.DestroyPending) return;
        c.Registered = true;
        c.Id = ++_nextId;
        _pendingColliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        if (_unloading)
        {
            c.AttachedBody = null;
            return;
        }
        _pendingColliders.Remove(c);
        Detach(c);
        if (!c.IsTrigger && c.AttachedBody is null) StaticLayoutVersion++;
        c.AttachedBody = null;
    }

    internal void Register(RigidBody b)
    {
        if (Closed || b.Object.DestroyPending) return;
        _pendingBodies.Add(b);
    }

    internal void Unregister(RigidBody b)
    {
        _pendingBodies.Remove(b);
        if (b.Body is null) return;
        if (!_unloading)
        {
            // Its colliders stay active when only the body is switched off: they become static.
            foreach (var c in AttachedColliders(b)) Reattach(c);
            _bodies.Remove(b);
            if (!_disposed) _world.Remove(b.Body);
        }
        b.Body = null;
    }

    private List<Collider> AttachedColliders(RigidBody b)
    {
        var list = new List<Collider>();
        foreach (var c in _colliderOfShape.Values)
            if (c.AttachedBody == b) list.Add(c);
        foreach (var c in _triggers)
            if (c.AttachedBody == b) list.Add(c);
        list.Sort(static (x, y) => x.Id.CompareTo(y.Id));
        return list;
    }

    private void Reattach(Collider c)
    {
        Detach(c);
        c.AttachedBody = null;
        if (!_pendingColliders.Contains(c)) _pendingColliders.Add(c);
    }

    private void Detach(Collider c)
    {
        if (c.WorldShape is { } shape)
        {
            _colliderOfShape.Remove(shape);
            _colliderOfShapeId.Remove(shape.ShapeId);
            if (c.StaticBody is { } staticBody)
            {
                if (!_disposed) _world.Remove(staticBody);
                c.StaticBody = null;
                c.Object.CountStaticColliders(-1);
                _statics.Remove(c);
            }
            else if (shape.RigidBody is { } owner && !_disposed)
            {
                owner.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                if (c.AttachedBody is { } rb) rb.MassDirty = true;
            }
            c.WorldShape = null;
        }
        if (c.IsTrigger) _triggers.Remove(c);
        c.TestShape = null;
    }

    /// <summary>Makes the Jitter bodies and shapes of what became active since the last step.</summary>
    internal void Flush()
    {
        _addedSinceStep |= _pendingBodies.Count > 0 || _pendingColliders.Count > 0;
        if (_pendingBodies.Count > 0)
        {
            foreach (var b in _pendingBodies) CreateBody(b);
            _pendingBodies.Clear();
        }
        if (_pendingColliders.Count > 0)
        {
            foreach (var c in _pendingColliders) Attach(c);
            _pendingColliders.Clear();
        }
        foreach (var b in _bodies)
        {
            if (!b.MassDirty || b.Body is null) continue;
            b.MassDirty = false;
            b.Body.SetMassInertia(b.Mass);
        }
    }

    private void CreateBody(RigidBody b)
    {
        var body = _world.CreateRigidBody();
        var o = b.Object;
        body.Position = o.Position;
        body.Orientation = o.Rotation;
        body.Tag = b;
        body.Damping = (0.0005f, 0.002f);
        body.AffectedByGravity = b.UseGravity;
        body.EnableCcd = b.ContinuousCollision;
        body.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Body = body;
        b.SyncedPosition = o.Position;
        b.SyncedRotation = o.Rotation;
        b.SyncedVersion = o.ChainPoseVersion;
        b.MassDirty = true;
        b.ApplyPendingVelocities();
        _bodies.Add(b);
        // Colliders already active in its subtree move from the static world onto the body.
        foreach (var c in _statics.ToArray())
            if (FindBody(c.Object) == b) Reattach(c);
        foreach (var c in _triggers.ToArray())
            if (c.AttachedBody is null && FindBody(c.Object) == b) Reattach(c);
    }

    private static RigidBody? FindBody(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            var rb = p.GetComponent<RigidBody>();
            if (rb is { Body: not null } && rb.IsActive) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        var body = FindBody(c.Object);
        c.AttachedBody = body;
        c.TestShape = c.CreateShape(c.Object.LossyScale);
        if (c.IsTrigger)
        {
            InsertById(_triggers, c);
            return;
        }
        if (body is null)
        {
            var staticBody = _world.CreateRigidBody();
            c.WorldPose(out var position, out var rotation);
            var shape = c.CreateShape(c.Object.LossyScale);
            // Static before it has a shape, so the shape never enters the tree as a moving one
            // (which would leave pairs with every static neighbour for the narrow phase to visit).
            staticBody.MotionType = MotionType.Static;
            staticBody.Position = position;
            staticBody.Orientation = rotation;
            staticBody.AddShape(shape, MassInertiaUpdateMode.Preserve);
            staticBody.Tag = c;
            c.StaticBody = staticBody;
            c.Object.CountStaticColliders(1);
            c.StaticPoseVersion = c.Object.ChainPoseVersion;
            c.WorldShape = shape;
            _statics.Add(c);
            StaticLayoutVersion++;
        }
        else
        {
            var bodyObject = body.Object;
            var inverse = Quaternion.Inverse(bodyObject.Rotation);
            c.WorldPose(out var position, out var rotation);
            var localPosition = Vector3.Transform(position - bodyObject.Position, inverse);
            var localRotation = Quaternion.Normalize(inverse * rotation);
            var inner = c.CreateShape(c.Object.LossyScale);
            RigidBodyShape shape = localPosition.LengthSquared() < 1e-10f && MathF.Abs(localRotation.W) > 0.999999f
                ? inner
                : new TransformedShape(inner, localPosition, JMatrix.CreateFromQuaternion(localRotation));
            body.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.MassDirty = true;
            c.WorldShape = shape;
        }
        _colliderOfShape[c.WorldShape] = c;
        _colliderOfShapeId[c.WorldShape.ShapeId] = c;
    }

    private static void InsertById(List<Collider> list, Collider c)
    {
        var i = list.Count;
        while (i > 0 && list[i - 1].Id > c.Id) i--;
        list.Insert(i, c);
    }

    // ---- the step ---------------------------------------------------------------------------

    /// <summary>One fixed step: moves bodies, then delivers trigger and collision moments.</summary>
    internal void Step(float dt)
    {
        if (_disposed || dt <= 0) return;
        Flush();
        // Jitter costs some 30 us a step even when nothing happens in it. With no dynamic body,
        // or with every dynamic body standing balanced and nothing kinematic near one, the step
        // would leave every body where it is: kinematic bodies are simply placed and it is spared.
        // Whatever joined, left or moved in the static world since the last step is met in one.
        var simulate = _addedSinceStep || StaticPosesChanged || StaticLayoutVersion != _layoutAtLastStep || MayMove();
        _addedSinceStep = false;
        PushPoses(dt, simulate);
        if (simulate)
        {
            _world.Step(dt, multiThread: false);
            _pairTable.Trim();
        }
        else ForgetForces();
        _layoutAtLastStep = StaticLayoutVersion;
        PullPoses();
        _contacts.FindAndDeliver();
    }

    // Below these a body is still, and its forces cancel its weight (a vehicle on its springs).
    private const float StillSpeed = 1e-3f;
    private const float BalancedShare = 1e-3f;
    /// <summary>How near a kinematic body may come to a balanced one before the step is needed
    /// to let them meet, metres: more than any vehicle moves in a step.</summary>
    private const float MeetingMargin = 1f;

    /// <summary>Whether a dynamic body may move in this step.</summary>
    private bool MayMove()
    {
        var dynamic = false;
        foreach (var b in _bodies)
        {
            if (b.IsKinematic) continue;
            if (!Balanced(b)) return true;
            dynamic = true;
        }
        return dynamic && KinematicNearBalanced();
    }

    /// <summary>Still, not placed by game code since the last step, and held by its own forces:
    /// what it was given this step and what is still to come from the last cancel its weight.</summary>
    private bool Balanced(RigidBody b)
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
        var weight = body.AffectedByGravity ? Gravity * body.Mass : Vector3.Zero;
        var tolerance = BalancedShare * MathF.Max(weight.Length(), body.Mass);
        Vector3 force = body.Force;
        Vector3 torque = body.Torque;
        return (force + weight).LengthSquared() <= tolerance * tolerance && torque.LengthSquared() <= tolerance * tolerance;
    }

    /// <summary>Whether a kinematic body's shapes come within <see cref="MeetingMargin"/> of a balanced body's.</summary>
    private bool KinematicNearBalanced()
    {
        foreach (var k in _bodies)
        {
            if (!k.IsKinematic) continue;
            foreach (var kShape in k.Body!.Shapes)
            foreach (var b in _bodies)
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
    private void ForgetForces()
    {
        foreach (var b in _bodies)
        {
            if (b.IsKinematic) continue;
            b.Body!.Force = JVector.Zero;
            b.Body.Torque = JVector.Zero;
        }
    }

    /// <summary>Moves bodies whose objects game code moved since the last step.</summary>
    private void PushPoses(float dt, bool simulate)
    {
        foreach (var b in _bodies)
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
        if (!StaticPosesChanged) return;
        StaticPosesChanged = false;
        foreach (var c in _statics)
        {
            var version = c.Object.ChainPoseVersion;
            if (version == c.StaticPoseVersion) continue;
            c.StaticPoseVersion = version;
            c.WorldPose(out var shapePosition, out var shapeRotation);
            c.StaticBody!.Position = shapePosition;
            c.StaticBody.Orientation = shapeRotation;
            StaticLayoutVersion++;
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
    private void PullPoses()
    {
        foreach (var b in _bodies)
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

    /// <summary>Adds the proxies whose boxes overlap <paramref name="box"/> to <paramref name="into"/>
    /// (through a struct sink: the collection overload allocates on every call).</summary>
    internal void QueryBox(in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        var sink = new ListSink(into);
        _world.DynamicTree.Query(ref sink, box);
    }

    private readonly struct ListSink(List<IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }


    // ---- queries, answered by PhysicsQueries ------------------------------------------------

    /// <summary>Adds to <paramref name="results"/> every active collider on a layer of
    /// <paramref name="layerMask"/> that overlaps the sphere; returns how many were added.
    /// Bodies are tested where the last step left them.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true) =>
        _queries.OverlapSphere(center, radius, layerMask, results, includeTriggers);

    /// <summary>Whether a solid collider on a layer of <paramref name="layerMask"/>, not part of
    /// <paramref name="except"/>, may come within <paramref name="radius"/> of the segment (its box
    /// does); false means none does.</summary>
    internal bool AnyNearSegment(Vector3 a, Vector3 b, float radius, int layerMask, SceneObject? except) =>
        _queries.AnyNearSegment(a, b, radius, layerMask, except);

    /// <summary>The nearest solid collider on a layer of <paramref name="layerMask"/> along the ray
    /// within <paramref name="maxDistance"/>; the colliders of <paramref name="ignore"/> are passed through.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, RigidBody? ignore = null) =>
        _queries.Raycast(origin, direction, maxDistance, layerMask, out hit, ignore);

    /// <summary>Sweeps an upright capsule (centre, radius, half length of its straight part) along
    /// <paramref name="displacement"/>; the fraction of it that is free, and the hit normal.</summary>
    internal bool SweepCapsule(Vector3 center, float radius, float halfLength, Vector3 displacement, int layerMask,
        RigidBody? ignore, out float fraction, out Vector3 normal) =>
        _queries.SweepCapsule(center, radius, halfLength, displacement, layerMask, ignore, out fraction, out normal);


    /// <summary>The scene is being unloaded: its objects are switched off one by one, and the whole
    /// world goes with them, so nothing is taken out of it piece by piece (a town's hundreds of
    /// colliders each rebalancing the tree).</summary>
    internal void BeginUnload() => _unloading = true;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }
}

/// <summary>A body never collides with a body whose object sits inside its own hierarchy (a
/// passenger riding in its seat, a load on a cart): they move together.</summary>
internal sealed class NestedBodyFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (a.RigidBody?.Tag is not RigidBody bodyA || b.RigidBody?.Tag is not RigidBody bodyB) return true;
        return !IsWithin(bodyA.Object, bodyB.Object) && !IsWithin(bodyB.Object, bodyA.Object);
    }

    private static bool IsWithin(SceneObject inner, SceneObject outer) => inner.Parent?.IsWithin(outer) == true;
}
