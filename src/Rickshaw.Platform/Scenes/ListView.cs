using System.Collections;

namespace Rickshaw.Platform.Scenes;

/// <summary>
/// A read-only view of a list that hands <c>foreach</c> the list's own struct enumerator. The
/// scene's children and components are walked every frame by the renderer and the layout; through
/// the plain interface each of those loops would allocate a boxed enumerator.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    public ListView(List<T> list) => _list = list;

    public int Count => _list.Count;
    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
