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
/// that the same inputs give the same run. This is what the scene and its components talk to; the
/// jobs are done apart: <see cref="BodyRegistry"/> keeps what is registered (bodies, solid colliders
/// in the Jitter world, triggers), <see cref="StepSparing"/> says when a step would move nothing,
/// <see cref="PoseSync"/> carries poses between the objects and the world around a step,
/// <see cref="ContactFinder"/> finds the step's contacts and <see cref="ContactTracker"/> delivers
/// their moments in collider registration order, and <see cref="PhysicsQueries"/> answers
/// overlaps, rays and sweeps.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    private readonly World _world;
    private readonly BodyRegistry _registry;
    private readonly ContactFinder _contacts;
    private readonly PhysicsQueries _queries;
    private readonly PairTableTrim _pairTable;
    private bool _disposed;
    private bool _unloading;
    private int _layoutAtLastStep;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World { AllowDeactivation = true, SubstepCount = 2 };
        _world.BroadPhaseFilter = new NestedBodyFilter();
        _world.Gravity = new JVector(0, -9.81f, 0);
        ContactRoom.Prepare(_world);
        _registry = new BodyRegistry(this, _world);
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

    internal IReadOnlyList<Collider> StaticColliders => _registry.Statics;
    internal List<Collider> Triggers => _registry.Triggers;
    internal int TriggerSetVersion => _registry.TriggerSetVersion;
    internal List<RigidBody> Bodies => _registry.Bodies;
    internal DynamicTree Tree => _world.DynamicTree;
    /// <summary>Disposed, or going with its unloading scene: nothing is found in it any more.</summary>
    internal bool Closed => _disposed || _unloading;
    internal bool Disposed => _disposed;
    /// <summary>Going with its unloading scene: what leaves it is not taken out piece by piece.</summary>
    internal bool Unloading => _unloading;

    internal bool TryColliderOf(RigidBodyShape shape, out Collider collider) => _registry.TryColliderOf(shape, out collider);
    internal bool TryColliderOfShapeId(ulong shapeId, out Collider collider) => _registry.TryColliderOfShapeId(shapeId, out collider);

    /// <summary>Moves on whenever a static solid collider is added, removed or moved: what is
    /// worked out from the static world (the walk grid) is stale once it has.</summary>
    internal int StaticLayoutVersion { get; private set; }

    internal void StaticLayoutChanged() => StaticLayoutVersion++;

    /// <summary>Set when an object carrying static colliders (or a parent of one) moved.</summary>
    internal bool StaticPosesChanged;

    /// <summary>Set when an object carrying triggers on no body (or a parent of one) moved.</summary>
    internal bool RestingTriggersMoved;

    // ---- registration, kept by BodyRegistry ---------------------------------------------------

    internal void Register(Collider c) => _registry.Register(c);
    internal void Unregister(Collider c) => _registry.Unregister(c);
    internal void Register(RigidBody b) => _registry.Register(b);
    internal void Unregister(RigidBody b) => _registry.Unregister(b);

    /// <summary>Makes the Jitter bodies and shapes of what became active since the last step.</summary>
    internal void Flush() => _registry.Flush();

    // ---- the step ---------------------------------------------------------------------------

    /// <summary>One fixed step: moves bodies, then delivers trigger and collision moments.</summary>
    internal void Step(float dt)
    {
        if (_disposed || dt <= 0) return;
        Flush();
        // A step that would move nothing is spared (see StepSparing); whatever joined, left or
        // moved in the static world since the last step is met in one.
        var bodies = _registry.Bodies;
        var simulate = _registry.AddedSinceStep || StaticPosesChanged || StaticLayoutVersion != _layoutAtLastStep
                       || StepSparing.MayMove(bodies, Gravity);
        _registry.AddedSinceStep = false;
        PoseSync.Push(this, bodies, _registry.Statics, dt, simulate);
        if (simulate)
        {
            _world.Step(dt, multiThread: false);
            _pairTable.Trim();
        }
        else StepSparing.ForgetForces(bodies);
        _layoutAtLastStep = StaticLayoutVersion;
        PoseSync.Pull(bodies);
        _contacts.FindAndDeliver();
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
