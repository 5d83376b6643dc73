using Rickshaw.Content.DataFiles;
using Rickshaw.Platform.Rendering;

namespace Rickshaw.Content.World;

/// <summary>How a person looks: colours as "#rrggbb", a height factor and a long skirt or not.</summary>
public sealed class ActorLook
{
    public string Skin = "#b07a55";
    public string Hair = "#1e1a18";
    public string Shirt = "#3c6fb0";
    public string Trousers = "#2e2e38";
    public string Shoes = "#2a1f1a";
    /// <summary>1 is about 1.7 m tall.</summary>
    public float Height = 1f;
    /// <summary>A long skirt or kurta over the legs.</summary>
    public bool Skirt;

    /// <summary>This look as a fare wears it: the shirt, and a skirt or kurta over the legs, in their
    /// own hue but strong and bright, so a fare waiting on the grey pavement is seen from down the
    /// street. White, black and grey stay as they are: they have no hue to strengthen.</summary>
    public ActorLook AsFare() => new()
    {
        Skin = Skin,
        Hair = Hair,
        Shirt = Vivid(Shirt),
        Trousers = Skirt ? Vivid(Trousers) : Trousers,
        Shoes = Shoes,
        Height = Height,
        Skirt = Skirt,
    };

    private const float FareSaturation = 0.7f;
    private const float FareBrightness = 0.9f;
    // Below this a colour reads as white, black or grey.
    private const float Neutral = 0.25f;

    private static string Vivid(string hex)
    {
        var c = Rgba.Parse(hex);
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        if (max <= 0 || (max - min) / max < Neutral) return hex;
        var saturation = MathF.Max((max - min) / max, FareSaturation);
        var value = MathF.Max(max, FareBrightness);
        // Each channel keeps its place between the darkest and the brightest, so the hue stays.
        byte Channel(float x) => (byte)MathF.Round(255 * value * (1 - saturation * (max - x) / (max - min)));
        return $"#{Channel(r):x2}{Channel(g):x2}{Channel(b):x2}";
    }

    /// <summary>The problems of a look read from a data file, each as "entry: field: what is wrong".</summary>
    internal static IEnumerable<string> Check(ActorLook? look, string where) =>
        look is null ? [$"{where}: look: is missing"] : look.Validate(where);

    private IEnumerable<string> Validate(string where)
    {
        foreach (var p in new[]
        {
            DataChecks.Color($"{where}: Skin", Skin),
            DataChecks.Color($"{where}: Hair", Hair),
            DataChecks.Color($"{where}: Shirt", Shirt),
            DataChecks.Color($"{where}: Trousers", Trousers),
            DataChecks.Color($"{where}: Shoes", Shoes),
            DataChecks.Range($"{where}: Height", Height, 0.8f, 1.15f),
        })
            if (p is not null) yield return p;
    }
}

/// <summary>The looks of the people who are not a level's passenger (data/actors.json): the
/// driver of the story scenes and the pedestrians of the town.</summary>
public sealed class ActorLooks : IValidated
{
    public const string FileName = "actors.json";

    public ActorLook Driver = new();
    public ActorLook CallerPassenger = new();
    public List<ActorLook> Pedestrians = new();

    public static ActorLooks Load() => DataFile.Load<ActorLooks>(FileName);

    public IEnumerable<string> Validate()
    {
        foreach (var p in ActorLook.Check(Driver, "Driver")) yield return p;
        foreach (var p in ActorLook.Check(CallerPassenger, "CallerPassenger")) yield return p;
        if (Pedestrians.Count == 0) yield return "actors: Pedestrians: is empty";
        for (var i = 0; i < Pedestrians.Count; i++)
            foreach (var p in ActorLook.Check(Pedestrians[i], $"Pedestrians[{i}]")) yield return p;
    }
}
