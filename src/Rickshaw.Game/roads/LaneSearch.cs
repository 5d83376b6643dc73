using System.Numerics;

namespace Rickshaw.Game.Roads;

/// <summary>One directed edge of the lane graph: a polyline from node <see cref="From"/> to node <see cref="To"/>.</summary>
internal sealed class LaneEdge(int from, int to, Vector3[] points, int junction)
{
    public int From { get; } = from;
    public int To { get; } = to;
    public IReadOnlyList<Vector3> Points { get; } = points;
    /// <summary>The junction a turn edge crosses; -1 on a stretch of road between junctions.</summary>
    public int Junction { get; } = junction;
    public bool IsLane => Junction < 0;
    public float Length { get; } = RoadGraph.PolylineLength(points);
}

/// <summary>A place on a lane: the lane edge, how far along it (0 at its start, 1 at its end),
/// the point, and what getting there costs over driving, metres.</summary>
internal readonly record struct LaneSpot(int Edge, float At, Vector3 Point, float Extra);

/// <summary>
/// The shortest way through the lane graph's junctions (A*, the straight line to the nearest goal
/// as its estimate), with its working space kept between searches so planning again makes no garbage.
/// </summary>
internal sealed class LaneSearch(List<Vector3> nodes, List<LaneEdge> edges, List<List<int>> outgoing)
{
    private readonly List<Vector3> _nodes = nodes;
    private readonly List<LaneEdge> _edges = edges;
    private readonly List<List<int>> _outgoing = outgoing;
    private float[] _cost = [];
    private int[] _via = [];
    // Sized for any town's search up front: growing it mid-game would be garbage too.
    private readonly PriorityQueue<int, float> _open = new(1024);

    /// <summary>The shortest way from the end of one of <paramref name="starts"/>' lanes to the start of
    /// one of <paramref name="goals"/>' lanes, each spot's extra and its stretch of lane counted: the
    /// edges between (into <paramref name="path"/>), which start and goal, and the whole cost; null
    /// when none joins them.</summary>
    public (int Start, int Goal, float Cost)? ShortestPath(ReadOnlySpan<LaneSpot> starts, ReadOnlySpan<LaneSpot> goals, List<int> path)
    {
        var count = _nodes.Count;
        if (_cost.Length != count)
        {
            _cost = new float[count];
            _via = new int[count];
        }
        var cost = _cost;
        var via = _via;
        Array.Fill(cost, float.MaxValue);
        Array.Fill(via, -1);
        var open = _open;
        open.Clear();
        foreach (var start in starts)
        {
            var node = _edges[start.Edge].To;
            var c = start.Extra + (1 - start.At) * _edges[start.Edge].Length;
            if (c >= cost[node]) continue;
            cost[node] = c;
            open.Enqueue(node, c + ToNearestGoal(node, goals));
        }
        var best = (Start: -1, Goal: -1, Cost: float.MaxValue, Node: -1);
        // Every way on is at least as long as the straight line to the nearest goal: once the
        // nearest open node's cost with that line is no better than a way found, that way is best.
        while (open.TryDequeue(out var node, out var estimate) && estimate < best.Cost)
        {
            for (var g = 0; g < goals.Length; g++)
            {
                if (_edges[goals[g].Edge].From != node) continue;
                var total = cost[node] + goals[g].At * _edges[goals[g].Edge].Length + goals[g].Extra;
                if (total < best.Cost) best = (-1, g, total, node);
            }
            foreach (var e in _outgoing[node])
            {
                var edge = _edges[e];
                var c = cost[node] + edge.Length;
                if (c >= cost[edge.To]) continue;
                cost[edge.To] = c;
                via[edge.To] = e;
                open.Enqueue(edge.To, c + ToNearestGoal(edge.To, goals));
            }
        }
        path.Clear();
        if (best.Node < 0) return null;
        var n = best.Node;
        for (; via[n] >= 0; n = _edges[via[n]].From) path.Add(via[n]);
        path.Reverse();
        var first = 0;
        for (var s = 0; s < starts.Length; s++)
            if (_edges[starts[s].Edge].To == n) { first = s; break; }
        return (first, best.Goal, best.Cost);
    }

    private float ToNearestGoal(int node, ReadOnlySpan<LaneSpot> goals)
    {
        var nearest = float.MaxValue;
        foreach (var goal in goals) nearest = MathF.Min(nearest, Vector3.Distance(_nodes[node], _nodes[_edges[goal.Edge].From]));
        return nearest;
    }
}
