using System.Numerics;
using Rickshaw.Game.Roads;

namespace Rickshaw.Tests.World;

/// <summary>Planning again from where a rickshaw is, after it missed a turn, cut a corner or ended
/// up facing away: led the short way back, never round a block when a turn-round or a few metres
/// of backing up would do.</summary>
public class RouteFromHereTests
{
    // Four roads each way, 44 m apart: junction (1, 1) stands at (-22, -22).
    private static readonly RoadGrid Grid = new(Columns: 4, Rows: 4, Pitch: 44, RoadWidth: 8, LaneWidth: 3.5f);
    private static readonly RoadGraph Roads = new(Grid);
    private const float Lane = 1.75f; // a lane's middle from the road's centre line
    private const float Kerb = 3.2f;  // a bay's middle from the road's centre line
    private static readonly Vector3 North = Vector3.UnitZ, South = -Vector3.UnitZ, West = -Vector3.UnitX;

    public static TheoryData<string, Vector3, Vector3, Vector3, float> Cases() => new()
    {
        // Heading north on road 1 (keep left: x = -22 - 1.75), it should have turned right onto
        // road 1 east (z = -22 + 1.75) for a bay 20 m past the junction; it ran on 15 m.
        { "overshot a right turn by 15 m", new(-22 - Lane, 0, -22 + 6.5f + 15), North, new(-22 + 6.5f + 20, 0, -22 + Kerb), 70 },
        { "overshot a left turn by 10 m", new(-22 - Lane, 0, -22 + 6.5f + 10), North, new(-22 - 6.5f - 20, 0, -22 - Kerb), 60 },
        // Going south with the bay 22 m behind on the other side of the road.
        { "faces away from the goal", new(-22 + Lane, 0, -10), South, new(-22 - Kerb, 0, 12), 60 },
        // Rolled 12 m past the bay in its own lane.
        { "overshot the bay by 12 m", new(-22 - Lane, 0, 8), North, new(-22 - Kerb, 0, -4), 15 },
        // Going south with the bay ahead at the other kerb.
        { "bay ahead across the road", new(-22 + Lane, 0, 12), South, new(-22 - Kerb, 0, -8), 35 },
        // Cut a turn over the corner's sidewalk, still swinging round into the new road.
        { "cut a left turn's corner", new(-27.5f, 0, -27.5f), Vector3.Normalize(new Vector3(-1, 0, 0.6f)), new(-22 - 6.5f - 20, 0, -22 - Kerb), 30 },
        { "cut a right turn's corner", new(-17f, 0, -27f), Vector3.Normalize(new Vector3(1, 0, 1)), new(-22 + 6.5f + 20, 0, -22 + Kerb), 35 },
        // Nothing to mend: the way on through the next junction stays as it is.
        { "goal ahead round the next turn", new(-22 - Lane, 0, -10), North, new(-22 + 6.5f + 20, 0, 22 + Kerb), 70 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Planned_from_where_the_rickshaw_is_the_way_is_near_the_shortest_sensible_one(string situation, Vector3 at, Vector3 heading, Vector3 goal, float sensible)
    {
        var route = new List<Vector3>();
        Assert.True(Roads.FindRouteFrom(at, heading, goal, route), situation);
        var length = RoadGraph.PolylineLength(route);
        Assert.True(length <= sensible, $"{situation}: {length:F1} m, more than the {sensible} m of the short way");
        Assert.InRange(Vector3.Distance(route[0], at), 0, 8);
        var (end, _) = Roads.LaneAt(goal);
        Assert.InRange(Vector3.Distance(route[^1], end), 0, 0.01f);
    }
}
