using System.Numerics;
using Rickshaw.Content.DataFiles;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Roads;

namespace Rickshaw.Content.World;

/// <summary>One story level placed in the town: its poses, the routes between them and its timer.</summary>
public sealed class LevelLayout
{
    public required int Index { get; init; }
    public required string Name { get; init; }
    /// <summary>The rickshaw's start, in the middle of its lane, facing along it.</summary>
    public required Pose Spawn { get; init; }
    /// <summary>The pick trigger's pose: at the kerb, facing along the lane.</summary>
    public required Pose Pick { get; init; }
    /// <summary>The drop trigger's pose: at the kerb, facing along the lane.</summary>
    public required Pose Drop { get; init; }
    /// <summary>Where the passenger waits, on the sidewalk beside the pick point, facing the road.</summary>
    public required Pose PassengerStart { get; init; }
    /// <summary>Along the lanes from the spawn to the pick point.</summary>
    public required IReadOnlyList<Vector3> RouteToPick { get; init; }
    /// <summary>Along the lanes from the pick point to the drop point.</summary>
    public required IReadOnlyList<Vector3> RouteToDrop { get; init; }
    public required float TimerSeconds { get; init; }
    /// <summary>What the timer is worked out from: an unhurried driver's time for the fare, a
    /// stop at a fuel point included when the tank does not last it.</summary>
    public required float ReferenceSeconds { get; init; }
    /// <summary>The fuel gauge at the start, 0..1.</summary>
    public required float StartFuel { get; init; }
    /// <summary>Where the tank must be filled on the way to the pick-up; null when it lasts the fare.</summary>
    public Pose? FuelStop { get; init; }
    public required IReadOnlyList<string> LevelDescription { get; init; }
    public required IReadOnlyList<string> DropDescription { get; init; }
    public required ActorLook PassengerLook { get; init; }
    /// <summary>The tutorial's tips on a first level; null on the others.</summary>
    public TutorialText? Tutorial { get; init; }

    public float RouteLength => RoadGraph.PolylineLength(RouteToPick) + RoadGraph.PolylineLength(RouteToDrop);
}

/// <summary>Places the levels of data/levels.json in a town.</summary>
public static class LevelLayouts
{
    /// <summary>Nothing of a level may lie this near a fuel point, so a fuel stop is always a choice.</summary>
    public const float ClearOfFuelPoints = 15f;
    /// <summary>The spawn, the pick point and the drop point each this far from the next at
    /// least: a level whose passenger boards where the rickshaw starts, or gets off where they
    /// got on, is a slip in the data, not a delivery.</summary>
    public const float LegAtLeast = 20f;

    public static IReadOnlyList<LevelLayout> Load(Town town) => Load(town, DataFile.Load<LevelData>(LevelData.FileName));

    public static IReadOnlyList<LevelLayout> Load(Town town, LevelData data) => Place(data, town.Plan, town.Roads, LevelData.FileName);

    /// <summary>Where the levels' pick and drop bays lie, for the town to keep the kerb beside them
    /// clear. A place the town does not have is left out here; placing the levels reports it.</summary>
    public static List<Vector3> BaySpots(LevelData data, TownPlan plan)
    {
        var spots = new List<Vector3>();
        foreach (var level in data.Levels)
            foreach (var place in new[] { level.Pick, level.Drop })
                if (!plan.Data.ValidatePlace(place).Any()) spots.Add(plan.Parking(place).Position);
        return spots;
    }

    /// <summary>Places checked level data; a place the town does not have stops with a message
    /// naming <paramref name="fileName"/>, the level and the field.</summary>
    public static IReadOnlyList<LevelLayout> Place(LevelData data, TownPlan plan, RoadGraph roads, string fileName)
    {
        var fuel = plan.Data.FuelPoints.Select(p => plan.Parking(p).Position).ToList();
        var layouts = new List<LevelLayout>();
        for (var i = 0; i < data.Levels.Count; i++)
        {
            var level = data.Levels[i];
            var problems = new List<string>();
            foreach (var (field, place) in new[] { ("Spawn", level.Spawn), ("Pick", level.Pick), ("Drop", level.Drop) })
            {
                problems.AddRange(plan.Data.ValidatePlace(place).Select(p => $"Levels[{i}]: {field}: {p}"));
                if (problems.Count > 0) continue;
                var at = plan.Parking(place).Position;
                if (fuel.Any(f => Vector3.Distance(f, at) < ClearOfFuelPoints))
                    problems.Add($"Levels[{i}]: {field}: {place} is within {ClearOfFuelPoints} m of a fuel point");
            }
            if (problems.Count > 0) throw new DataFileException($"data file {fileName}: {string.Join("; ", problems)}");

            var spawn = plan.Lane(level.Spawn);
            var pick = plan.Parking(level.Pick);
            var drop = plan.Parking(level.Drop);
            if (Vector3.Distance(spawn.Position, pick.Position) < LegAtLeast)
                problems.Add($"Levels[{i}]: Spawn: {level.Spawn} is within {LegAtLeast} m of the pick point {level.Pick}");
            if (Vector3.Distance(pick.Position, drop.Position) < LegAtLeast)
                problems.Add($"Levels[{i}]: Drop: {level.Drop} is within {LegAtLeast} m of the pick point {level.Pick}");
            if (problems.Count > 0) throw new DataFileException($"data file {fileName}: {string.Join("; ", problems)}");
            var toPick = roads.FindRoute(spawn.Position, pick.Position, spawn.Forward)
                ?? throw new DataFileException($"data file {fileName}: Levels[{i}]: Pick: no road leads there from the spawn");
            var toDrop = roads.FindRoute(pick.Position, drop.Position, pick.Forward)
                ?? throw new DataFileException($"data file {fileName}: Levels[{i}]: Drop: no road leads there from the pick point");
            ParkingBay.LeadInto(toPick, pick.Position, pick.Forward);
            ParkingBay.LeadInto(toDrop, drop.Position, drop.Forward);
            var timing = data.Timing;
            var length = RoadGraph.PolylineLength(toPick) + RoadGraph.PolylineLength(toDrop);
            var reference = timing.DriveSeconds(length, refuel: false);
            var fuelSeconds = level.StartFuel / GameManager.FuelPerSecond;
            Pose? fuelStop = null;
            // A tank that would not last a player taking the whole timer needs a stop on the way.
            if (fuelSeconds < timing.Factor * reference * level.TimerScale)
            {
                var (stop, viaLength, toStop) = BestFuelStop(plan, roads, spawn, pick, fileName, i);
                if (fuelSeconds < timing.Factor * toStop / timing.ReferenceSpeed + timing.ReserveSeconds)
                    throw new DataFileException($"data file {fileName}: Levels[{i}]: StartFuel: {level.StartFuel} does not last to the nearest fuel point");
                fuelStop = stop;
                length = viaLength + RoadGraph.PolylineLength(toDrop);
                reference = timing.DriveSeconds(length, refuel: true);
            }
            layouts.Add(new LevelLayout
            {
                Index = i,
                Name = level.Name,
                Spawn = spawn,
                Pick = pick,
                Drop = drop,
                PassengerStart = plan.Pavement(level.Pick),
                RouteToPick = toPick,
                RouteToDrop = toDrop,
                TimerSeconds = timing.TimerFor(reference, level.TimerScale),
                ReferenceSeconds = reference,
                StartFuel = level.StartFuel,
                FuelStop = fuelStop,
                LevelDescription = level.LevelDescription,
                DropDescription = level.DropDescription,
                PassengerLook = level.Passenger.AsFare(),
                Tutorial = level.Tutorial,
            });
        }
        return layouts;
    }

    /// <summary>The fuel point that makes the shortest way from the spawn to the pick-up through
    /// it: the point, that way's length, and the length up to the point.</summary>
    private static (Pose Stop, float ViaLength, float ToStop) BestFuelStop(TownPlan plan, RoadGraph roads, Pose spawn, Pose pick,
        string fileName, int level)
    {
        (Pose, float, float)? best = null;
        foreach (var place in plan.Data.FuelPoints)
        {
            var stop = plan.Parking(place);
            if (roads.FindRoute(spawn.Position, stop.Position, spawn.Forward) is not { } there ||
                roads.FindRoute(stop.Position, pick.Position, stop.Forward) is not { } on) continue;
            ParkingBay.LeadInto(on, pick.Position, pick.Forward);
            var toStop = RoadGraph.PolylineLength(there);
            var via = toStop + RoadGraph.PolylineLength(on);
            if (best is null || via < best.Value.Item2) best = (stop, via, toStop);
        }
        return best ?? throw new DataFileException($"data file {fileName}: Levels[{level}]: StartFuel: the tank does not last the fare and no fuel point can be reached");
    }
}
