using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rickshaw.Platform.Physics;

/// <summary>
/// Finds which colliders touch after a physics step: triggers tested here against the poses of
/// the step (so a kinematic or sleeping body keeps its stay calls coming), solid contacts read
/// from the solver's contacts. What it finds is kept by the two trackers, which deliver the
/// entry, stay and exit moments.
/// </summary>
internal sealed class ContactFinder(PhysicsWorld world)
{
    private readonly PhysicsWorld _world = world;
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private TriggerPose[] _triggerPoses = new TriggerPose[16];
    // The sweep's boxes and their low x, sorted together each step.
    private SweepEntry[] _sweep = new SweepEntry[64];
    private float[] _sweepKeys = new float[64];
    private int _sweepCount;
    private readonly List<RigidBodyShape> _solids = new(64);
    // The entries of the sweep whose x range is still open, by their index in the sorted sweep.
    private readonly List<int> _open = new(32);
    private readonly ContactTracker _triggerContacts = new(trigger: true);
    private readonly ContactTracker _collisionContacts = new(trigger: false);

    /// <summary>Finds this step's contacts, then delivers their moments: triggers first.</summary>
    public void FindAndDeliver()
    {
        FindTriggerContacts();
        FindCollisionContacts();
        _triggerContacts.Deliver(_world.Scene.Engine);
        _collisionContacts.Deliver(_world.Scene.Engine);
    }

    /// <summary>
    /// The trigger pairs of this step. Candidates come from a sweep along x over the boxes of the
    /// triggers and of the bodies' shapes (sorted by their low x, each box meets only those whose
    /// x range it overlaps), so the work grows with what is near what, not with every pair: a
    /// town of a thousand moving bodies and a few hundred triggers costs little more than its
    /// boxes. A trigger on a body also asks the world's tree for the static colliders it touches,
    /// unless it meets moving things only.
    /// </summary>
    private void FindTriggerContacts()
    {
        _triggerContacts.BeginStep();
        var triggers = _world.Triggers;
        var count = triggers.Count;
        if (_triggerPoses.Length < count) _triggerPoses = new TriggerPose[Math.Max(count, _triggerPoses.Length * 2)];
        _sweepCount = 0;
        _solids.Clear();
        for (var i = 0; i < count; i++)
        {
            var t = triggers[i];
            t.WorldPose(out var position, out var rotation);
            ref var pose = ref _triggerPoses[i];
            pose.Orientation = rotation;
            pose.Position = position;
            t.TestShape!.CalculateBoundingBox(pose.Orientation, pose.Position, out pose.Box);
            AddToSweep(pose.Box, i);
            if (t.AttachedBody is not null && t.MeetsStatic) FindStaticContacts(t, ref pose);
        }
        foreach (var b in _world.Bodies)
        foreach (var shape in b.Body!.Shapes)
        {
            AddToSweep(shape.WorldBoundingBox, ~_solids.Count);
            _solids.Add(shape);
        }

        // Sorted by float keys: the comparer overloads would allocate a delegate every step.
        Array.Sort(_sweepKeys, _sweep, 0, _sweepCount);
        var entries = _sweep.AsSpan(0, _sweepCount);
        _open.Clear();
        for (var e = 0; e < entries.Length; e++)
        {
            ref readonly var entry = ref entries[e];
            // Boxes that end before this one begins are done with.
            var kept = 0;
            for (var k = 0; k < _open.Count; k++)
                if (entries[_open[k]].Box.Max.X >= entry.Box.Min.X) _open[kept++] = _open[k];
            _open.RemoveRange(kept, _open.Count - kept);
            foreach (var k in _open)
            {
                ref readonly var other = ref entries[k];
                if (Apart(entry.Box, other.Box)) continue;
                if (entry.Item >= 0 && other.Item >= 0) TestTriggers(entry.Item, other.Item);
                else if (entry.Item >= 0) TestTriggerAndSolid(entry.Item, _solids[~other.Item]);
                else if (other.Item >= 0) TestTriggerAndSolid(other.Item, _solids[~entry.Item]);
            }
            _open.Add(e);
        }
        _triggerContacts.EndStep();
    }

    private void AddToSweep(in JBoundingBox box, int item)
    {
        if (_sweepCount == _sweep.Length)
        {
            Array.Resize(ref _sweep, _sweep.Length * 2);
            Array.Resize(ref _sweepKeys, _sweepKeys.Length * 2);
        }
        _sweep[_sweepCount] = new SweepEntry(box, item);
        _sweepKeys[_sweepCount++] = box.Min.X;
    }

    /// <summary>Whether two boxes already known to overlap in x are apart in y or z.</summary>
    private static bool Apart(in JBoundingBox a, in JBoundingBox b) =>
        a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y || a.Max.Z < b.Min.Z || b.Max.Z < a.Min.Z;

    /// <summary>Two triggers notice each other when either moves with a body, and not with the same one.</summary>
    private void TestTriggers(int i, int j)
    {
        var t = _world.Triggers[i];
        var u = _world.Triggers[j];
        if (t.AttachedBody is null && u.AttachedBody is null) return;
        if (t.AttachedBody is not null && u.AttachedBody == t.AttachedBody) return;
        ref var tPose = ref _triggerPoses[i];
        ref var uPose = ref _triggerPoses[j];
        if (NarrowPhase.Overlap(t.TestShape!, u.TestShape!, tPose.Orientation, uPose.Orientation, tPose.Position, uPose.Position))
            _triggerContacts.Add(t, u);
    }

    /// <summary>A trigger and a shape of a body. A trigger on a body is not touched by its own body.</summary>
    private void TestTriggerAndSolid(int i, RigidBodyShape shape)
    {
        var t = _world.Triggers[i];
        if (!_world.TryColliderOf(shape, out var other)) return;
        if (t.AttachedBody is not null && other.AttachedBody == t.AttachedBody) return;
        TestShape(t, ref _triggerPoses[i], shape, other);
    }

    /// <summary>The static colliders a trigger riding on a body touches: the world's tree finds them.</summary>
    private void FindStaticContacts(Collider t, ref TriggerPose pose)
    {
        _candidates.Clear();
        _world.QueryBox(pose.Box, _candidates);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || !_world.TryColliderOf(shape, out var other) || other.AttachedBody is not null) continue;
            TestShape(t, ref pose, shape, other);
        }
    }

    private void TestShape(Collider t, ref TriggerPose pose, RigidBodyShape shape, Collider other)
    {
        var owner = shape.RigidBody!;
        JQuaternion oOri = owner.Orientation;
        JVector oPos = owner.Position;
        if (NarrowPhase.Overlap(t.TestShape!, shape, pose.Orientation, oOri, pose.Position, oPos))
            _triggerContacts.Add(t, other);
    }

    private void FindCollisionContacts()
    {
        _collisionContacts.BeginStep();
        foreach (var b in _world.Bodies)
        {
            foreach (var arbiter in b.Body!.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (!_world.TryColliderOfShapeId(data.Key.Key1, out var first)
                    || !_world.TryColliderOfShapeId(data.Key.Key2, out var second)) continue;
                _collisionContacts.Add(first, second);
            }
        }
        _collisionContacts.EndStep();
    }

    private struct TriggerPose
    {
        public JQuaternion Orientation;
        public JVector Position;
        public JBoundingBox Box;
    }

    /// <summary>A box in the sweep: a trigger's (its index) or a body shape's (the complement of
    /// its index among the step's solids, so below zero).</summary>
    private readonly record struct SweepEntry(JBoundingBox Box, int Item);

}
