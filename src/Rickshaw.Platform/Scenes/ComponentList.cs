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

    public int Count => _items.Count;

    public void Add(Component c) => _items.Add(c);

    public void RemoveAll(Predicate<Component> match) => _items.RemoveAll(match);

    public ReadOnlySpan<Component> Snapshot()
    {
        var count = _items.Count;
        if (_snapshot.Length < count) _snapshot = new Component[Math.Max(count, _snapshot.Length * 2)];
        _items.CopyTo(_snapshot);
        return new ReadOnlySpan<Component>(_snapshot, 0, count);
    }
}
