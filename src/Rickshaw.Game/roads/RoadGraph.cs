using System.Numerics;

namespace Rickshaw.Game.Roads;

/// <summary>
/// A town's roads as the game needs them: a square grid of two-lane roads, <see cref="Columns"/>
/// running north-south and <see cref="Rows"/> east-west, <see cref="Pitch"/> metres apart between
/// centre lines, crossing at junctions, the grid centred on the origin. North is +Z, east is +X;
/// traffic keeps to the left.
/// </summary>
public sealed record RoadGrid(int Columns, int Rows, float Pitch, float RoadWidth, float LaneWidth)
{
    public float HalfRoad => RoadWidth / 2;

    /// <summary>The centre line of north-south road <paramref name="column"/>, counted from the west.</summary>
    public float RoadX(int column) => (column - (Columns - 1) / 2f) * Pitch;

    /// <summary>The centre line of east-west road <paramref name="row"/>, counted from the south.</summary>
    public float RoadZ(int row) => (row - (Rows - 1) / 2f) * Pitch;

    public Vector3 Junction(int column, int row) => new(RoadX(column), 0, RoadZ(row));

    /// <summary>The horizontal direction on the left of someone facing <paramref name="forward"/>.</summary>
    public static Vector3 LeftOf(Vector3 forward) => -Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
}

/// <summary>
/// The lanes of the town as a directed graph, for routes that keep to the left. Every junction has
/// a port where each lane enters it and one where each lane leaves it; lane edges run along the
/// road between a leaving port and the next junction's entering port, turn edges cross a junction
/// from an entering port to a leaving port of another arm: straight on, or left or right on a
/// circular arc. The ports stand a little back from the junction's mouth so that even the tight
/// left turn round the kerb corner is an arc a rickshaw can follow at its full lock.
/// </summary>
public sealed class RoadGraph
{
    /// <summary>One directed edge: a polyline from node <see cref="From"/> to node <see cref="To"/>.</summary>
    private sealed class Edge(int from, int to, Vector3[] points, int junction)
    {
        public int From { get; } = from;
        public int To { get; } = to;
        public IReadOnlyList<Vector3> Points { get; } = points;
        /// <summary>The junction a turn edge crosses; -1 on a stretch of road between junctions.</summary>
        public int Junction { get; } = junction;
        public bool IsLane => Junction < 0;
        public float Length { get; } = PolylineLength(points);
    }

    private const int Arms = 4; // north, east, south, west
    private const int TurnSamples = 8;
    /// <summary>How far back from the junction's mouth a turn begins, metres. A left turn's arc then
    /// has a radius of the lane's distance from the kerb plus this (2.25 + 2.5 m): well over the
    /// 2.8 m the stiffest-steering rickshaw turns at full lock, so it is followed with steering to
    /// spare, and still over a metre clear of the kerb corner it goes round.</summary>
    private const float TurnLead = 2.5f;
    /// <summary>Facing against a lane counts as this much further from it, so a vehicle keeps to its own side.</summary>
    private const float AgainstTheLanePenalty = 4f;
    private static readonly Vector3[] ArmDirections = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX];

    private readonly List<Vector3> _nodes = new();
    private readonly List<Edge> _edges = new();
    private readonly List<List<int>> _outgoing = new();
    // The search's working space, kept between searches so planning again makes no garbage.
    private float[] _cost = [];
    private int[] _via = [];
    // Sized for any town's search up front: growing them mid-game would be garbage too.
    private readonly PriorityQueue<int, float> _open = new(1024);
    private readonly List<int> _path = new(256);
    private readonly int _columns;
    private readonly int _rows;
    private readonly Vector3[] _junctionCentres;

    public RoadGraph(RoadGrid grid)
    {
        _columns = grid.Columns;
        _rows = grid.Rows;
        JunctionReach = grid.HalfRoad + TurnLead;
        _junctionCentres = new Vector3[_columns * _rows];
        for (var row = 0; row < _rows; row++)
        for (var column = 0; column < _columns; column++)
            _junctionCentres[JunctionIndex(column, row)] = grid.Junction(column, row);
        var halfLane = grid.LaneWidth / 2;
        for (var row = 0; row < _rows; row++)
        for (var column = 0; column < _columns; column++)
        for (var arm = 0; arm < Arms; arm++)
        {
            var centre = grid.Junction(column, row);
            var d = ArmDirections[arm];
            var portLine = centre + d * (grid.HalfRoad + TurnLead);
            AddNode(portLine + RoadGrid.LeftOf(-d) * halfLane); // entering: driving in against the arm
            AddNode(portLine + RoadGrid.LeftOf(d) * halfLane);  // leaving: driving out along the arm
        }

        for (var row = 0; row < _rows; row++)
        for (var column = 0; column < _columns; column++)
        for (var arm = 0; arm < Arms; arm++)
        {
            if (!HasArm(column, row, arm)) continue;
            var (nc, nr) = Neighbour(column, row, arm);
            var from = Port(column, row, arm, leaving: true);
            var to = Port(nc, nr, Opposite(arm), leaving: false);
            AddEdge(new Edge(from, to, [_nodes[from], _nodes[to]], junction: -1));
            for (var exit = 0; exit < Arms; exit++)
            {
                if (exit == arm || !HasArm(column, row, exit)) continue;
                var enter = Port(column, row, arm, leaving: false);
                var leave = Port(column, row, exit, leaving: true);
                AddEdge(new Edge(enter, leave, Turn(_nodes[enter], -ArmDirections[arm], _nodes[leave], ArmDirections[exit]),
                    JunctionIndex(column, row)));
            }
        }
    }

    /// <summary>The route from <paramref name="from"/> to <paramref name="to"/> along the lanes, as a
    /// polyline from the lane point nearest <paramref name="from"/> to the lane point nearest
    /// <paramref name="to"/>; null when no route exists. A heading picks the lane that runs its way
    /// when two lanes are about as near.</summary>
    public List<Vector3>? FindRoute(Vector3 from, Vector3 to, Vector3? heading = null)
    {
        var route = new List<Vector3>();
        return FindRoute(from, to, heading, route) ? route : null;
    }

    /// <summary>As <see cref="FindRoute(Vector3, Vector3, Vector3?)"/>, into <paramref name="route"/>
    /// (cleared first); false, leaving it empty, when no route exists. Once the graph has planned a
    /// route it plans again without making garbage, so a guide may re-plan as often as it likes.</summary>
    public bool FindRoute(Vector3 from, Vector3 to, Vector3? heading, List<Vector3> route)
    {
        route.Clear();
        var (startEdge, startAt, startPoint) = NearestLane(from, heading);
        var (endEdge, endAt, endPoint) = NearestLane(to, null);
        route.Add(startPoint);
        if (startEdge == endEdge && startAt <= endAt)
        {
            route.Add(endPoint);
            return true;
        }
        if (!ShortestPath(_edges[startEdge].To, _edges[endEdge].From, _path))
        {
            route.Clear();
            return false;
        }
        route.Add(_nodes[_edges[startEdge].To]);
        foreach (var e in _path)
        {
            var points = _edges[e].Points;
            for (var i = 1; i < points.Count; i++) route.Add(points[i]);
        }
        route.Add(endPoint);
        return true;
    }

    /// <summary>The point in the middle of the lane nearest <paramref name="point"/> and the way
    /// that lane runs; a heading picks the lane that runs its way when two are about as near.</summary>
    public (Vector3 Point, Vector3 Direction) LaneAt(Vector3 point, Vector3? heading = null)
    {
        var (edge, _, nearest) = NearestLane(point, heading);
        var points = _edges[edge].Points;
        return (nearest, Vector3.Normalize(points[1] - points[0]));
    }

    public int Columns => _columns;
    public int Rows => _rows;
    public int JunctionCount => _columns * _rows;

    public int JunctionIndex(int column, int row) => row * _columns + column;

    public Vector3 JunctionCentre(int junction) => _junctionCentres[junction];

    /// <summary>Half the side of the square round a junction's centre that its turns cross: out to
    /// the ports where lanes enter and leave it.</summary>
    public float JunctionReach { get; }

    /// <summary>The junction whose square holds <paramref name="point"/> (its edge included), or -1.</summary>
    public int JunctionAt(Vector3 point)
    {
        // The junctions stand on a regular grid: the nearest one is found by rounding.
        var first = _junctionCentres[0];
        var last = _junctionCentres[^1];
        var column = _columns > 1 ? (int)MathF.Round((point.X - first.X) / ((last.X - first.X) / (_columns - 1))) : 0;
        var row = _rows > 1 ? (int)MathF.Round((point.Z - first.Z) / ((last.Z - first.Z) / (_rows - 1))) : 0;
        if (column < 0 || column >= _columns || row < 0 || row >= _rows) return -1;
        var j = JunctionIndex(column, row);
        return InJunction(j, point, 0.05f) ? j : -1;
    }

    /// <summary>Whether <paramref name="point"/> stands in junction <paramref name="junction"/>'s square,
    /// grown by <paramref name="margin"/> on every side.</summary>
    public bool InJunction(int junction, Vector3 point, float margin = 0)
    {
        var c = _junctionCentres[junction];
        var reach = JunctionReach + margin;
        return MathF.Abs(point.X - c.X) <= reach && MathF.Abs(point.Z - c.Z) <= reach;
    }

    /// <summary>
    /// A closed drive round the rectangle of roads between junction columns <paramref name="west"/>
    /// and <paramref name="east"/> and rows <paramref name="south"/> and <paramref name="north"/>:
    /// in its lanes, straight on through the junctions along the sides and turning at the four
    /// corners (right turns when <paramref name="clockwise"/>, seen from above, else left turns).
    /// </summary>
    public LanePath Loop(int west, int south, int east, int north, bool clockwise)
    {
        if (west < 0 || south < 0 || east >= _columns || north >= _rows || west >= east || south >= north)
            throw new ArgumentOutOfRangeException(nameof(west), $"no rectangle of roads from ({west}, {south}) to ({east}, {north})");
        // The junctions round the rectangle, anticlockwise from the south-west corner.
        var ring = new List<(int Column, int Row)>();
        for (var c = west; c < east; c++) ring.Add((c, south));
        for (var r = south; r < north; r++) ring.Add((east, r));
        for (var c = east; c > west; c--) ring.Add((c, north));
        for (var r = north; r > south; r--) ring.Add((west, r));
        if (clockwise) ring.Reverse();

        var points = new List<Vector3>();
        var junctions = new List<int>();
        void Append(Edge edge)
        {
            // Each edge begins where the last one ended: its first point is already in.
            for (var i = points.Count == 0 ? 0 : 1; i < edge.Points.Count; i++)
            {
                if (points.Count > 0) junctions.Add(edge.Junction);
                points.Add(edge.Points[i]);
            }
        }
        for (var i = 0; i < ring.Count; i++)
        {
            var (c, r) = ring[i];
            var (nc, nr) = ring[(i + 1) % ring.Count];
            var (pc, pr) = ring[(i + ring.Count - 1) % ring.Count];
            var enter = Port(c, r, ArmTowards(c, r, pc, pr), leaving: false);
            var leave = Port(c, r, ArmTowards(c, r, nc, nr), leaving: true);
            Append(EdgeBetween(enter, leave));
            Append(EdgeBetween(leave, Port(nc, nr, ArmTowards(nc, nr, c, r), leaving: false)));
        }
        // The last point is the first one again: the loop closes along the lane that ends there.
        points.RemoveAt(points.Count - 1);
        return new LanePath(points, junctions);
    }

    private static int ArmTowards(int column, int row, int toColumn, int toRow) =>
        toRow > row ? 0 : toColumn > column ? 1 : toRow < row ? 2 : 3;

    private Edge EdgeBetween(int from, int to)
    {
        foreach (var e in _outgoing[from])
            if (_edges[e].To == to) return _edges[e];
        throw new InvalidOperationException($"no lane from node {from} to node {to}");
    }

    /// <summary>How far <paramref name="point"/> lies from the middle of the nearest lane, on the ground.</summary>
    public float DistanceToLane(Vector3 point)
    {
        var (_, _, nearest) = NearestLane(point, null);
        return Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(nearest.X, nearest.Z));
    }

    /// <summary>How far <paramref name="point"/> lies, on the ground, from the line a careful driver
    /// follows: the middle of a lane between junctions, or a turn's curve across one.</summary>
    public float DistanceToDrivingLine(Vector3 point)
    {
        var flat = point with { Y = 0 };
        var best = float.MaxValue;
        foreach (var edge in _edges)
            for (var i = 1; i < edge.Points.Count; i++)
                best = MathF.Min(best, Vector3.Distance(flat, NearestOnSegment(flat, edge.Points[i - 1], edge.Points[i])));
        return best;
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

    /// <summary>The way across a junction from a port entering along <paramref name="inDir"/> to one
    /// leaving along <paramref name="outDir"/>: straight when they are parallel, else the largest
    /// circular arc that meets both lane lines no nearer the junction than the ports, joined to
    /// them by straight leads where the two ports are not the same distance from the corner.</summary>
    private static Vector3[] Turn(Vector3 start, Vector3 inDir, Vector3 end, Vector3 outDir)
    {
        if (MathF.Abs(Vector3.Dot(inDir, outDir)) > 0.5f) return [start, end];
        // Where the two lane lines cross.
        var corner = MathF.Abs(inDir.X) > 0.5f ? new Vector3(end.X, 0, start.Z) : new Vector3(start.X, 0, end.Z);
        var radius = MathF.Min(Vector3.Distance(start, corner), Vector3.Distance(end, corner));
        var arcStart = corner - inDir * radius;
        var centre = arcStart + outDir * radius;
        var points = new List<Vector3>(TurnSamples + 3) { start };
        for (var i = 0; i <= TurnSamples; i++)
        {
            var angle = i * (MathF.PI / 2) / TurnSamples;
            var point = centre + radius * (-outDir * MathF.Cos(angle) + inDir * MathF.Sin(angle));
            if (Vector3.DistanceSquared(point, points[^1]) > 1e-4f) points.Add(point);
        }
        if (Vector3.DistanceSquared(end, points[^1]) > 1e-4f) points.Add(end);
        return [.. points];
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

    private static Vector3 NearestOnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        return length < 1e-8f ? a : a + ab * Math.Clamp(Vector3.Dot(point - a, ab) / length, 0, 1);
    }

    /// <summary>The edges of the shortest path between two nodes (empty when they are the same), or null.</summary>
    private bool ShortestPath(int start, int goal, List<int> path)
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
        cost[start] = 0;
        var open = _open;
        open.Clear();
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
        path.Clear();
        if (cost[goal] == float.MaxValue) return false;
        for (var n = goal; n != start; n = _edges[via[n]].From) path.Add(via[n]);
        path.Reverse();
        return true;
    }
}
