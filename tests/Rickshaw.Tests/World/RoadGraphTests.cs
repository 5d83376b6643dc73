using System.Numerics;
using Rickshaw.Game.Roads;
using Rickshaw.Content.DataFiles;
using Rickshaw.Content.World;
using static Rickshaw.Tests.World.ShippedWorld;

namespace Rickshaw.Tests.World;

/// <summary>The ways across junctions are drawn for a rickshaw to follow: never tighter than it can
/// steer, never over a kerb.</summary>
public class RoadGraphTests
{
    // The stiffest-steering rickshaw turns no tighter than 2.8 m at full lock.
    private const float TightestRadius = 3f;
    // Half the rickshaw's width and a little room: a route nearer a block puts a wheel on its kerb.
    private const float KerbClearance = 1f;

    [Theory]
    [MemberData(nameof(LevelIndexes), MemberType = typeof(ShippedWorld))]
    public void Level_routes_turn_no_tighter_than_a_rickshaw_steers_and_keep_off_the_kerbs(int index)
    {
        var level = Levels[index];
        foreach (var route in new[] { level.RouteToPick, level.RouteToDrop })
        {
            for (var i = 1; i < route.Count - 1; i++)
            {
                var radius = Circumradius(route[i - 1], route[i], route[i + 1]);
                // Only the short steps of a curve describe its radius; long straights meet at the ports.
                if (Vector3.Distance(route[i - 1], route[i]) < 3 && Vector3.Distance(route[i], route[i + 1]) < 3)
                    Assert.True(radius >= TightestRadius, $"level {index}: the route bends at {route[i]} with a radius of {radius:F2} m");
                Assert.True(DistanceToBlocks(route[i]) >= KerbClearance, $"level {index}: route point {route[i]} is {DistanceToBlocks(route[i]):F2} m from a kerb");
            }
        }
    }

    private static float Circumradius(Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var bc = new Vector2(c.X - b.X, c.Z - b.Z);
        var ca = new Vector2(a.X - c.X, a.Z - c.Z);
        var twiceArea = MathF.Abs(ab.X * bc.Y - ab.Y * bc.X);
        return twiceArea < 1e-6f ? float.PositiveInfinity : ab.Length() * bc.Length() * ca.Length() / (2 * twiceArea);
    }

    private static float DistanceToBlocks(Vector3 p)
    {
        var nearest = float.MaxValue;
        for (var x = 0; x < Plan.Data.BlocksX; x++)
        for (var z = 0; z < Plan.Data.BlocksZ; z++)
        {
            var r = Plan.BlockRect(x, z);
            var dx = MathF.Max(0, MathF.Max(r.MinX - p.X, p.X - r.MaxX));
            var dz = MathF.Max(0, MathF.Max(r.MinZ - p.Z, p.Z - r.MaxZ));
            nearest = MathF.Min(nearest, MathF.Sqrt(dx * dx + dz * dz));
        }
        return nearest;
    }
}
