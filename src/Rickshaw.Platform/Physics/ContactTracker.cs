namespace Rickshaw.Platform.Physics;

/// <summary>
/// The pairs of colliders in contact this step and the last, of triggers or of solid colliders,
/// kept sorted by registration Ids so that entry, stay and exit calls come in the same order on
/// every run. A pair whose collider was switched off since (its Id no longer matches) ends
/// without an exit call.
/// </summary>
internal sealed class ContactTracker(bool trigger)
{
    private readonly struct Pair(Collider a, Collider b)
    {
        public readonly Collider A = a.Id < b.Id ? a : b;
        public readonly Collider B = a.Id < b.Id ? b : a;
        public readonly int IdA = Math.Min(a.Id, b.Id);
        public readonly int IdB = Math.Max(a.Id, b.Id);
        public long Key => ((long)IdA << 32) | (uint)IdB;
        public bool StillValid => A.Registered && B.Registered && A.Id == IdA && B.Id == IdB;
    }

    private List<Pair> _previous = new(64);
    private List<Pair> _current = new(64);
    private long[] _keys = new long[64];
    private Pair[] _sorting = new Pair[64];

    /// <summary>Has the library's sort make its helper for the pairs' keys now (see <see cref="ContactFinder"/>).</summary>
    public static void PrepareSort() => Array.Sort(new long[2], new Pair[2]);

    public void BeginStep()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }

    public void Add(Collider a, Collider b)
    {
        if (a == b) return;
        _current.Add(new Pair(a, b));
    }

    public void EndStep()
    {
        if (_current.Count < 2) return;
        // Found in no particular order (the sweep meets pairs as it goes). Sorted by their keys:
        // the comparer overloads would allocate a delegate every step.
        var count = _current.Count;
        if (_keys.Length < count)
        {
            _keys = new long[Math.Max(count, _keys.Length * 2)];
            _sorting = new Pair[_keys.Length];
        }
        for (var i = 0; i < count; i++)
        {
            _sorting[i] = _current[i];
            _keys[i] = _current[i].Key;
        }
        Array.Sort(_keys, _sorting, 0, count);
        for (var i = 0; i < count; i++) _current[i] = _sorting[i];
        var kept = 1;
        for (var i = 1; i < _current.Count; i++)
            if (_current[i].Key != _current[kept - 1].Key) _current[kept++] = _current[i];
        _current.RemoveRange(kept, _current.Count - kept);
    }

    /// <summary>Calls entry (and, for triggers, stay) for the pairs of this step and exit for
    /// the pairs of the last step that ended, walking both lists in key order.</summary>
    public void Deliver(Engine engine)
    {
        int i = 0, j = 0;
        while (i < _current.Count || j < _previous.Count)
        {
            var cmp = i >= _current.Count ? 1 : j >= _previous.Count ? -1 : _current[i].Key.CompareTo(_previous[j].Key);
            if (cmp < 0)
            {
                Send(engine, _current[i++], trigger ? Moment.OnTriggerEntry : Moment.OnCollisionEntry);
            }
            else if (cmp > 0)
            {
                Send(engine, _previous[j++], trigger ? Moment.OnTriggerExit : Moment.OnCollisionExit);
            }
            else
            {
                if (trigger) Send(engine, _current[i], Moment.OnTriggerStay);
                i++;
                j++;
            }
        }
    }

    private static void Send(Engine engine, Pair p, Moment moment)
    {
        if (!p.StillValid) return;
        ContactDelivery.Notify(engine, p.A, p.B, moment);
        if (!p.StillValid) return;
        ContactDelivery.Notify(engine, p.B, p.A, moment);
    }
}
