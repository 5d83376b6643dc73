using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.Menu;

/// <summary>
/// The lit stand the menu and the garage show their rickshaws on: a room of floor and back wall, a
/// turning dais with a ring of lamps, the four models on it (all hidden; the screen shows one), and the camera.
/// </summary>
internal static class Showroom
{
    private const float TurnDegreesPerSecond = 18f;
    private static readonly Rgba Wall = new(72, 86, 112);

    /// <summary>The room round the stand: a back wall meeting the floor along a skirting, with lit
    /// panels, so the rickshaw stands in a
    /// showroom rather than over an empty horizon.</summary>
    private static void BuildRoom(Scene scene, float standX)
    {
        const float back = 11f;
        Parts.Box(scene, null, "Back wall", new Vector3(0, 8, back + 0.5f), new Vector3(60, 16, 1), Wall, isStatic: true);
        Parts.Box(scene, null, "Skirting", new Vector3(0, 0.2f, back - 0.05f), new Vector3(60, 0.4f, 0.1f), new Rgba(30, 36, 48), isStatic: true);
        Parts.Box(scene, null, "Wall stripe", new Vector3(0, 4.4f, back - 0.03f), new Vector3(60, 0.12f, 0.06f), new Rgba(120, 136, 166), isStatic: true);
        // Tall lit panels behind the stand, as a showroom's back-lit signs.
        for (var i = -3; i <= 3; i++)
        {
            var x = standX + i * 3.2f;
            Parts.Box(scene, null, "Wall panel", new Vector3(x, 2.2f, back - 0.04f), new Vector3(2.4f, 3.4f, 0.05f),
                i == 0 ? new Rgba(120, 136, 166) : new Rgba(96, 112, 142), isStatic: true);
        }
    }

    /// <summary>Builds the stand; returns the models in the order of the "Bike" key.</summary>
    /// <param name="standX">Where the stand sits across the view: the menus keep their panels beside it.</param>
    public static List<SceneObject> Build(Scene scene, VehicleCatalog catalog, float standX)
    {
        var eye = scene.CreateObject("Main Camera");
        eye.Position = new Vector3(standX - 0.6f, 2.6f, -8.2f);
        eye.LookAt(new Vector3(standX - 0.6f, 1.0f, 0));
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 45;
        camera.Far = 80;
        camera.Background = Wall;

        Parts.Mesh(scene, null, "Floor", MeshShape.Plane, Vector3.Zero, new Vector3(60, 1, 60), new Rgba(58, 62, 72), isStatic: true);
        BuildRoom(scene, standX);
        var stand = Parts.Pivot(scene, null, "Stand", new Vector3(standX, 0, 0));
        Parts.Mesh(scene, stand, "Dais rim", MeshShape.Cylinder, new Vector3(0, 0.09f, 0), new Vector3(4.8f, 0.18f, 4.8f), new Rgba(255, 196, 0), isStatic: true);
        Parts.Mesh(scene, stand, "Dais", MeshShape.Cylinder, new Vector3(0, 0.11f, 0), new Vector3(4.5f, 0.22f, 4.5f), new Rgba(70, 80, 98), isStatic: true);
        // Lamps round the back of the dais light it up as a stage.
        for (var i = 0; i < 7; i++)
        {
            var a = MathF.PI * (0.15f + 0.7f * i / 6f);
            var at = new Vector3(MathF.Cos(a) * 2.6f, 0.32f, MathF.Sin(a) * 2.6f);
            Parts.Mesh(scene, stand, "Lamp", MeshShape.Sphere, at, new Vector3(0.18f), new Rgba(255, 240, 190), isStatic: true);
        }
        var turntable = Parts.Pivot(scene, stand, "Turntable", new Vector3(0, 0.22f, 0));
        turntable.LocalRotation = SceneObject.Euler(0, 205, 0);
        turntable.AddComponent<rotate>().Speed = TurnDegreesPerSecond;

        var models = new List<SceneObject>();
        foreach (var definition in catalog.Models)
        {
            var model = VehicleModels.Build(scene, definition);
            // On show, not on the road: it stands on the dais and ignores the driving keys.
            model.GetComponent<RigidBody>()!.IsKinematic = true;
            model.GetComponent<Rickshaw.Platform.Movement.VehicleController>()!.Enabled = false;
            model.FindChild(VehicleModels.ArrowHolderName)!.SetActive(false);
            model.SetParent(turntable, keepWorldPose: false);
            model.SetActive(false);
            models.Add(model);
        }
        return models;
    }
}
