using Rickshaw.Content.DataFiles;

namespace Rickshaw.Content.World;

/// <summary>The four rickshaw models, read from data/vehicles.json, indexed like the "Bike" key.</summary>
public sealed class VehicleCatalog : IValidated
{
    public const string FileName = "vehicles.json";
    public const int ModelCount = 4;

    public List<VehicleDefinition> Models = new();

    public static VehicleCatalog Load() => DataFile.Load<VehicleCatalog>(FileName);

    public IEnumerable<string> Validate()
    {
        if (Models.Count != ModelCount) yield return $"vehicles: Models: has {Models.Count} entries, the game has {ModelCount} models";
        for (var i = 0; i < Models.Count; i++)
        {
            var m = Models[i];
            var where = $"Models[{i}]";
            if (m is null) { yield return $"{where}: is missing"; continue; }
            if (string.IsNullOrWhiteSpace(m.Name)) yield return $"{where}: Name: is empty";
            else if (Models.FindIndex(o => o?.Name == m.Name) is var first && first < i)
                yield return $"{where}: Name: '{m.Name}' is already the name of Models[{first}]";
            if (m.Price < 0) yield return $"{where}: Price: {m.Price} is negative";
            foreach (var p in m.Stats.Validate($"{where}: Stats")) yield return p;
            foreach (var p in m.Tuning.Validate($"{where}: Tuning")) yield return p;
            foreach (var p in m.Look.Validate($"{where}: Look")) yield return p;
        }
    }
}

/// <summary>One rickshaw model: what the menu shows, how it drives and how it looks.</summary>
public sealed class VehicleDefinition
{
    public string Name = "";
    /// <summary>Coins to buy it; the first model is owned from the start.</summary>
    public int Price;
    public VehicleStats Stats = new();
    public VehicleTuning Tuning = new();
    public VehicleLook Look = new();
}

/// <summary>The menu's stat bars, 0 to 1. They follow the tuning: a longer bar is a better value.</summary>
public sealed class VehicleStats
{
    public float Acceleration;
    public float Handling;
    public float TopSpeed;

    internal IEnumerable<string> Validate(string where)
    {
        foreach (var p in new[]
        {
            DataChecks.Range($"{where}: Acceleration", Acceleration, 0, 1),
            DataChecks.Range($"{where}: Handling", Handling, 0, 1),
            DataChecks.Range($"{where}: TopSpeed", TopSpeed, 0, 1),
        })
            if (p is not null) yield return p;
    }
}

/// <summary>How the model drives: the vehicle controller's tuning.</summary>
public sealed class VehicleTuning
{
    /// <summary>Kilograms, with the driver.</summary>
    public float Mass = 350;
    /// <summary>Metres per second squared at full throttle on the flat.</summary>
    public float Acceleration = 3;
    /// <summary>Metres per second.</summary>
    public float TopSpeed = 12;
    /// <summary>0..1: how sharply it turns and how well its tyres hold sideways.</summary>
    public float Handling = 0.5f;

    internal IEnumerable<string> Validate(string where)
    {
        foreach (var p in new[]
        {
            DataChecks.Range($"{where}: Mass", Mass, 100, 2000),
            DataChecks.Range($"{where}: Acceleration", Acceleration, 0.5f, 15),
            DataChecks.Range($"{where}: TopSpeed", TopSpeed, 3, 40),
            DataChecks.Range($"{where}: Handling", Handling, 0, 1),
        })
            if (p is not null) yield return p;
    }
}

/// <summary>The model's colours and shape variant.</summary>
public sealed class VehicleLook
{
    public const string Styles = "classic, cargo, sport, deluxe";

    public string Body = "#2f8f3a";
    public string Canopy = "#1c1c1c";
    public string Trim = "#f2c200";
    public string Seat = "#5a2418";
    /// <summary>classic: rounded canopy; cargo: flat roof with a rack; sport: low roof and stripes;
    /// deluxe: chrome, side curtains and a roof sign.</summary>
    public string Style = "classic";
    public float WheelRadius = 0.26f;

    internal IEnumerable<string> Validate(string where)
    {
        foreach (var p in new[]
        {
            DataChecks.Color($"{where}: Body", Body),
            DataChecks.Color($"{where}: Canopy", Canopy),
            DataChecks.Color($"{where}: Trim", Trim),
            DataChecks.Color($"{where}: Seat", Seat),
            DataChecks.Range($"{where}: WheelRadius", WheelRadius, 0.18f, 0.34f),
            Style is "classic" or "cargo" or "sport" or "deluxe" ? null : $"{where}: Style: '{Style}' is not one of {Styles}",
        })
            if (p is not null) yield return p;
    }
}
