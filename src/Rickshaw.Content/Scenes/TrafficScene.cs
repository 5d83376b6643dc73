using Rickshaw.Content.World;
using Rickshaw.Game.Passengers;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.Scenes;

/// <summary>The town with its traffic and no player: for long runs that watch the traffic alone,
/// and for a look at it from above.</summary>
public static class TrafficScene
{
    public const string Name = "Traffic";

    /// <summary>A builder for the town with <paramref name="vehicles"/> traffic vehicles (the data's
    /// number when null) and a watch on them.</summary>
    public static Action<Scene> Build(int? vehicles = null) => scene =>
    {
        var town = Town.Build(scene);
        town.Root.AddComponent<RoadNetwork>().Roads = town.Roads;
        var control = TownTraffic.Build(scene, town.Roads, GameSetup.LineRenderLayer, [], vehicles);
        control.Object.AddComponent<TrafficWatch>().Control = control;
        var eye = scene.CreateObject("Overview");
        eye.SetPositionAndRotation(new System.Numerics.Vector3(0, 260, -150), SceneObject.Euler(60, 0, 0));
        eye.AddComponent<Camera>().Far = 700;
    };
}
