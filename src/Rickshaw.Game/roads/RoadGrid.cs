using System.Numerics;

namespace Rickshaw.Game.Roads;

/// <summary>
/// A town's roads as the game needs them: a square grid of two-lane roads, <see cref="Columns"/>
/// running north-south and <see cref="Rows"/> east-west, <see cref="Pitch"/> metres apart between
/// centre lines, crossing at junctions, the grid centred on the origin. North is +Z, east is +X;
/// traffic keeps to the left.
/// </summary>
public sealed record RoadGrid(int Columns, int Rows, float Pitch, float RoadWidth, float LaneWidth)
{
    public float HalfRoad => RoadWidth / 2;

    /// <summary>The centre line of north-south road <paramref name="column"/>, counted from the west.</summary>
    public float RoadX(int column) => (column - (Columns - 1) / 2f) * Pitch;

    /// <summary>The centre line of east-west road <paramref name="row"/>, counted from the south.</summary>
    public float RoadZ(int row) => (row - (Rows - 1) / 2f) * Pitch;

    public Vector3 Junction(int column, int row) => new(RoadX(column), 0, RoadZ(row));

    /// <summary>The horizontal direction on the left of someone facing <paramref name="forward"/>.</summary>
    public static Vector3 LeftOf(Vector3 forward) => -Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
}
