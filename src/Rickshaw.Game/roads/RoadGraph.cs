using System.Numerics;

namespace Rickshaw.Game.Roads;

/// <summary>
/// The lanes of the town as a directed graph, for routes that keep to the left. Every junction has
/// a port where each lane enters it and one where each lane leaves it; lane edges run along the
/// road between a leaving port and the next junction's entering port, turn edges cross a junction
/// from an entering port to a leaving port of another arm: straight on, or left or right on a
/// circular arc. The ports stand a little back from the junction's mouth so that even the tight
/// left turn round the kerb corner is an arc a rickshaw can follow at its full lock.
/// Building the graph, the ways it plans (on, round, back up, across) and the loops it gives the
/// traffic all stand on one numbering of the ports, kept here with them; the search itself is
/// <see cref="LaneSearch"/>.
/// </summary>
public sealed class RoadGraph
{
    private const int Arms = 4; // north, east, south, west
    private const int TurnSamples = 8;
    /// <summary>How far back from the junction's mouth a turn begins, metres. A left turn's arc then
    /// has a radius of the lane's distance from the kerb plus this (2.25 + 2.5 m): well over the
    /// 2.8 m the stiffest-steering rickshaw turns at full lock, so it is followed with steering to
    /// spare, and still over a metre clear of the kerb corner it goes round.</summary>
    private const float TurnLead = 2.5f;
    /// <summary>Facing against a lane counts as this much further from it, so a vehicle keeps to its own side.</summary>
    private const float AgainstTheLanePenalty = 4f;
    /// <summary>What turning round on the road is worth in metres driven: slowing, swinging across
    /// both lanes and getting going again take about as long as driving this far.</summary>
    private const float TurnRoundMetres = 30f;
    /// <summary>How far ahead of where it stands a turn-round swings out.</summary>
    private const float TurnRoundLead = 2f;
    private const int TurnRoundSamples = 6;
    /// <summary>Each metre backed up counts as this many driven forward: slow, looking over a shoulder.</summary>
    private const float ReverseWeight = 2f;
    /// <summary>A goal further back than this along the lane is not backed up to.</summary>
    public const float FurthestReverse = 25f;
    /// <summary>What crossing over from the far lane to a goal at the other kerb is worth in metres.</summary>
    private const float CrossOverMetres = 10f;
    /// <summary>How far before the goal the way leaves the far lane to cross over to it.</summary>
    private const float CrossOverLead = 8f;
    private static readonly Vector3[] ArmDirections = [Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX];

    private readonly List<Vector3> _nodes = new();
    private readonly List<LaneEdge> _edges = new();
    private readonly List<List<int>> _outgoing = new();
    /// <summary>For each lane edge the other lane of the same stretch of road, running the other way.</summary>
    private int[] _otherLane = [];
    private readonly LaneSearch _search;
    // The searched path's edges; sized for any town's search up front, so planning makes no garbage.
    private readonly List<int> _path = new(256);
    // Where a search may start and end: on the vehicle's own lane or the other one, at the goal's
    // lane or the one across the road.
    private readonly LaneSpot[] _starts = new LaneSpot[2];
    private readonly LaneSpot[] _goals = new LaneSpot[2];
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
            AddEdge(new LaneEdge(from, to, [_nodes[from], _nodes[to]], junction: -1));
            for (var exit = 0; exit < Arms; exit++)
            {
                if (exit == arm || !HasArm(column, row, exit)) continue;
                var enter = Port(column, row, arm, leaving: false);
                var leave = Port(column, row, exit, leaving: true);
                AddEdge(new LaneEdge(enter, leave, Turn(_nodes[enter], -ArmDirections[arm], _nodes[leave], ArmDirections[exit]),
                    JunctionIndex(column, row)));
            }
        }

        // A leaving port has one way out, along its lane: the lane back is the one leaving the far end.
        _otherLane = new int[_edges.Count];
        for (var e = 0; e < _edges.Count; e++)
        {
            _otherLane[e] = -1;
            if (!_edges[e].IsLane) continue;
            var (column, row, arm) = PortPlace(_edges[e].From);
            var (nc, nr) = Neighbour(column, row, arm);
            _otherLane[e] = _outgoing[Port(nc, nr, Opposite(arm), leaving: true)][0];
        }
        _search = new LaneSearch(_nodes, _edges, _outgoing);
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
        _starts[0] = new LaneSpot(startEdge, startAt, startPoint, 0);
        _goals[0] = new LaneSpot(endEdge, endAt, endPoint, 0);
        if (_search.ShortestPath(_starts.AsSpan(0, 1), _goals.AsSpan(0, 1), _path) is not { })
        {
            route.Clear();
            return false;
        }
        AppendPath(route, startEdge);
        route.Add(endPoint);
        return true;
    }

    /// <summary>
    /// The shortest sensible way, into <paramref name="route"/> (cleared first), for a vehicle that
    /// stands at <paramref name="from"/> facing <paramref name="heading"/> and has somewhere to be:
    /// besides driving on along its lane it may turn round on the road, back up to a goal a few
    /// metres behind it on its lane, or come to the goal along the far lane of the goal's road and
    /// cross over to it, each weighed as the metres of driving it is worth. So a vehicle that
    /// overshot a junction or its goal is led the short way back, not round a block. False, leaving
    /// it empty, when no way exists. Makes no garbage once the graph has searched.
    /// </summary>
    public bool FindRouteFrom(Vector3 from, Vector3 heading, Vector3 to, List<Vector3> route)
    {
        route.Clear();
        var (edge, at, point) = NearestLane(from, heading);
        var (goalEdge, goalAt, goalPoint) = NearestLane(to, null);
        _starts[0] = new LaneSpot(edge, at, point, 0);
        _starts[1] = OtherLaneSpot(edge, point, TurnRoundMetres);
        _goals[0] = new LaneSpot(goalEdge, goalAt, goalPoint, 0);
        _goals[1] = OtherLaneSpot(goalEdge, goalPoint, CrossOverMetres);

        // Along one lane without a junction, or backing up a little to a goal just passed.
        var best = float.MaxValue;
        var (bestStart, bestGoal, reverse) = (-1, -1, false);
        var behind = (at - goalAt) * _edges[edge].Length;
        if (goalEdge == edge && behind > 0 && behind <= FurthestReverse)
            (best, reverse) = (behind * ReverseWeight, true);
        for (var s = 0; s < _starts.Length; s++)
        for (var g = 0; g < _goals.Length; g++)
        {
            var (start, goal) = (_starts[s], _goals[g]);
            if (start.Edge != goal.Edge || start.At > goal.At) continue;
            var cost = start.Extra + (goal.At - start.At) * _edges[start.Edge].Length + goal.Extra;
            if (cost >= best) continue;
            (best, bestStart, bestGoal, reverse) = (cost, s, g, false);
        }
        var viaJunctions = false;
        if (_search.ShortestPath(_starts, _goals, _path) is { } found && found.Cost < best)
            (bestStart, bestGoal, reverse, viaJunctions) = (found.Start, found.Goal, false, true);
        else if (best == float.MaxValue) return false;

        route.Add(point);
        if (reverse)
        {
            route.Add(goalPoint);
            return true;
        }
        if (bestStart == 1) AppendTurnRound(route, edge, _starts[1].Point);
        if (viaJunctions) AppendPath(route, _starts[bestStart].Edge);
        if (bestGoal == 1)
        {
            // Leave the far lane a little before the goal, unless the way joins that lane nearer still.
            var far = _goals[1];
            var lane = _edges[far.Edge];
            var joinedAt = viaJunctions ? 0 : _starts[bestStart].At;
            var leaveAt = MathF.Max(far.At - CrossOverLead / lane.Length, joinedAt);
            var leave = Vector3.Lerp(lane.Points[0], lane.Points[1], leaveAt);
            if (Vector3.DistanceSquared(leave, route[^1]) > 0.25f) route.Add(leave);
        }
        route.Add(goalPoint);
        return true;
    }

    private LaneSpot OtherLaneSpot(int edge, Vector3 point, float extra)
    {
        var other = _otherLane[edge];
        var a = _edges[other].Points[0];
        var ab = _edges[other].Points[1] - a;
        var at = Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0, 1);
        return new LaneSpot(other, at, a + ab * at, extra);
    }

    /// <summary>Adds the way from where the route stands on <paramref name="edge"/> round to
    /// <paramref name="onOtherLane"/>: a little on, then a half circle across the road.</summary>
    private void AppendTurnRound(List<Vector3> route, int edge, Vector3 onOtherLane)
    {
        var from = route[^1];
        var points = _edges[edge].Points;
        var forward = Vector3.Normalize(points[1] - points[0]);
        var centre = (from + onOtherLane) / 2 + forward * TurnRoundLead;
        var outward = from - (from + onOtherLane) / 2;
        var radius = outward.Length();
        if (radius < 1e-3f) return;
        outward /= radius;
        for (var i = 0; i <= TurnRoundSamples; i++)
        {
            var angle = i * MathF.PI / TurnRoundSamples;
            route.Add(centre + radius * (outward * MathF.Cos(angle) + forward * MathF.Sin(angle)));
        }
        route.Add(onOtherLane);
    }

    /// <summary>Adds the searched path: from the end of <paramref name="startEdge"/> through the junctions.</summary>
    private void AppendPath(List<Vector3> route, int startEdge)
    {
        route.Add(_nodes[_edges[startEdge].To]);
        foreach (var e in _path)
        {
            var points = _edges[e].Points;
            for (var i = 1; i < points.Count; i++) route.Add(points[i]);
        }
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
        void Append(LaneEdge edge)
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

    private LaneEdge EdgeBetween(int from, int to)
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

    private (int Column, int Row, int Arm) PortPlace(int port)
    {
        var junction = port / (Arms * 2);
        return (junction % _columns, junction / _columns, port / 2 % Arms);
    }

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

    private void AddEdge(LaneEdge edge)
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
}
