using System.Numerics;

namespace Rickshaw.Content.World;

/// <summary>
/// The lanes of the town as a directed graph, for routes that keep to the left. Every junction has
/// a port where each lane enters it and one where each lane leaves it; lane edges run along the
/// road between a leaving port and the next junction's entering port, turn edges cross a junction
/// from an entering port to a leaving port of another arm (straight on, left or right, on a curve).
/// </summary>
public sealed class RoadGraph
{
    /// <summary>One directed edge: a polyline from node <see cref="From"/> to node <see cref="To"/>.</summary>
    private sealed class Edge(int from, int to, Vector3[] points, bool isLane)
    {
        public int From { get; } = from;
        public int To { get; } = to;
        public IReadOnlyList<Vector3> Points { get; } = points;
        /// <summary>A stretch of road between junctions; the others cross a junction.</summary>
        public bool IsLane { get; } = isLane;
        public float Length { get; } = PolylineLength(points);
    }

    private const int Arms = 4; // north, east, south, west
    private const int TurnSamples = 6;
    /// <summary>Facing against a lane counts as this much further from it, so a vehicle keeps to its own side.</summary>
    private const float AgainstTheLanePenalty = 4f;
    private static readonly Vector3[] ArmDirections = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX];

    private readonly List<Vector3> _nodes = new();
    private readonly List<Edge> _edges = new();
    private readonly List<List<int>> _outgoing = new();
    private readonly int _columns;
    private readonly int _rows;

    public RoadGraph(TownPlan plan)
    {
        _columns = plan.RoadsNorthSouth;
        _rows = plan.RoadsEastWest;
        var halfLane = plan.Data.LaneWidth / 2;
        for (var row = 0; row < _rows; row++)
        for (var column = 0; column < _columns; column++)
        for (var arm = 0; arm < Arms; arm++)
        {
            var centre = plan.Junction(column, row);
            var d = ArmDirections[arm];
            var mouth = centre + d * plan.HalfRoad;
            AddNode(mouth + TownPlan.LeftOf(-d) * halfLane); // entering: driving in against the arm
            AddNode(mouth + TownPlan.LeftOf(d) * halfLane);  // leaving: driving out along the arm
        }

        for (var row = 0; row < _rows; row++)
        for (var column = 0; column < _columns; column++)
        for (var arm = 0; arm < Arms; arm++)
        {
            if (!HasArm(column, row, arm)) continue;
            var (nc, nr) = Neighbour(column, row, arm);
            var from = Port(column, row, arm, leaving: true);
            var to = Port(nc, nr, Opposite(arm), leaving: false);
            AddEdge(new Edge(from, to, [_nodes[from], _nodes[to]], isLane: true));
            for (var exit = 0; exit < Arms; exit++)
            {
                if (exit == arm || !HasArm(column, row, exit)) continue;
                var enter = Port(column, row, arm, leaving: false);
                var leave = Port(column, row, exit, leaving: true);
                AddEdge(new Edge(enter, leave, Turn(_nodes[enter], -ArmDirections[arm], _nodes[leave], ArmDirections[exit]), isLane: false));
            }
        }
    }

    /// <summary>The route from <paramref name="from"/> to <paramref name="to"/> along the lanes, as a
    /// polyline from the lane point nearest <paramref name="from"/> to the lane point nearest
    /// <paramref name="to"/>; null when no route exists. A heading picks the lane that runs its way
    /// when two lanes are about as near.</summary>
    public List<Vector3>? FindRoute(Vector3 from, Vector3 to, Vector3? heading = null)
    {
        var (startEdge, startAt, startPoint) = NearestLane(from, heading);
        var (endEdge, endAt, endPoint) = NearestLane(to, null);
        var route = new List<Vector3> { startPoint };
        if (startEdge == endEdge && startAt <= endAt)
        {
            route.Add(endPoint);
            return route;
        }
        var path = ShortestPath(_edges[startEdge].To, _edges[endEdge].From);
        if (path is null) return null;
        route.Add(_nodes[_edges[startEdge].To]);
        foreach (var e in path)
        {
            var points = _edges[e].Points;
            for (var i = 1; i < points.Count; i++) route.Add(points[i]);
        }
        route.Add(endPoint);
        return route;
    }

    /// <summary>How far <paramref name="point"/> lies from the middle of the nearest lane, on the ground.</summary>
    public float DistanceToLane(Vector3 point)
    {
        var (_, _, nearest) = NearestLane(point, null);
        return Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(nearest.X, nearest.Z));
    }

    public static float PolylineLength(IReadOnlyList<Vector3> points)
    {
        var length = 0f;
        for (var i = 1; i < points.Count; i++) length += Vector3.Distance(points[i - 1], points[i]);
        return length;
    }

    // ---- building ---------------------------------------------------------------------------

    private int Port(int column, int row, int arm, bool leaving) => ((row * _columns + column) * Arms + arm) * 2 + (leaving ? 1 : 0);

    private bool HasArm(int column, int row, int arm) => arm switch
    {
        0 => row + 1 < _rows,
        1 => column + 1 < _columns,
        2 => row > 0,
        _ => column > 0,
    };

    private static (int, int) Neighbour(int column, int row, int arm) => arm switch
    {
        0 => (column, row + 1),
        1 => (column + 1, row),
        2 => (column, row - 1),
        _ => (column - 1, row),
    };

    private static int Opposite(int arm) => (arm + 2) % Arms;

    private void AddNode(Vector3 position)
    {
        _nodes.Add(position);
        _outgoing.Add(new List<int>());
    }

    private void AddEdge(Edge edge)
    {
        _outgoing[edge.From].Add(_edges.Count);
        _edges.Add(edge);
    }

    /// <summary>A curve from a port entering along <paramref name="inDir"/> to one leaving along
    /// <paramref name="outDir"/>: straight when they are parallel, else a quadratic curve whose
    /// control point is where the two lane lines cross.</summary>
    private static Vector3[] Turn(Vector3 start, Vector3 inDir, Vector3 end, Vector3 outDir)
    {
        if (MathF.Abs(Vector3.Dot(inDir, outDir)) > 0.5f) return [start, end];
        var control = MathF.Abs(inDir.X) > 0.5f ? new Vector3(end.X, 0, start.Z) : new Vector3(start.X, 0, end.Z);
        var points = new Vector3[TurnSamples + 1];
        for (var i = 0; i <= TurnSamples; i++)
        {
            var t = i / (float)TurnSamples;
            var u = 1 - t;
            points[i] = u * u * start + 2 * u * t * control + t * t * end;
        }
        return points;
    }

    // ---- searching --------------------------------------------------------------------------

    private (int Edge, float At, Vector3 Point) NearestLane(Vector3 point, Vector3? heading)
    {
        var flat = point with { Y = 0 };
        var best = (Edge: -1, At: 0f, Point: Vector3.Zero);
        var bestScore = float.MaxValue;
        for (var e = 0; e < _edges.Count; e++)
        {
            var edge = _edges[e];
            if (!edge.IsLane) continue;
            var a = edge.Points[0];
            var b = edge.Points[1];
            var ab = b - a;
            var at = Math.Clamp(Vector3.Dot(flat - a, ab) / ab.LengthSquared(), 0, 1);
            var nearest = a + ab * at;
            var score = Vector3.Distance(flat, nearest);
            if (heading is { } h && Vector3.Dot(h, ab) < 0) score += AgainstTheLanePenalty;
            if (score < bestScore)
            {
                bestScore = score;
                best = (e, at, nearest);
            }
        }
        return best;
    }

    /// <summary>The edges of the shortest path between two nodes (empty when they are the same), or null.</summary>
    private List<int>? ShortestPath(int start, int goal)
    {
        var cost = new float[_nodes.Count];
        var via = new int[_nodes.Count];
        Array.Fill(cost, float.MaxValue);
        Array.Fill(via, -1);
        cost[start] = 0;
        var open = new PriorityQueue<int, float>();
        open.Enqueue(start, Vector3.Distance(_nodes[start], _nodes[goal]));
        while (open.TryDequeue(out var node, out _))
        {
            if (node == goal) break;
            foreach (var e in _outgoing[node])
            {
                var edge = _edges[e];
                var c = cost[node] + edge.Length;
                if (c >= cost[edge.To]) continue;
                cost[edge.To] = c;
                via[edge.To] = e;
                open.Enqueue(edge.To, c + Vector3.Distance(_nodes[edge.To], _nodes[goal]));
            }
        }
        if (cost[goal] == float.MaxValue) return null;
        var path = new List<int>();
        for (var n = goal; n != start; n = _edges[via[n]].From) path.Add(via[n]);
        path.Reverse();
        return path;
    }
}
