/*
 * Holds the traffic settings as plain fields whose initial values are the defaults. Validate
 * yields one message per problem instead of throwing, so an empty sequence means the data passed.
 * A TrafficKind supplies the model, size and cruise speed from which TrafficModels.Build makes a
 * vehicle.
 */
using Rickshaw.Content.DataFiles;

namespace Rickshaw.Content.World;

/// <summary>The town's traffic, read from data/traffic.json.</summary>
public sealed class TrafficData : IValidated
{
    public const string FileName = "traffic.json";
    /// <summary>
    /// TrafficModels.Build draws a name it has no case for as a car, so a new entry needs a case
    /// there too.
    /// </summary>
    public static readonly string[] Models = ["car", "bus", "van", "rickshaw"];

    public int Count = 16;
    public int Seed = 11;
    public int MaxLoopBlocks = 3;
    public List<TrafficKind> Kinds = new();

    public static TrafficData Load() => DataFile.Load<TrafficData>(FileName);

    public IEnumerable<string> Validate()
    {
        if (Count < 0) yield return $"traffic: Count: {Count} is negative";
        if (MaxLoopBlocks < 1) yield return $"traffic: MaxLoopBlocks: {MaxLoopBlocks} is below 1";
        if (Kinds.Count == 0) yield return "traffic: Kinds: is empty";
        for (var i = 0; i < Kinds.Count; i++)
        {
            var k = Kinds[i];
            var where = $"Kinds[{i}]";
            // A null entry is reported and skipped, since the checks below read its fields.
            if (k is null) { yield return $"{where}: is missing"; continue; }
            if (Array.IndexOf(Models, k.Model) < 0) yield return $"{where}: Model: '{k.Model}' is not one of {string.Join(", ", Models)}";
            if (k.Share < 1) yield return $"{where}: Share: {k.Share} is below 1";
            // A null result means the value is in range. The minimum Height of 1 keeps the body
            // collider, height - 0.4, at least 0.6 tall.
            foreach (var p in new[]
            {
                DataChecks.Range($"{where}: CruiseSpeed", k.CruiseSpeed, 2, 15),
                DataChecks.Range($"{where}: Length", k.Length, 2, 12),
                DataChecks.Range($"{where}: Width", k.Width, 1, 2.6f),
                DataChecks.Range($"{where}: Height", k.Height, 1, 4),
            })
                if (p is not null) yield return p;
            // Colors starts empty, so a kind that lists none is reported here.
            if (k.Colors.Count == 0) yield return $"{where}: Colors: is empty";
            foreach (var c in k.Colors)
                if (DataChecks.Color($"{where}: Colors", c) is { } problem) yield return problem;
        }
    }
}

public sealed class TrafficKind
{
    public string Name = "";
    public string Model = "car";
    public int Share = 1;
    public float CruiseSpeed = 8;
    public float Length = 4.2f;
    public float Width = 1.8f;
    public float Height = 1.5f;
    public List<string> Colors = new();
}
