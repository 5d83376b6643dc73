using System.Numerics;
using Rickshaw.Game.Roads;
using Rickshaw.Content.DataFiles;
using Rickshaw.Content.World;

namespace Rickshaw.Tests.World;

/// <summary>The town, roads and levels as the game ships them, loaded once for the tests that
/// check the shipped world rather than a fixture.</summary>
internal static class ShippedWorld
{
    public static readonly TownPlan Plan = new(DataFile.Load<TownData>(TownData.FileName));
    public static readonly RoadGraph Roads = new(Plan.Roads);
    public static readonly IReadOnlyList<LevelLayout> Levels =
        LevelLayouts.Place(DataFile.Load<LevelData>(LevelData.FileName), Plan, Roads, LevelData.FileName);

    /// <summary>Whether a route ends inside the bay at <paramref name="centre"/>, on its middle line:
    /// where a player keeping to the marking has the rickshaw parked.</summary>
    public static bool EndsInTheBay(IReadOnlyList<Vector3> route, Vector3 centre, Vector3 forward)
    {
        var (ahead, right) = ParkingBay.Offset(route[^1], centre, forward);
        return MathF.Abs(ahead) < ParkingBay.Length / 2 && MathF.Abs(right) < 0.1f;
    }

    public static TheoryData<int> LevelIndexes()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < LevelData.LevelCount; i++) data.Add(i);
        return data;
    }
}
