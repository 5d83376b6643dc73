namespace Rickshaw.Platform.Scenes;

/// <summary>
/// The components of a scene that take one per-frame moment, in the order the moment calls them:
/// by their types' ranks (see <see cref="ComponentKind"/>), and in creation order within a rank.
/// A component is put in its place when it is added, so the order is settled once, not each frame.
/// The loop walks a copy in a reused buffer, so moments may create or destroy objects meanwhile;
/// it allocates only when the list outgrows the buffer.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component> _items = new();
    private Component[] _snapshot = new Component[16];
    // The snapshot is copied again only after the list changed: most frames it has not.
    private bool _snapshotStale = true;

    public int Count => _items.Count;

    /// <summary>Adds <paramref name="c"/> after every component of its rank or above, before the lower ones.</summary>
    public void Add(Component c)
    {
        var rank = c.Kind.Rank;
        var at = _items.Count;
        // Most components rank 0 and are created last, so their place is at the end.
        while (at > 0 && _items[at - 1].Kind.Rank < rank) at--;
        _items.Insert(at, c);
        _snapshotStale = true;
    }

    public void RemoveAll(Predicate<Component> match)
    {
        if (_items.RemoveAll(match) > 0) _snapshotStale = true;
    }

    public ReadOnlySpan<Component> Snapshot()
    {
        var count = _items.Count;
        if (_snapshotStale)
        {
            if (_snapshot.Length < count) _snapshot = new Component[Math.Max(count, _snapshot.Length * 2)];
            _items.CopyTo(_snapshot);
            _snapshotStale = false;
        }
        return new ReadOnlySpan<Component>(_snapshot, 0, count);
    }
}
