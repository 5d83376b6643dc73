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
    // Triggers on no body, sorted by the low x of their boxes. They never notice one another, so
    // only the moving boxes need meeting them, and the order found last step still holds unless
    // one of them was moved.
    private Collider[] _resting = new Collider[64];
    // The furthest high x of the resting boxes up to each place in their order: every box before
    // the first place that reaches x ends before x.
    private float[] _restingReach = new float[64];
    private int _restingCount;
    private int _triggerSetSeen = -1;
    // The boxes that move with bodies (body shapes and the triggers riding on them) and their low
    // x, sorted together each step.
    private SweepEntry[] _moving = new SweepEntry[64];
    private float[] _movingKeys = new float[64];
    private int _movingCount;
    // The entries of the sweep whose x range is still open, by their place in their sorted list.
    private readonly List<int> _openResting = new(64);
    private readonly List<int> _openMoving = new(32);
    private readonly ContactTracker _triggerContacts = new(trigger: true);
    private readonly ContactTracker _collisionContacts = new(trigger: false);

    // The library's sort makes a helper of its own the first time it sorts items by keys of a
    // pair of types (here the first time two moving boxes, or two contacts, come along): it is
    // made now, with the first world, rather than in the middle of a level.
    static ContactFinder()
    {
        Array.Sort(new float[2], new SweepEntry[2]);
        ContactTracker.PrepareSort();
    }

    /// <summary>Finds this step's contacts, then delivers their moments: triggers first.</summary>
    public void FindAndDeliver()
    {
        FindTriggerContacts();
        FindCollisionContacts();
        _triggerContacts.Deliver(_world.Scene.Engine);
        _collisionContacts.Deliver(_world.Scene.Engine);
    }

    /// <summary>
    /// The trigger pairs of this step. Candidates come from a sweep along x over the boxes (sorted
    /// by their low x, each box meets only those whose x range it overlaps), so the work grows with
    /// what is near what, not with every pair: a town of a thousand moving bodies and a few hundred
    /// triggers costs little more than its boxes. A trigger's pose is worked out again only once
    /// its object (or a parent) moved, and the resting triggers keep their order between steps,
    /// so a town full of them that stand still costs a walk along them. A trigger on a body also
    /// asks the world's tree for the static colliders it touches, unless it meets moving things only.
    /// </summary>
    private void FindTriggerContacts()
    {
        _triggerContacts.BeginStep();
        // Resting triggers are looked at again only after one of them (or a parent) moved.
        var reorder = GatherResting();
        if (reorder || _world.RestingTriggersMoved)
        {
            _world.RestingTriggersMoved = false;
            for (var i = 0; i < _restingCount; i++)
                reorder |= RefreshPose(_resting[i]);
        }
        if (reorder) SortResting();

        _movingCount = 0;
        foreach (var t in _world.Triggers)
        {
            if (t.AttachedBody is null) continue;
            RefreshPose(t);
            AddMoving(t.TriggerBox, t, null);
            if (t.MeetsStatic) FindStaticContacts(t);
        }
        foreach (var b in _world.Bodies)
        foreach (var shape in b.Body!.Shapes)
            AddMoving(shape.WorldBoundingBox, null, shape);
        // Sorted by float keys: the comparer overloads would allocate a delegate every step.
        Array.Sort(_movingKeys, _moving, 0, _movingCount);
        Sweep();
        _triggerContacts.EndStep();
    }

    /// <summary>The resting triggers, gathered again whenever a trigger joined, left or was moved
    /// onto or off a body; true when they were (their order is then to be found again).</summary>
    private bool GatherResting()
    {
        if (_triggerSetSeen == _world.TriggerSetVersion) return false;
        _triggerSetSeen = _world.TriggerSetVersion;
        _restingCount = 0;
        foreach (var t in _world.Triggers)
        {
            if (t.AttachedBody is not null) continue;
            if (_restingCount == _resting.Length) Array.Resize(ref _resting, _resting.Length * 2);
            _resting[_restingCount++] = t;
        }
        return true;
    }

    /// <summary>Works out a trigger's world pose and box again when its object or a parent moved
    /// (or its centre was changed) since it was last worked out; true when it was.</summary>
    private static bool RefreshPose(Collider t)
    {
        var version = t.Object.ChainPoseVersion;
        if (t.TriggerPoseKnown && version == t.TriggerPoseVersion && t.Center == t.TriggerPoseCenter) return false;
        t.TriggerPoseKnown = true;
        t.TriggerPoseVersion = version;
        t.TriggerPoseCenter = t.Center;
        t.WorldPose(out var position, out var rotation);
        t.TriggerOrientation = rotation;
        t.TriggerPosition = position;
        t.TestShape!.CalculateBoundingBox(t.TriggerOrientation, t.TriggerPosition, out t.TriggerBox);
        return true;
    }

    /// <summary>Insertion sort by low x: between two steps at most a few of them moved, so the
    /// order is all but kept and this is one walk along it.</summary>
    private void SortResting()
    {
        for (var i = 1; i < _restingCount; i++)
        {
            var t = _resting[i];
            var key = t.TriggerBox.Min.X;
            var j = i - 1;
            while (j >= 0 && _resting[j].TriggerBox.Min.X > key)
            {
                _resting[j + 1] = _resting[j];
                j--;
            }
            _resting[j + 1] = t;
        }
        if (_restingReach.Length < _restingCount) _restingReach = new float[_resting.Length];
        var reach = float.NegativeInfinity;
        for (var i = 0; i < _restingCount; i++)
            _restingReach[i] = reach = MathF.Max(reach, _resting[i].TriggerBox.Max.X);
    }

    /// <summary>The first place from <paramref name="from"/> on whose reach gets to <paramref name="x"/>.</summary>
    private int FirstReaching(int from, float x)
    {
        int lo = from, hi = _restingCount;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_restingReach[mid] < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private void AddMoving(in JBoundingBox box, Collider? trigger, RigidBodyShape? shape)
    {
        if (_movingCount == _moving.Length)
        {
            Array.Resize(ref _moving, _moving.Length * 2);
            Array.Resize(ref _movingKeys, _movingKeys.Length * 2);
        }
        _moving[_movingCount] = new SweepEntry(box, trigger, shape);
        _movingKeys[_movingCount++] = box.Min.X;
    }

    /// <summary>Walks the two sorted lists together by low x. A resting trigger is met only by the
    /// moving boxes: it is tested against the moving ones still open, and left open for those to
    /// come only while one of them can still reach it.</summary>
    private void Sweep()
    {
        _openResting.Clear();
        _openMoving.Clear();
        int r = 0, m = 0;
        while (m < _movingCount || (r < _restingCount && _openMoving.Count > 0))
        {
            // With nothing moving open, the resting boxes that end before the next moving one
            // begins can meet nothing: they are passed over at once.
            if (_openMoving.Count == 0) r = FirstReaching(r, _moving[m].Box.Min.X);
            var restingNext = r < _restingCount && (m == _movingCount || _resting[r].TriggerBox.Min.X <= _moving[m].Box.Min.X);
            if (restingNext)
            {
                var t = _resting[r];
                ref readonly var box = ref t.TriggerBox;
                CloseBefore(_openMoving, box.Min.X, resting: false);
                foreach (var k in _openMoving)
                    if (!Apart(box, _moving[k].Box)) TestRestingAndMoving(t, _moving[k]);
                // Nothing moving is open and the next one starts beyond it: nothing can meet it.
                if (_openMoving.Count > 0 || (m < _movingCount && box.Max.X >= _moving[m].Box.Min.X)) _openResting.Add(r);
                r++;
                continue;
            }
            ref readonly var entry = ref _moving[m];
            CloseBefore(_openResting, entry.Box.Min.X, resting: true);
            CloseBefore(_openMoving, entry.Box.Min.X, resting: false);
            foreach (var k in _openResting)
                if (!Apart(entry.Box, _resting[k].TriggerBox)) TestRestingAndMoving(_resting[k], entry);
            foreach (var k in _openMoving)
            {
                ref readonly var other = ref _moving[k];
                if (Apart(entry.Box, other.Box)) continue;
                if (entry.Trigger is { } a && other.Trigger is { } b) TestTriggers(a, b);
                else if (entry.Trigger is { } t) TestTriggerAndSolid(t, other.Shape!);
                else if (other.Trigger is { } u) TestTriggerAndSolid(u, entry.Shape!);
            }
            _openMoving.Add(m);
            m++;
        }
    }

    /// <summary>Drops from an open list the boxes that end before <paramref name="x"/>.</summary>
    private void CloseBefore(List<int> open, float x, bool resting)
    {
        var kept = 0;
        for (var k = 0; k < open.Count; k++)
        {
            var maxX = resting ? _resting[open[k]].TriggerBox.Max.X : _moving[open[k]].Box.Max.X;
            if (maxX >= x) open[kept++] = open[k];
        }
        open.RemoveRange(kept, open.Count - kept);
    }

    private void TestRestingAndMoving(Collider resting, in SweepEntry moving)
    {
        if (moving.Trigger is { } t) TestTriggers(resting, t);
        else TestTriggerAndSolid(resting, moving.Shape!);
    }

    /// <summary>Whether two boxes already known to overlap in x are apart in y or z.</summary>
    private static bool Apart(in JBoundingBox a, in JBoundingBox b) =>
        a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y || a.Max.Z < b.Min.Z || b.Max.Z < a.Min.Z;

    /// <summary>Two triggers notice each other when either moves with a body, and not with the same one.</summary>
    private void TestTriggers(Collider t, Collider u)
    {
        if (t.AttachedBody is null && u.AttachedBody is null) return;
        if (t.AttachedBody is not null && u.AttachedBody == t.AttachedBody) return;
        if (NarrowPhase.Overlap(t.TestShape!, u.TestShape!, t.TriggerOrientation, u.TriggerOrientation, t.TriggerPosition, u.TriggerPosition))
            _triggerContacts.Add(t, u);
    }

    /// <summary>A trigger and a shape of a body. A trigger on a body is not touched by its own body.</summary>
    private void TestTriggerAndSolid(Collider t, RigidBodyShape shape)
    {
        if (!_world.TryColliderOf(shape, out var other)) return;
        if (t.AttachedBody is not null && other.AttachedBody == t.AttachedBody) return;
        TestShape(t, shape, other);
    }

    /// <summary>The static colliders a trigger riding on a body touches: the world's tree finds them.</summary>
    private void FindStaticContacts(Collider t)
    {
        _candidates.Clear();
        _world.QueryBox(t.TriggerBox, _candidates);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || !_world.TryColliderOf(shape, out var other) || other.AttachedBody is not null) continue;
            TestShape(t, shape, other);
        }
    }

    private void TestShape(Collider t, RigidBodyShape shape, Collider other)
    {
        var owner = shape.RigidBody!;
        JQuaternion oOri = owner.Orientation;
        JVector oPos = owner.Position;
        if (NarrowPhase.Overlap(t.TestShape!, shape, t.TriggerOrientation, oOri, t.TriggerPosition, oPos))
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
                if (!Touched(ref data)) continue;
                if (!_world.TryColliderOfShapeId(data.Key.Key1, out var first)
                    || !_world.TryColliderOfShapeId(data.Key.Key2, out var second)) continue;
                _collisionContacts.Add(first, second);
            }
        }
        _collisionContacts.EndStep();
    }

    /// <summary>
    /// Whether the pair touched in this step: a contact still valid at its end (the low four bits of
    /// the usage mask), or one the solver pushed on that broke as the bodies moved apart within the
    /// step (the high four: a car driving on shoves the rickshaw off it in one step, and the contact
    /// is gone by the step's end). A contact solved without pushing was only near.
    /// </summary>
    private static bool Touched(ref ContactData data)
    {
        var mask = data.UsageMask;
        if ((mask & ContactData.MaskContactAll) != 0) return true;
        var solved = mask >> 4;
        return ((solved & ContactData.MaskContact0) != 0 && data.Contact0.Impulse > 0)
               || ((solved & ContactData.MaskContact1) != 0 && data.Contact1.Impulse > 0)
               || ((solved & ContactData.MaskContact2) != 0 && data.Contact2.Impulse > 0)
               || ((solved & ContactData.MaskContact3) != 0 && data.Contact3.Impulse > 0);
    }

    /// <summary>A moving box in the sweep: a trigger's riding on a body, or a body's shape.</summary>
    private readonly record struct SweepEntry(JBoundingBox Box, Collider? Trigger, RigidBodyShape? Shape);
}
