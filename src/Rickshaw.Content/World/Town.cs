using System.Numerics;
using Rickshaw.Content.DataFiles;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Navigation;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.World;

/// <summary>
/// The town the levels are played in, built into a scene from data/town.json: the roads with their
/// markings, the blocks with sidewalks, buildings, parks and squares, street props, two fuel
/// stations and the spots where pedestrians stand to wave. Everything but the fuel points is static.
/// </summary>
public sealed class Town
{
    private Town(SceneObject root, TownPlan plan, RoadGraph roads, List<SceneObject> fuelPoints, List<Pose> wavingSpots,
        List<WalkableArea> walkable, List<ViewBlocker> crowns)
    {
        Root = root;
        Crowns = crowns;
        Plan = plan;
        Roads = roads;
        FuelPoints = fuelPoints;
        WavingSpots = wavingSpots;
        Walkable = walkable;
    }

    /// <summary>The object all of the town hangs under.</summary>
    public SceneObject Root { get; }
    public TownPlan Plan { get; }
    public RoadGraph Roads { get; }
    /// <summary>A marker on the lane beside each fuel station: the object a vehicle drives into to
    /// refuel. It is left untagged and without a trigger, for the level to make it a fuel point.</summary>
    public IReadOnlyList<SceneObject> FuelPoints { get; }
    /// <summary>Where a pedestrian stands on the sidewalk to wave at passing rickshaws, facing the road.</summary>
    public IReadOnlyList<Pose> WavingSpots { get; }
    /// <summary>The navigation areas of the ground people may walk on: sidewalks, crossings, parks,
    /// squares and the kerb side of every lane (where passengers get in and out).</summary>
    public IReadOnlyList<WalkableArea> Walkable { get; }
    /// <summary>A ball round each tree's crown: nothing collides with the leaves, but a camera
    /// behind them would see nothing else.</summary>
    public IReadOnlyList<ViewBlocker> Crowns { get; }

    /// <summary>Builds the town of data/town.json.</summary>
    public static Town Build(Scene scene) => Build(scene, DataFile.Load<TownData>(TownData.FileName));

    /// <summary>Builds the town; no lamp, bin, bench or street tree stands on the sidewalk beside
    /// any of <paramref name="bays"/>, so a rickshaw can pull in to the kerb there and a passenger
    /// step straight across to it.</summary>
    public static Town Build(Scene scene, TownData data, IReadOnlyList<Vector3>? bays = null) =>
        Build(scene, new TownPlan(data), bays ?? []);

    /// <summary>Builds the town of a plan worked out already (<see cref="TownLayout"/>).</summary>
    public static Town Build(Scene scene, TownPlan plan, IReadOnlyList<Vector3> bays) =>
        new TownBuilder(scene, plan, bays).Build();

    internal static Town Create(SceneObject root, TownPlan plan, List<SceneObject> fuelPoints, List<Pose> wavingSpots,
        List<WalkableArea> walkable, List<ViewBlocker> crowns) =>
        new(root, plan, new RoadGraph(plan.Roads), fuelPoints, wavingSpots, walkable, crowns);
}
