using System.Numerics;
using Rickshaw.Game.LevelPlay;

namespace Rickshaw.Content.World;

/// <summary>
/// The kerb spots of a town where free-ride fares wait and get out: on both sides of every stretch
/// of road, a third of the way in from each junction, where the sidewalk is clear of the lamp posts
/// in the middle of a block side and of the street trees near its corners. Spots near a fuel point
/// (whose bay would overlap the fare's) or a waving pedestrian are left out.
/// </summary>
public static class KerbSpots
{
    /// <summary>How far along a stretch of road, from its southern or western junction, spots lie.</summary>
    public static readonly float[] Alongs = [0.32f, 0.66f];
    /// <summary>A spot's passenger stands at least this far from a waving pedestrian.</summary>
    public const float ClearOfWaving = 6f;

    public static List<KerbSpot> Of(TownPlan plan)
    {
        var data = plan.Data;
        var fuel = data.FuelPoints.Select(p => plan.Parking(p).Position).ToList();
        var waving = data.WavingSpots.Select(p => plan.Pavement(p).Position).ToList();
        var spots = new List<KerbSpot>();
        foreach (var place in Places(plan))
        {
            var bay = plan.Parking(place);
            var stand = plan.Pavement(place);
            if (fuel.Any(f => Vector3.Distance(f, bay.Position) < LevelLayouts.ClearOfFuelPoints)) continue;
            if (waving.Any(w => Vector3.Distance(w, stand.Position) < ClearOfWaving)) continue;
            spots.Add(new KerbSpot(bay.Position, bay.Rotation, stand.Position, stand.Rotation));
        }
        return spots;
    }

    private static IEnumerable<RoadPlace> Places(TownPlan plan)
    {
        var data = plan.Data;
        for (var column = 0; column < plan.RoadsNorthSouth; column++)
        for (var segment = 0; segment < data.BlocksZ; segment++)
        foreach (var along in Alongs)
        foreach (var heading in new[] { "N", "S" })
            yield return new RoadPlace { Road = $"NS{column}", Segment = segment, Along = along, Heading = heading };
        for (var row = 0; row < plan.RoadsEastWest; row++)
        for (var segment = 0; segment < data.BlocksX; segment++)
        foreach (var along in Alongs)
        foreach (var heading in new[] { "E", "W" })
            yield return new RoadPlace { Road = $"EW{row}", Segment = segment, Along = along, Heading = heading };
    }
}
