using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Physics;

/// <summary>
/// What a scene's physics holds: its bodies, its solid colliders in the Jitter world (on a body,
/// or each on a static body of its own) and its triggers, and which collider a Jitter shape
/// belongs to. Components register as they become active; what they made is put into the world
/// at the next step or query (<see cref="Flush"/>), so a builder's hundreds of colliders go in at once.
/// </summary>
internal sealed class BodyRegistry(PhysicsWorld physics, World world)
{
    private readonly PhysicsWorld _physics = physics;
    private readonly World _world = world;
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<RigidBody> _pendingBodies = new();
    private readonly Dictionary<RigidBodyShape, Collider> _colliderOfShape = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ulong, Collider> _colliderOfShapeId = new();
    private int _nextId;

    // Lists, not interfaces: a foreach over an interface allocates its enumerator every step.
    public List<RigidBody> Bodies { get; } = new();
    public List<Collider> Statics { get; } = new();
    public List<Collider> Triggers { get; } = new();
    /// <summary>Moves on whenever a trigger joins or leaves <see cref="Triggers"/> (as it does
    /// when it is moved onto or off a body).</summary>
    public int TriggerSetVersion { get; private set; }

    /// <summary>Set when something was put into the world since the step last cleared it.</summary>
    public bool AddedSinceStep;

    public bool TryColliderOf(RigidBodyShape shape, out Collider collider) => _colliderOfShape.TryGetValue(shape, out collider!);
    public bool TryColliderOfShapeId(ulong shapeId, out Collider collider) => _colliderOfShapeId.TryGetValue(shapeId, out collider!);

    public void Register(Collider c)
    {
        if (_physics.Closed || c.Object.DestroyPending) return;
        c.Registered = true;
        c.Id = ++_nextId;
        _pendingColliders.Add(c);
    }

    public void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        if (_physics.Unloading)
        {
            c.AttachedBody = null;
            return;
        }
        _pendingColliders.Remove(c);
        Detach(c);
        if (!c.IsTrigger && c.AttachedBody is null) _physics.StaticLayoutChanged();
        c.AttachedBody = null;
    }

    public void Register(RigidBody b)
    {
        if (_physics.Closed || b.Object.DestroyPending) return;
        _pendingBodies.Add(b);
    }

    public void Unregister(RigidBody b)
    {
        _pendingBodies.Remove(b);
        if (b.Body is null) return;
        if (!_physics.Unloading)
        {
            // Its colliders stay active when only the body is switched off: they become static.
            foreach (var c in AttachedColliders(b)) Reattach(c);
            Bodies.Remove(b);
            if (!_physics.Disposed) _world.Remove(b.Body);
        }
        b.Body = null;
    }

    private List<Collider> AttachedColliders(RigidBody b)
    {
        var list = new List<Collider>();
        foreach (var c in _colliderOfShape.Values)
            if (c.AttachedBody == b) list.Add(c);
        foreach (var c in Triggers)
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
                if (!_physics.Disposed) _world.Remove(staticBody);
                c.StaticBody = null;
                c.Object.CountStaticColliders(-1);
                Statics.Remove(c);
            }
            else if (shape.RigidBody is { } owner && !_physics.Disposed)
            {
                owner.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                if (c.AttachedBody is { } rb) rb.MassDirty = true;
            }
            c.WorldShape = null;
        }
        if (c.IsTrigger && Triggers.Remove(c))
        {
            TriggerSetVersion++;
            if (c.AttachedBody is null) c.Object.CountRestingTriggers(-1);
        }
        c.TestShape = null;
    }

    /// <summary>Makes the Jitter bodies and shapes of what became active since the last step.</summary>
    public void Flush()
    {
        AddedSinceStep |= _pendingBodies.Count > 0 || _pendingColliders.Count > 0;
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
        foreach (var b in Bodies)
        {
            if (!b.MassDirty || b.Body is null) continue;
            b.MassDirty = false;
            b.Body.SetMassInertia(b.Mass);
        }
    }

    private void CreateBody(RigidBody b)
    {
        var body = _world.CreateRigidBody();
        ContactRoom.Prepare(body, moves: true);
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
        Bodies.Add(b);
        // Colliders already active in its subtree move from the static world onto the body.
        foreach (var c in Statics.ToArray())
            if (FindBody(c.Object) == b) Reattach(c);
        foreach (var c in Triggers.ToArray())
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
            c.TriggerPoseKnown = false;
            InsertById(Triggers, c);
            TriggerSetVersion++;
            if (body is null) c.Object.CountRestingTriggers(1);
            return;
        }
        if (body is null)
        {
            var staticBody = _world.CreateRigidBody();
            ContactRoom.Prepare(staticBody, moves: false);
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
            Statics.Add(c);
            _physics.StaticLayoutChanged();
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
}
