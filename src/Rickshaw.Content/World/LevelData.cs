using Rickshaw.Content.DataFiles;

namespace Rickshaw.Content.World;

/// <summary>The story levels as data/levels.json gives them: where each one happens, the help
/// texts, the passenger's look, and how the level timers are worked out.</summary>
public sealed class LevelData : IValidated
{
    public const string FileName = "levels.json";
    public const int LevelCount = 12;

    public LevelTiming Timing = new();
    public List<LevelEntry> Levels = new();

    public IEnumerable<string> Validate()
    {
        foreach (var p in Timing.Validate()) yield return p;
        if (Levels.Count != LevelCount) yield return $"levels: Levels: has {Levels.Count} entries, the story has {LevelCount} levels";
        for (var i = 0; i < Levels.Count; i++)
        {
            var level = Levels[i];
            var where = $"Levels[{i}]";
            if (level is null) { yield return $"{where}: is missing"; continue; }
            if (string.IsNullOrWhiteSpace(level.Name)) yield return $"{where}: Name: is empty";
            else if (Levels.FindIndex(l => l?.Name == level.Name) is var first && first < i)
                yield return $"{where}: Name: '{level.Name}' is already the name of Levels[{first}]";
            if (level.Spawn is null) yield return $"{where}: Spawn: is missing";
            if (level.Pick is null) yield return $"{where}: Pick: is missing";
            if (level.Drop is null) yield return $"{where}: Drop: is missing";
            if (level.LevelDescription.Count < 2) yield return $"{where}: LevelDescription: needs a text for the ride and one for after the delivery";
            for (var t = 0; t < level.LevelDescription.Count; t++)
                if (string.IsNullOrWhiteSpace(level.LevelDescription[t])) yield return $"{where}: LevelDescription[{t}]: is empty";
            if (DataChecks.Range($"{where}: TimerScale", level.TimerScale, 0.5f, 2f) is { } scale) yield return scale;
            if (DataChecks.Range($"{where}: StartFuel", level.StartFuel, 0.05f, 1f) is { } fuel) yield return fuel;
            if (level.Tutorial is { } tips)
                foreach (var (field, text) in tips.Steps())
                    if (string.IsNullOrWhiteSpace(text)) yield return $"{where}: Tutorial: {field}: is empty";
            foreach (var p in ActorLook.Check(level.Passenger, $"{where}: Passenger")) yield return p;
        }
    }
}

/// <summary>
/// A level's timer is Factor × (route length ÷ ReferenceSpeed + ParkSeconds × 2) × the level's
/// TimerScale, rounded to whole seconds. The route runs from the spawn to the pick point and on to
/// the drop point along the roads. ReferenceSpeed is the average speed of an unhurried driver,
/// corners included; the Factor is the slack a player gets on top of that. Boarding and the drop
/// sequence cost no time: the timer holds while the passenger climbs in, and stops once the drop
/// is accepted.
/// </summary>
public sealed class LevelTiming
{
    /// <summary>Metres per second.</summary>
    public float ReferenceSpeed = 8;
    /// <summary>Filling the parking gauge, at the pick and again at the drop.</summary>
    public float ParkSeconds = 2;
    public float Factor = 1.5f;
    /// <summary>Held at a fuel point while the tank fills.</summary>
    public float RefuelSeconds = 10;
    /// <summary>Fuel, in seconds, a level's start must leave in hand on reaching its fuel point.</summary>
    public float ReserveSeconds = 10;

    internal IEnumerable<string> Validate()
    {
        foreach (var p in new[]
        {
            DataChecks.Range("Timing: ReferenceSpeed", ReferenceSpeed, 1, 40),
            DataChecks.Range("Timing: ParkSeconds", ParkSeconds, 0, 30),
            DataChecks.Range("Timing: Factor", Factor, 1, 5),
            DataChecks.Range("Timing: RefuelSeconds", RefuelSeconds, 0, 60),
            DataChecks.Range("Timing: ReserveSeconds", ReserveSeconds, 0, 120),
        })
            if (p is not null) yield return p;
    }

    /// <summary>An unhurried driver's time for a fare of <paramref name="routeLength"/> metres.</summary>
    public float DriveSeconds(float routeLength, bool refuel) =>
        routeLength / ReferenceSpeed + 2 * ParkSeconds + (refuel ? RefuelSeconds : 0);

    public float TimerFor(float driveSeconds, float timerScale) => MathF.Round(Factor * driveSeconds * timerScale);
}

/// <summary>One story level as written in the data file.</summary>
public sealed class LevelEntry
{
    public string Name = "";
    /// <summary>Where the rickshaw starts, in the middle of the lane.</summary>
    public RoadPlace Spawn = null!;
    /// <summary>Where the passenger is picked up: at the kerb; the passenger waits on the sidewalk beside it.</summary>
    public RoadPlace Pick = null!;
    /// <summary>Where the passenger is dropped off, at the kerb.</summary>
    public RoadPlace Drop = null!;
    public float TimerScale = 1;
    /// <summary>The fuel gauge at the start, 0..1. A tank that would not last the fare sends the
    /// player to a fuel point on the way, and the timer allows for the stop.</summary>
    public float StartFuel = 1;
    /// <summary>Help texts by passenger index: the first while the passenger is being carried,
    /// the second once they have been delivered.</summary>
    public List<string> LevelDescription = new();
    public List<string> DropDescription = new();
    public ActorLook Passenger = new();
    /// <summary>On a first level: a tip for each step of the fare; null on the others.</summary>
    public TutorialText? Tutorial;
}

/// <summary>The tutorial's tips, one short sentence for each step of a fare.</summary>
public sealed class TutorialText
{
    public string Drive = "";
    public string FollowToPick = "";
    public string ParkAtPick = "";
    public string FollowToDrop = "";
    public string ParkAtDrop = "";

    internal IEnumerable<(string Field, string Text)> Steps() =>
    [
        (nameof(Drive), Drive), (nameof(FollowToPick), FollowToPick), (nameof(ParkAtPick), ParkAtPick),
        (nameof(FollowToDrop), FollowToDrop), (nameof(ParkAtDrop), ParkAtDrop),
    ];
}
