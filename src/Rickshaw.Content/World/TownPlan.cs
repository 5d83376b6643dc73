using System.Numerics;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.World;

/// <summary>A position and a facing in the world.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}

/// <summary>A rectangle on the ground (x and z), with the height of its surface.</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ, float Height);

/// <summary>
/// The town's geometry worked out from its data: where the roads, junctions and blocks are and
/// where a named road place lies. North is +Z, east is +X, the ground of the roads is at y = 0 and
/// the town is centred on the origin. Traffic keeps to the left. Its <see cref="Roads"/> feed the
/// game's road network.
/// </summary>
public sealed class TownPlan
{
    public TownPlan(TownData data)
    {
        Data = data;
        Roads = new RoadGrid(data.BlocksX + 1, data.BlocksZ + 1, data.BlockSize + data.RoadWidth, data.RoadWidth, data.LaneWidth);
    }

    public TownData Data { get; }
    /// <summary>The road grid the game's road network is built on.</summary>
    public RoadGrid Roads { get; }
    /// <summary>Distance between the centre lines of neighbouring parallel roads.</summary>
    public float Pitch => Roads.Pitch;
    /// <summary>Roads running north-south (one per column of junctions).</summary>
    public int RoadsNorthSouth => Roads.Columns;
    /// <summary>Roads running east-west (one per row of junctions).</summary>
    public int RoadsEastWest => Roads.Rows;
    public float HalfRoad => Roads.HalfRoad;

    public float RoadX(int column) => Roads.RoadX(column);
    public float RoadZ(int row) => Roads.RoadZ(row);
    public Vector3 Junction(int column, int row) => Roads.Junction(column, row);

    /// <summary>The kind letter of block (x, z), counted from the south-west; the data lists the north row first.</summary>
    public char BlockKind(int x, int z) => Data.Blocks[Data.BlocksZ - 1 - z][x];

    /// <summary>The block's ground between the road edges, sidewalks included.</summary>
    public GroundRect BlockRect(int x, int z) => new(
        RoadX(x) + HalfRoad, RoadZ(z) + HalfRoad, RoadX(x + 1) - HalfRoad, RoadZ(z + 1) - HalfRoad, Data.KerbHeight);

    /// <summary>The unit direction of a heading letter (N, E, S, W).</summary>
    public static Vector3 Direction(string heading) => heading switch
    {
        "N" => Vector3.UnitZ,
        "S" => -Vector3.UnitZ,
        "E" => Vector3.UnitX,
        "W" => -Vector3.UnitX,
        _ => throw new ArgumentException($"'{heading}' is not a heading N, E, S or W", nameof(heading)),
    };

    /// <summary>The point of the road's centre line at the place.</summary>
    public Vector3 CentreLine(RoadPlace place)
    {
        var index = int.Parse(place.Road.AsSpan(2));
        var along = (place.Segment + place.Along) * Pitch;
        return place.Road.StartsWith("NS", StringComparison.Ordinal)
            ? new Vector3(RoadX(index), 0, RoadZ(0) + along)
            : new Vector3(RoadX(0) + along, 0, RoadZ(index));
    }

    /// <summary>A pose on the road at <paramref name="offset"/> to the left of the centre line, facing along the road.</summary>
    public Pose OnRoad(RoadPlace place, float offset)
    {
        var forward = Direction(place.Heading);
        return new Pose(CentreLine(place) + RoadGrid.LeftOf(forward) * offset, SceneObject.LookRotation(forward, Vector3.UnitY));
    }

    /// <summary>The middle of the lane of the place's heading.</summary>
    public Pose Lane(RoadPlace place) => OnRoad(place, Data.LaneWidth / 2);

    /// <summary>Parked at the kerb on the left of the place's heading, facing along the lane.</summary>
    public Pose Parking(RoadPlace place) => OnRoad(place, Data.ParkingOffset);

    /// <summary>On the sidewalk beside the parking spot, on top of the kerb, facing the road.</summary>
    public Pose Pavement(RoadPlace place)
    {
        var forward = Direction(place.Heading);
        var left = RoadGrid.LeftOf(forward);
        var position = CentreLine(place) + left * Data.PavementOffset + new Vector3(0, Data.KerbHeight, 0);
        return new Pose(position, SceneObject.LookRotation(-left, Vector3.UnitY));
    }
}
