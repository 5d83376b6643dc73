namespace Rickshaw.Platform.Navigation;

/// <summary>
/// The open list of the walk grid's A*: a four-way min-heap of cells by priority that moves
/// entries exactly as <see cref="PriorityQueue{TElement,TPriority}"/> does, so ties leave in the
/// same order and paths come out the same, with plain float comparisons and no generic comparer.
/// </summary>
internal sealed class CellQueue
{
    private const int Arity = 4;

    private Entry[] _nodes = new Entry[256];
    private int _count;

    private struct Entry
    {
        public int Cell;
        public float Priority;
    }

    public void Clear() => _count = 0;

    public void Enqueue(int cell, float priority)
    {
        if (_count == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        var nodes = _nodes;
        var index = _count++;
        while (index > 0)
        {
            var parent = (index - 1) / Arity;
            if (!(priority < nodes[parent].Priority)) break;
            nodes[index] = nodes[parent];
            index = parent;
        }
        nodes[index] = new Entry { Cell = cell, Priority = priority };
    }

    public bool TryDequeue(out int cell, out float priority)
    {
        if (_count == 0)
        {
            cell = 0;
            priority = 0;
            return false;
        }
        var nodes = _nodes;
        cell = nodes[0].Cell;
        priority = nodes[0].Priority;
        var last = --_count;
        if (last > 0) MoveDown(nodes[last], last);
        return true;
    }

    /// <summary>Sinks <paramref name="node"/> from the root among the first <paramref name="size"/> entries.</summary>
    private void MoveDown(Entry node, int size)
    {
        var nodes = _nodes;
        var index = 0;
        int child;
        while ((child = index * Arity + 1) < size)
        {
            var min = child;
            var minPriority = nodes[child].Priority;
            var end = Math.Min(child + Arity, size);
            for (var i = child + 1; i < end; i++)
            {
                if (!(nodes[i].Priority < minPriority)) continue;
                min = i;
                minPriority = nodes[i].Priority;
            }
            if (node.Priority <= minPriority) break;
            nodes[index] = nodes[min];
            index = min;
        }
        nodes[index] = node;
    }
}
