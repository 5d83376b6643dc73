using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Game.Passengers;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// Puts the town's traffic into a scene: the vehicles of data/traffic.json, each on a loop of
/// roads of its own, set down on the lanes apart from each other and from the places given to
/// keep clear (where the player's rickshaw starts), and the control that keeps them apart.
/// </summary>
public static class TownTraffic
{
    /// <summary>Vehicles start at least this far apart, and this far from a place kept clear.</summary>
    private const float StartSpacing = 14f;
    private const int TriesPerVehicle = 400;
    /// <summary>Longer than this, metres, a vehicle takes only right turns.</summary>
    private const float LongVehicle = 6f;
    /// <summary>A loop passes near a place when its roads come this close to it, metres.</summary>
    private const float NearReach = 50f;

    public static TrafficControl Build(Scene scene, RoadGraph roads, int minimapLayer, IReadOnlyList<Vector3> keepClear,
        int? count = null, IReadOnlyList<Vector3>? around = null)
    {
        var data = TrafficData.Load();
        var root = scene.CreateObject("Traffic");
        var control = root.AddComponent<TrafficControl>();
        control.Roads = roads;
        Add(scene, control, data, count ?? data.Count, minimapLayer, keepClear, around);
        return control;
    }

    /// <summary>Adds <paramref name="count"/> more vehicles to a town's traffic, clear of those in it.
    /// Outside a scene build, call it between <see cref="Scene.BeginBuild"/> and <see cref="Scene.EndBuild"/>.</summary>
    /// <remarks>With places <paramref name="around"/> (where a level is played), two vehicles in
    /// three go round a loop that passes near one of them: the town is large, and traffic spread
    /// evenly over all of it is traffic the player hardly meets.</remarks>
    public static void Add(Scene scene, TrafficControl control, TrafficData data, int count, int minimapLayer,
        IReadOnlyList<Vector3> keepClear, IReadOnlyList<Vector3>? around = null)
    {
        var random = new Random(data.Seed + control.Cars.Count);
        var turns = new List<TrafficKind>();
        foreach (var kind in data.Kinds)
            for (var i = 0; i < kind.Share; i++) turns.Add(kind);
        var taken = new List<Vector3>(keepClear);
        foreach (var car in control.Cars) taken.Add(car.Path.PointAt(car.StartAlong));
        var first = control.Cars.Count;
        for (var i = first; i < first + count; i++)
        {
            var kind = turns[i % turns.Count];
            Vector3? near = around is { Count: > 0 } && i % 3 != 2 ? around[i % around.Count] : null;
            if (!FindStart(control.Roads, data.MaxLoopBlocks, random, kind, taken, near, out var path, out var along)) continue;
            var color = Rgba.Parse(kind.Colors[random.Next(kind.Colors.Count)]);
            // Each vehicle is a root of the scene: its pose is read many times a frame, and a root's is
            // read without working through a parent.
            var vehicle = TrafficModels.Build(scene, null, $"{kind.Name}{i}", kind, color, minimapLayer);
            var driver = vehicle.GetComponent<TrafficDriver>()!;
            driver.Path = path;
            driver.StartAlong = along;
            control.Cars.Add(driver);
            taken.Add(path.PointAt(along));
        }
    }

    /// <summary>A loop and a place on it, in a lane between junctions and clear of what is placed.</summary>
    private static bool FindStart(RoadGraph roads, int maxBlocks, Random random, TrafficKind kind, List<Vector3> taken,
        Vector3? near, out LanePath path, out float along)
    {
        path = null!;
        along = 0;
        for (var attempt = 0; attempt < TriesPerVehicle; attempt++)
        {
            var wide = random.Next(1, Math.Min(maxBlocks, roads.Columns - 1) + 1);
            var high = random.Next(1, Math.Min(maxBlocks, roads.Rows - 1) + 1);
            var west = random.Next(0, roads.Columns - wide);
            var south = random.Next(0, roads.Rows - high);
            if (near is { } place && DistanceToRing(roads, west, south, west + wide, south + high, place) > NearReach) continue;
            // A long vehicle's ends swing out of its lane on a tight left turn, into the lane beside
            // it where others wait; it goes round clockwise, on the wide right turns, swinging kerbward.
            var clockwise = random.Next(2) == 0 || kind.Length > LongVehicle;
            path = roads.Loop(west, south, west + wide, south + high, clockwise);
            along = (float)random.NextDouble() * path.Length;
            var segment = path.SegmentAt(along);
            if (path.JunctionOf(segment) >= 0) continue;
            // Whole on its stretch of lane, clear of the junctions at both ends.
            var into = path.Ahead(path.StartOf(segment), along);
            if (into < kind.Length || path.LengthOf(segment) - into < kind.Length) continue;
            var at = path.PointAt(along);
            var clear = true;
            foreach (var p in taken)
                if (Vector3.DistanceSquared(p, at) < StartSpacing * StartSpacing) { clear = false; break; }
            if (clear) return true;
        }
        return false;
    }

    /// <summary>Places every few metres along the first <paramref name="metres"/> of
    /// <paramref name="route"/>: kept clear, they leave a rickshaw setting off along it an empty
    /// road ahead, instead of one that starts stuck behind slower traffic.</summary>
    public static IEnumerable<Vector3> AlongTheStart(IReadOnlyList<Vector3> route, float metres)
    {
        var travelled = 0f;
        for (var i = 1; i < route.Count && travelled < metres; i++)
        {
            var (a, b) = (route[i - 1], route[i]);
            var length = Vector3.Distance(a, b);
            for (var at = 0f; at < length && travelled + at < metres; at += StartSpacing / 2)
                yield return Vector3.Lerp(a, b, at / length);
            travelled += length;
        }
    }

    /// <summary>How far <paramref name="place"/> is from the nearest road of the rectangle of roads.</summary>
    private static float DistanceToRing(RoadGraph roads, int west, int south, int east, int north, Vector3 place)
    {
        var sw = roads.JunctionCentre(roads.JunctionIndex(west, south));
        var ne = roads.JunctionCentre(roads.JunctionIndex(east, north));
        var dx = MathF.Max(MathF.Max(sw.X - place.X, place.X - ne.X), 0);
        var dz = MathF.Max(MathF.Max(sw.Z - place.Z, place.Z - ne.Z), 0);
        if (dx > 0 || dz > 0) return MathF.Sqrt(dx * dx + dz * dz);
        return MathF.Min(MathF.Min(place.X - sw.X, ne.X - place.X), MathF.Min(place.Z - sw.Z, ne.Z - place.Z));
    }
}
