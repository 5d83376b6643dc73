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

    private void FindTriggerContacts()
    {
        _triggerContacts.BeginStep();
        // Each trigger's pose and box once per step: the pair tests below read them many times.
        var count = _world.Triggers.Count;
        if (_triggerPoses.Length < count) _triggerPoses = new TriggerPose[Math.Max(count, _triggerPoses.Length * 2)];
        for (var i = 0; i < count; i++)
        {
            var t = _world.Triggers[i];
            t.WorldPose(out var position, out var rotation);
            ref var pose = ref _triggerPoses[i];
            pose.Orientation = rotation;
            pose.Position = position;
            t.TestShape!.CalculateBoundingBox(pose.Orientation, pose.Position, out pose.Box);
        }
        for (var i = 0; i < count; i++)
        {
            var t = _world.Triggers[i];
            var tShape = t.TestShape!;
            var tOri = _triggerPoses[i].Orientation;
            var tPos = _triggerPoses[i].Position;
            var box = _triggerPoses[i].Box;

            // Solid shapes: a static trigger only notices bodies, so it looks at theirs alone; a
            // trigger on a body notices static colliders too and asks the tree.
            _candidates.Clear();
            if (t.AttachedBody is null)
            {
                foreach (var b in _world.Bodies)
                foreach (var bodyShape in b.Body!.Shapes)
                    if (!JBoundingBox.Disjoint(box, bodyShape.WorldBoundingBox)) _candidates.Add(bodyShape);
            }
            else
            {
                _world.QueryBox(box, _candidates);
            }
            foreach (var proxy in _candidates)
            {
                if (proxy is not RigidBodyShape shape || !_world.TryColliderOf(shape, out var other)) continue;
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
                var u = _world.Triggers[j];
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

}
