using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rickshaw.Platform.Navigation;
using Rickshaw.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rickshaw.Platform.Physics;

/// <summary>
/// The physics of one scene, on Jitter2, stepped by the engine loop on the main thread only so
/// that the same inputs give the same run. Solid colliders live in the Jitter world; triggers
/// are tested here, against the object poses of the step, so their stay calls keep coming while
/// a body is kinematic or asleep. Contacts are reported in collider registration order.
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
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private TriggerPose[] _triggerPoses = new TriggerPose[16];
    private readonly ContactTracker _triggerContacts = new();
    private readonly ContactTracker _collisionContacts = new();
    private readonly SphereShape _querySphere = new(1f);
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    private int _rayMask;
    private JBody? _rayIgnore;
    private int _nextId;
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World { AllowDeactivation = true, SubstepCount = 2 };
        _world.BroadPhaseFilter = new NestedBodyFilter();
        _world.Gravity = new JVector(0, -9.81f, 0);
        _rayFilter = AcceptForRay;
        _sweepFilter = AcceptForRay;
        Navigation = new NavigationGrid(this);
    }

    public Scene Scene => _scene;

    /// <summary>The walkable ground of this scene, for path-finding agents.</summary>
    public NavigationGrid Navigation { get; }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    internal IReadOnlyList<Collider> StaticColliders => _statics;

    /// <summary>Set when an object carrying static colliders (or a parent of one) moved.</summary>
    internal bool StaticPosesChanged;

    // ---- registration -----------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (_disposed || c.Object.DestroyPending) return;
        c.Registered = true;
        c.Id = ++_nextId;
        _pendingColliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _pendingColliders.Remove(c);
        Detach(c);
        if (!c.IsTrigger && c.AttachedBody is null) Navigation.MarkDirty();
        c.AttachedBody = null;
    }

    internal void Register(RigidBody b)
    {
        if (_disposed || b.Object.DestroyPending) return;
        _pendingBodies.Add(b);
    }

    internal void Unregister(RigidBody b)
    {
        _pendingBodies.Remove(b);
        if (b.Body is null) return;
        // Its colliders stay active when only the body is switched off: they become static.
        foreach (var c in AttachedColliders(b)) Reattach(c);
        _bodies.Remove(b);
        if (!_disposed) _world.Remove(b.Body);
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
    private void Flush()
    {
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
            Navigation.MarkDirty();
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

    /// <summary>
    /// Before a step's each-physics-step moments: bodies shown ahead between steps go back to the
    /// pose physics has for them, so the step's work reads true poses. A body that game code
    /// placed since is left where the game put it.
    /// </summary>
    internal void BeginStep()
    {
        foreach (var b in _bodies)
        {
            if (!b.ShownAhead) continue;
            b.ShownAhead = false;
            var o = b.Object;
            if (o.ChainPoseVersion != b.SyncedVersion || b.Body is null) continue;
            o.Position = b.Body.Position;
            o.Rotation = b.Body.Orientation;
            b.SyncedPosition = o.Position;
            b.SyncedRotation = o.Rotation;
            b.SyncedVersion = o.ChainPoseVersion;
        }
    }

    /// <summary>
    /// After the frame's steps, <paramref name="seconds"/> (less than a step) after the last one:
    /// each moving dynamic body's object is shown carried on by its velocities for that time, so
    /// a 60 Hz picture of 50 Hz physics does not stutter. Physics itself is not touched.
    /// </summary>
    internal void ShowBetweenSteps(float seconds)
    {
        if (_disposed || seconds <= 0) return;
        seconds = MathF.Min(seconds, Timing.GameTime.FixedStep);
        foreach (var b in _bodies)
        {
            if (b.IsKinematic || b.Body is not { IsActive: true } body) continue;
            var o = b.Object;
            if (o.ChainPoseVersion != b.SyncedVersion) continue;
            Vector3 velocity = body.Velocity;
            Vector3 spin = body.AngularVelocity;
            Vector3 position = body.Position;
            Quaternion rotation = body.Orientation;
            var angle = spin.Length() * seconds;
            if (angle > 1e-6f) rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(spin), angle) * rotation);
            o.Position = position + velocity * seconds;
            o.Rotation = rotation;
            b.SyncedVersion = o.ChainPoseVersion;
            b.ShownAhead = true;
        }
    }

    /// <summary>One fixed step: moves bodies, then delivers trigger and collision moments.</summary>
    internal void Step(float dt)
    {
        if (_disposed || dt <= 0) return;
        Flush();
        // Jitter costs some 30 us a step even when empty; with no dynamic body there is nothing
        // for it to move, so kinematic bodies are simply placed and the step is spared.
        var simulate = HasDynamicBody();
        PushPoses(dt, simulate);
        if (simulate) _world.Step(dt, multiThread: false);
        PullPoses();
        FindTriggerContacts();
        FindCollisionContacts();
        _triggerContacts.Deliver(this, trigger: true);
        _collisionContacts.Deliver(this, trigger: false);
    }

    private bool HasDynamicBody()
    {
        foreach (var b in _bodies)
            if (!b.IsKinematic) return true;
        return false;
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
                    // Sweep it to where the game put it, so it pushes rather than jumps.
                    body.Velocity = delta / dt;
                    body.AngularVelocity = AngularVelocityBetween(body.Orientation, rotation, dt);
                }
                else
                {
                    if (moved)
                    {
                        body.Position = position;
                        body.Orientation = rotation;
                    }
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
            Navigation.MarkDirty();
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

    private void FindTriggerContacts()
    {
        _triggerContacts.BeginStep();
        // Each trigger's pose and box once per step: the pair tests below read them many times.
        var count = _triggers.Count;
        if (_triggerPoses.Length < count) _triggerPoses = new TriggerPose[Math.Max(count, _triggerPoses.Length * 2)];
        for (var i = 0; i < count; i++)
        {
            var t = _triggers[i];
            t.WorldPose(out var position, out var rotation);
            ref var pose = ref _triggerPoses[i];
            pose.Orientation = rotation;
            pose.Position = position;
            t.TestShape!.CalculateBoundingBox(pose.Orientation, pose.Position, out pose.Box);
        }
        for (var i = 0; i < count; i++)
        {
            var t = _triggers[i];
            var tShape = t.TestShape!;
            var tOri = _triggerPoses[i].Orientation;
            var tPos = _triggerPoses[i].Position;
            var box = _triggerPoses[i].Box;

            // Solid shapes: a static trigger only notices bodies, so it looks at theirs alone; a
            // trigger on a body notices static colliders too and asks the tree.
            _candidates.Clear();
            if (t.AttachedBody is null)
            {
                foreach (var b in _bodies)
                foreach (var bodyShape in b.Body!.Shapes)
                    if (!JBoundingBox.Disjoint(box, bodyShape.WorldBoundingBox)) _candidates.Add(bodyShape);
            }
            else
            {
                QueryBox(box);
            }
            foreach (var proxy in _candidates)
            {
                if (proxy is not RigidBodyShape shape || !_colliderOfShape.TryGetValue(shape, out var other)) continue;
                if (t.AttachedBody is null && other.AttachedBody is null) continue;
                if (t.AttachedBody is not null && other.AttachedBody == t.AttachedBody) continue;
                var owner = shape.RigidBody!;
                JQuaternion oOri = owner.Orientation;
                JVector oPos = owner.Position;
                if (NarrowPhase.Overlap(tShape, shape, tOri, oOri, tPos, oPos))
                    _triggerContacts.Add(t, other);
            }

            // Other triggers, each pair once, when either of them moves with a body.
            for (var j = i + 1; j < count; j++)
            {
                var u = _triggers[j];
                if (t.AttachedBody is null && u.AttachedBody is null) continue;
                if (t.AttachedBody is not null && u.AttachedBody == t.AttachedBody) continue;
                ref var uPose = ref _triggerPoses[j];
                if (JBoundingBox.Disjoint(box, uPose.Box)) continue;
                if (NarrowPhase.Overlap(tShape, u.TestShape!, tOri, uPose.Orientation, tPos, uPose.Position))
                    _triggerContacts.Add(t, u);
            }
        }
        _triggerContacts.EndStep();
    }

    private void FindCollisionContacts()
    {
        _collisionContacts.BeginStep();
        foreach (var b in _bodies)
        {
            foreach (var arbiter in b.Body!.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (!_colliderOfShapeId.TryGetValue(data.Key.Key1, out var first)
                    || !_colliderOfShapeId.TryGetValue(data.Key.Key2, out var second)) continue;
                _collisionContacts.Add(first, second);
            }
        }
        _collisionContacts.EndStep();
    }

    /// <summary>The proxies whose boxes overlap <paramref name="box"/>, into the reused candidate list
    /// (through a struct sink: the collection overload allocates on every call).</summary>
    private void QueryBox(in JBoundingBox box)
    {
        var sink = new ListSink(_candidates);
        _world.DynamicTree.Query(ref sink, box);
    }

    private struct TriggerPose
    {
        public JQuaternion Orientation;
        public JVector Position;
        public JBoundingBox Box;
    }

    private readonly struct ListSink(List<IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    internal static Vector3 VelocityOf(Collider c) => c.AttachedBody?.Velocity ?? Vector3.Zero;

    // ---- queries ----------------------------------------------------------------------------

    /// <summary>Adds to <paramref name="results"/> every active collider on a layer of
    /// <paramref name="layerMask"/> that overlaps the sphere; returns how many were added.
    /// Bodies are tested where the last step left them.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        if (_disposed || radius <= 0) return 0;
        Flush();
        _querySphere.Radius = radius;
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        var added = 0;
        _candidates.Clear();
        QueryBox(box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || !_colliderOfShape.TryGetValue(shape, out var other)) continue;
            if ((layerMask & (1 << other.Layer)) == 0) continue;
            var owner = shape.RigidBody!;
            JQuaternion ori = owner.Orientation;
            JVector pos = owner.Position;
            if (!NarrowPhase.Overlap(_querySphere, shape, JQuaternion.Identity, ori, c, pos)) continue;
            results.Add(other);
            added++;
        }
        if (!includeTriggers) return added;
        foreach (var t in _triggers)
        {
            if ((layerMask & (1 << t.Layer)) == 0) continue;
            t.WorldPose(out var position, out var rotation);
            JQuaternion ori = rotation;
            JVector pos = position;
            if (!NarrowPhase.Overlap(_querySphere, t.TestShape!, JQuaternion.Identity, ori, c, pos)) continue;
            results.Add(t);
            added++;
        }
        return added;
    }

    /// <summary>The nearest solid collider on a layer of <paramref name="layerMask"/> along the ray
    /// within <paramref name="maxDistance"/>; the colliders of <paramref name="ignore"/> are passed through.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, RigidBody? ignore = null)
    {
        hit = default;
        if (_disposed || maxDistance <= 0 || direction.LengthSquared() < 1e-12f) return false;
        Flush();
        var dir = Vector3.Normalize(direction);
        _rayMask = layerMask;
        _rayIgnore = ignore?.Body;
        var found = _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayFilter, null, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_colliderOfShape.TryGetValue(shape, out var collider)) return false;
        hit = new RaycastHit(collider, origin + dir * lambda, normal, lambda);
        return true;
    }

    private bool AcceptForRay(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_colliderOfShape.TryGetValue(shape, out var c)) return false;
        if (_rayIgnore is not null && shape.RigidBody == _rayIgnore) return false;
        return (_rayMask & (1 << c.Layer)) != 0;
    }

    /// <summary>Sweeps an upright capsule (centre, radius, half length of its straight part) along
    /// <paramref name="displacement"/>; the fraction of it that is free, and the hit normal.</summary>
    internal bool SweepCapsule(Vector3 center, float radius, float halfLength, Vector3 displacement, int layerMask,
        RigidBody? ignore, out float fraction, out Vector3 normal)
    {
        fraction = 1f;
        normal = Vector3.Zero;
        if (_disposed || displacement.LengthSquared() < 1e-14f) return false;
        Flush();
        _rayMask = layerMask;
        _rayIgnore = ignore?.Body;
        JVector pos = center;
        JVector dir = displacement;
        var hit = _world.DynamicTree.SweepCastCapsule(radius, halfLength, JQuaternion.Identity, pos, dir, 1f,
            _sweepFilter, null, out _, out _, out _, out var n, out var lambda);
        _rayIgnore = null;
        if (!hit) return false;
        fraction = Math.Clamp(lambda, 0f, 1f);
        normal = n;
        return true;
    }


    // ---- delivery ---------------------------------------------------------------------------

    /// <summary>Calls the moment on every active component of the collider's object and, when
    /// the collider sits on a child of its body, of the body's object too.</summary>
    internal void Notify(Collider self, Collider other, ContactEvent what)
    {
        NotifyObject(self.Object, self, other, what);
        if (self.AttachedBody is { } body && body.Object != self.Object) NotifyObject(body.Object, self, other, what);
    }

    private void NotifyObject(SceneObject o, Collider self, Collider other, ContactEvent what)
    {
        var components = o.Components;
        var wanted = what is ContactEvent.TriggerEntry or ContactEvent.TriggerStay or ContactEvent.TriggerExit
            ? Scenes.Moments.Triggers
            : Scenes.Moments.Collisions;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Moments & wanted) == 0 || !c.IsActive) continue;
            // A callback may have switched either collider off: its contacts then end silently.
            if (!self.Registered || !other.Registered) return;
            // The steps of a frame come before its at-start moments; a component touched in the
            // first frame of its object is started now, so that it never hears of a contact unready.
            if (!c.Started && c.Loaded)
            {
                c.Started = true;
                _scene.Engine.Call(c, Moment.OnStart);
                if (!c.IsActive || !self.Registered || !other.Registered) continue;
            }
            try
            {
                switch (what)
                {
                    case ContactEvent.TriggerEntry: c.OnTriggerEntry(other); break;
                    case ContactEvent.TriggerStay: c.OnTriggerStay(other); break;
                    case ContactEvent.TriggerExit: c.OnTriggerExit(other); break;
                    case ContactEvent.CollisionEntry: c.OnCollisionEntry(new Collision(other, VelocityOf(self) - VelocityOf(other))); break;
                    case ContactEvent.CollisionExit: c.OnCollisionExit(new Collision(other, VelocityOf(self) - VelocityOf(other))); break;
                }
            }
            catch (Exception e)
            {
                _scene.Engine.ReportFailure(c, MomentName(what), e);
            }
        }
    }

    private static string MomentName(ContactEvent what) => what switch
    {
        ContactEvent.TriggerEntry => "on trigger entry",
        ContactEvent.TriggerStay => "on trigger stay",
        ContactEvent.TriggerExit => "on trigger exit",
        ContactEvent.CollisionEntry => "on collision entry",
        _ => "on collision exit",
    };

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

    private static bool IsWithin(SceneObject inner, SceneObject outer)
    {
        for (var p = inner.Parent; p is not null; p = p.Parent)
            if (p == outer) return true;
        return false;
    }
}

internal enum ContactEvent { TriggerEntry, TriggerStay, TriggerExit, CollisionEntry, CollisionExit }
