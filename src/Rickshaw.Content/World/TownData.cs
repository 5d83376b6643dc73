using System.Numerics;
using Rickshaw.Content.DataFiles;
using Rickshaw.Platform.Rendering;

namespace Rickshaw.Content.World;

/// <summary>
/// A place on a road, the way the data files name one: which road, which stretch of it between two
/// junctions, how far along that stretch, and which way a vehicle there faces. Traffic keeps to the
/// left, so the heading also picks the lane: the one beside the kerb on the heading's left.
/// </summary>
public sealed class RoadPlace
{
    /// <summary>"NS" and a column number for a road running north-south, "EW" and a row number for one
    /// running east-west; both counted from 0 at the south-west corner.</summary>
    public string Road = "";
    /// <summary>The stretch between junction <c>Segment</c> and <c>Segment + 1</c>, counted from the
    /// south (NS roads) or the west (EW roads).</summary>
    public int Segment;
    /// <summary>0 at the stretch's southern or western junction, 1 at the other.</summary>
    public float Along = 0.5f;
    /// <summary>"N", "S", "E" or "W": along the road's own direction.</summary>
    public string Heading = "";

    public override string ToString() => $"{Road}/{Segment}@{Along:0.##} {Heading}";
}

/// <summary>The town's layout and looks, read from data/town.json.</summary>
public sealed class TownData : IValidated
{
    public const string FileName = "town.json";

    public int BlocksX = 8;
    public int BlocksZ = 8;
    public float BlockSize = 36;
    public float RoadWidth = 8;
    public float LaneWidth = 3.5f;
    public float SidewalkWidth = 3.5f;
    public float KerbHeight = 0.15f;
    /// <summary>Distance from a road's centre line to where a vehicle parks at the kerb.</summary>
    public float ParkingOffset = 2.3f;
    /// <summary>Distance from a road's centre line to where a pedestrian waits on the sidewalk.</summary>
    public float PavementOffset = 5.6f;
    /// <summary>Zebra crossings on every junction whose column plus row is a multiple of this.</summary>
    public int CrossingEvery = 2;
    /// <summary>Seeds the variation of buildings and trees, so the town is the same on every run.</summary>
    public int Seed = 1;
    /// <summary>One string per row of blocks, the northern row first, one letter per block from the
    /// west: B tall buildings, H houses, P park, S square.</summary>
    public List<string> Blocks = new();
    public TownColors Colors = new();
    public List<RoadPlace> FuelPoints = new();
    public List<RoadPlace> WavingSpots = new();

    public const string BlockKinds = "BHPS";

    public IEnumerable<string> Validate()
    {
        if (BlocksX < 2 || BlocksX > 16) yield return $"town: BlocksX: {BlocksX} is outside 2..16";
        if (BlocksZ < 2 || BlocksZ > 16) yield return $"town: BlocksZ: {BlocksZ} is outside 2..16";
        // Bounded above as well: a town of kilometre blocks builds grids no machine can hold.
        if (DataChecks.Range("town: BlockSize", BlockSize, 16, 80) is { } block) yield return block;
        if (DataChecks.Range("town: LaneWidth", LaneWidth, 2.5f, 5) is { } lane) yield return lane;
        if (!(RoadWidth >= 2 * LaneWidth && RoadWidth <= 4 * LaneWidth)) yield return $"town: RoadWidth: {RoadWidth} is not two to four lanes of {LaneWidth}";
        if (!(SidewalkWidth >= 1.5f && SidewalkWidth * 2 < BlockSize - 4)) yield return $"town: SidewalkWidth: {SidewalkWidth} is outside 1.5..{(BlockSize - 4) / 2}";
        if (!(KerbHeight > 0 && KerbHeight < 0.4f)) yield return $"town: KerbHeight: {KerbHeight} is outside 0..0.4";
        if (!(ParkingOffset > 0 && ParkingOffset < RoadWidth / 2)) yield return $"town: ParkingOffset: {ParkingOffset} is not on the road's half (0..{RoadWidth / 2})";
        if (!(PavementOffset > RoadWidth / 2 && PavementOffset < RoadWidth / 2 + SidewalkWidth)) yield return $"town: PavementOffset: {PavementOffset} is not on the sidewalk ({RoadWidth / 2}..{RoadWidth / 2 + SidewalkWidth})";
        if (CrossingEvery < 1) yield return $"town: CrossingEvery: {CrossingEvery} is below 1";
        if (Blocks.Count != BlocksZ) yield return $"town: Blocks: has {Blocks.Count} rows, BlocksZ is {BlocksZ}";
        for (var row = 0; row < Blocks.Count; row++)
        {
            var line = Blocks[row] ?? "";
            if (line.Length != BlocksX) yield return $"Blocks[{row}]: length: has {line.Length} blocks, BlocksX is {BlocksX}";
            foreach (var c in line)
                if (!BlockKinds.Contains(c)) { yield return $"Blocks[{row}]: kind: '{c}' is not one of {BlockKinds}"; break; }
        }
        foreach (var p in Colors.Validate()) yield return p;
        for (var i = 0; i < FuelPoints.Count; i++)
            foreach (var p in ValidatePlace(FuelPoints[i])) yield return $"FuelPoints[{i}]: {p}";
        for (var i = 0; i < WavingSpots.Count; i++)
            foreach (var p in ValidatePlace(WavingSpots[i])) yield return $"WavingSpots[{i}]: {p}";
        if (FuelPoints.Count != 2) yield return $"town: FuelPoints: has {FuelPoints.Count} entries, the town has 2 fuel points";
    }

    /// <summary>The problems of one road place, each as "field: what is wrong".</summary>
    public IEnumerable<string> ValidatePlace(RoadPlace? place)
    {
        if (place is null) { yield return "place: is missing"; yield break; }
        var road = place.Road ?? "";
        var northSouth = road.StartsWith("NS", StringComparison.Ordinal);
        var eastWest = road.StartsWith("EW", StringComparison.Ordinal);
        if ((!northSouth && !eastWest) || !int.TryParse(road.AsSpan(2), out var index))
        {
            yield return $"Road: '{road}' is not NS or EW followed by a number";
            yield break;
        }
        var roads = northSouth ? BlocksX + 1 : BlocksZ + 1;
        var segments = northSouth ? BlocksZ : BlocksX;
        if (index < 0 || index >= roads) yield return $"Road: '{road}' is outside the town's {roads} roads";
        if (place.Segment < 0 || place.Segment >= segments) yield return $"Segment: {place.Segment} is outside 0..{segments - 1}";
        if (!(place.Along >= 0.15f && place.Along <= 0.85f)) yield return $"Along: {place.Along} is outside 0.15..0.85 (too near a junction)";
        var fits = northSouth ? place.Heading is "N" or "S" : place.Heading is "E" or "W";
        if (!fits) yield return $"Heading: '{place.Heading}' does not run along {road}";
    }
}

/// <summary>The town's palette, as "#rrggbb" strings.</summary>
public sealed class TownColors
{
    public string Road = "#3a3d42";
    public string Marking = "#e8e8e0";
    public string Kerb = "#b9b4a8";
    public string Sidewalk = "#9d968a";
    public string Grass = "#5f9a45";
    public string Plaza = "#c9b48e";
    public string Path = "#c2ad85";
    public string Window = "#2e4a66";
    public string Trunk = "#6b4a2e";
    // Street furniture, the squares' fountains, the boundary wall and the fuel stations.
    public string Wood = "#96643c";
    public string Bin = "#286e3c";
    public string Stone = "#c8c3b9";
    public string Water = "#5aa0d2";
    public string Steel = "#696e76";
    public string LampLight = "#faecb4";
    public string Wall = "#b0a088";
    public string FuelRed = "#c82828";
    public string FuelWhite = "#ebebeb";
    public string FuelPad = "#ff8c00c8";
    public List<string> Buildings = new();
    public List<string> Houses = new();
    public List<string> Roofs = new();
    public List<string> Foliage = new();

    /// <summary>The colours parsed, for the builder; call on checked data.</summary>
    internal TownPalette Parse() => new(
        Rgba.Parse(Road), Rgba.Parse(Marking), Rgba.Parse(Kerb), Rgba.Parse(Sidewalk), Rgba.Parse(Grass), Rgba.Parse(Plaza), Rgba.Parse(Path), Rgba.Parse(Window), Rgba.Parse(Trunk), Rgba.Parse(Wood), Rgba.Parse(Bin), Rgba.Parse(Stone), Rgba.Parse(Water), Rgba.Parse(Steel), Rgba.Parse(LampLight), Rgba.Parse(Wall), Rgba.Parse(FuelRed), Rgba.Parse(FuelWhite), Rgba.Parse(FuelPad),
        [.. Buildings.Select(Rgba.Parse)], [.. Houses.Select(Rgba.Parse)], [.. Roofs.Select(Rgba.Parse)], [.. Foliage.Select(Rgba.Parse)]);

    internal IEnumerable<string> Validate()
    {
        foreach (var (field, value) in Singles())
            if (DataChecks.Color($"Colors: {field}", value) is { } problem) yield return problem;
        foreach (var (field, list) in Lists())
        {
            if (list.Count == 0) yield return $"Colors: {field}: is empty";
            for (var i = 0; i < list.Count; i++)
                if (DataChecks.Color($"Colors: {field}[{i}]", list[i]) is { } problem) yield return problem;
        }
    }

    private IEnumerable<(string, string)> Singles() =>
    [
        (nameof(Road), Road), (nameof(Marking), Marking), (nameof(Kerb), Kerb), (nameof(Sidewalk), Sidewalk),
        (nameof(Grass), Grass), (nameof(Plaza), Plaza), (nameof(Path), Path), (nameof(Window), Window), (nameof(Trunk), Trunk),
        (nameof(Wood), Wood), (nameof(Bin), Bin), (nameof(Stone), Stone), (nameof(Water), Water), (nameof(Steel), Steel),
        (nameof(LampLight), LampLight), (nameof(Wall), Wall), (nameof(FuelRed), FuelRed), (nameof(FuelWhite), FuelWhite), (nameof(FuelPad), FuelPad),
    ];

    private IEnumerable<(string, List<string>)> Lists() =>
        [(nameof(Buildings), Buildings), (nameof(Houses), Houses), (nameof(Roofs), Roofs), (nameof(Foliage), Foliage)];
}

/// <summary>Every colour of the town, parsed from <see cref="TownColors"/>: the one place they are set.</summary>
internal sealed record TownPalette(
    Rgba Road, Rgba Marking, Rgba Kerb, Rgba Sidewalk, Rgba Grass, Rgba Plaza, Rgba Path, Rgba Window, Rgba Trunk, Rgba Wood, Rgba Bin, Rgba Stone, Rgba Water, Rgba Steel, Rgba LampLight, Rgba Wall, Rgba FuelRed, Rgba FuelWhite, Rgba FuelPad,
    Rgba[] Buildings, Rgba[] Houses, Rgba[] Roofs, Rgba[] Foliage);
