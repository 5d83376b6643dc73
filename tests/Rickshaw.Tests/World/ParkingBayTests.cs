using System.Numerics;
using Rickshaw.Game.Roads;

namespace Rickshaw.Tests.World;

/// <summary>The last stretch of a route into a kerb-side bay, however the route comes to it.</summary>
public class ParkingBayTests
{
    // A bay at the origin facing north (+z); the middle of its lane runs 0.55 m to its right (+x),
    // the far lane 4.05 m; a route planned to the bay ends on the lane beside its middle.
    private static readonly Vector3 Beside = new(0.55f, 0, 0);

    public static TheoryData<string, Vector3[]> Arrivals() => new()
    {
        { "down its lane from afar", [new(0.55f, 0, -40)] },
        { "down its lane from just short of it", [new(0.55f, 0, -4)] },
        { "from inside it", [new(0.55f, 0, -1)] },
        { "head-on across from the far lane", [new(4.05f, 0, 40), new(4.05f, 0, 8)] },
        { "backing up to it, just past it", [new(0.55f, 0, 12)] },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void The_route_runs_on_along_the_bay_s_middle_line_past_its_middle_without_doubling_back(string way, Vector3[] before)
    {
        var route = new List<Vector3>(before) { Beside };
        ParkingBay.LeadInto(route, Vector3.Zero, Vector3.UnitZ);

        var arriving = Vector3.Normalize(Beside - before[^1]);
        var (ahead, right) = ParkingBay.Offset(route[^1], Vector3.Zero, Vector3.UnitZ);
        Assert.True(MathF.Abs(right) < 0.01f && MathF.Abs(ahead) < ParkingBay.Length / 2, $"{way}: ends at {route[^1]}, not in the bay on its middle line");
        // Followed to its end, the route takes the rickshaw's middle past the bay's: it stops inside
        // it whichever way it came, however late the driver brakes.
        Assert.True(Vector3.Dot(route[^1], arriving) > 1f, $"{way}: ends at {route[^1]}, short of the bay's middle");
        Assert.Equal(before, route.Take(before.Length));
        for (var i = before.Length; i < route.Count; i++)
            Assert.True(Vector3.Dot(route[i] - route[i - 1], arriving) > 0, $"{way}: turns back at {route[i]}");
    }
}
