namespace Rickshaw.Platform.Scenes;

/// <summary>
/// The components of a scene that take one per-frame moment, in creation order. The loop walks a
/// copy in a reused buffer, so moments may create or destroy objects meanwhile; it allocates only
/// when the list outgrows the buffer.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component> _items = new();
    private Component[] _snapshot = new Component[16];
    // The snapshot is copied again only after the list changed: most frames it has not.
    private bool _snapshotStale = true;

    public int Count => _items.Count;

    public void Add(Component c)
    {
        _items.Add(c);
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
