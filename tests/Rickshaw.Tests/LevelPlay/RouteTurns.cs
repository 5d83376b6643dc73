using System.Numerics;
using Rickshaw.Game.Roads;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>Where a planned route first turns, found from the roads: the junction it turns at,
/// where it enters that junction's square (the first point inside, how far along the route) and
/// the ways it comes in and goes out.</summary>
internal readonly record struct RouteTurn(int Junction, int Entering, float Along, Vector3 In, Vector3 Out)
{
    public bool IsRight => Vector3.Cross(In, Out).Y > 0; // seen from above with north up: north to east

    public static RouteTurn First(List<Vector3> route, RoadGraph roads)
    {
        var along = 0f;
        for (var i = 1; i < route.Count; i++)
        {
            along += Vector3.Distance(route[i - 1], route[i]);
            var j = roads.JunctionAt(route[i]);
            if (j < 0) continue;
            var exit = route.FindIndex(i, p => !roads.InJunction(j, p));
            var inDir = Vector3.Normalize(route[i] - route[i - 1]);
            var outDir = Vector3.Normalize(route[exit] - route[exit - 1]);
            if (Vector3.Dot(inDir, outDir) < 0.5f) return new RouteTurn(j, i, along, inDir, outDir);
        }
        throw new InvalidOperationException("the route does not turn");
    }
}
