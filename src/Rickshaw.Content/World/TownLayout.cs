using System.Numerics;
using Rickshaw.Content.DataFiles;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Roads;

namespace Rickshaw.Content.World;

/// <summary>
/// What the gameplay scene is laid out from and no attempt at a level changes: the town's plan,
/// where the levels' bays lie, the twelve levels placed with their routes, and the kerb spots fares
/// wait at. It is worked out once per process, since the scene is built again for every attempt;
/// each attempt still builds its own objects, bodies and road network from it, and copies what
/// its components may change, so nothing one attempt did reaches the next.
/// </summary>
public sealed class TownLayout
{
    private static readonly Lazy<TownLayout> Shipped = new(() =>
        new TownLayout(DataFile.Load<TownData>(TownData.FileName), DataFile.Load<LevelData>(LevelData.FileName)));

    private TownLayout(TownData town, LevelData levels)
    {
        Plan = new TownPlan(town);
        Bays = LevelLayouts.BaySpots(levels, Plan);
        // A road network of its own for the routes: the scenes' networks are theirs, each with
        // its own search state.
        Levels = LevelLayouts.Place(levels, Plan, new RoadGraph(Plan.Roads), LevelData.FileName);
        FareSpots = KerbSpots.Of(Plan);
    }

    /// <summary>The layout of the shipped data files.</summary>
    public static TownLayout Load() => Shipped.Value;

    public TownPlan Plan { get; }
    /// <summary>Where the levels' pick and drop bays lie: the town keeps the kerb beside them clear.</summary>
    public IReadOnlyList<Vector3> Bays { get; }
    public IReadOnlyList<LevelLayout> Levels { get; }
    public IReadOnlyList<KerbSpot> FareSpots { get; }
}
