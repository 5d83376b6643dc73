using System.Numerics;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.World;

/// <summary>
/// The low-poly traffic vehicles: cars, buses, vans and other rickshaws, each made of a few boxes
/// and cylinders at its kind's size. A vehicle's root is on the ground between its axles, facing
/// +Z, with a solid body, a halting zone ahead of it, its wheels, lamps and its minimap mark.
/// </summary>
public static class TrafficModels
{
    public const string TrafficTag = "Traffic";
    private static readonly Rgba Glass = new(40, 58, 78);
    private static readonly Rgba Tyre = new(28, 28, 30);
    private static readonly Rgba Headlamp = new(250, 240, 200);
    private static readonly Rgba Canopy = new(24, 24, 24);
    // The zone reaches this far ahead of the nose, and this far across the lane's kerb side, where a
    // rickshaw parked in a bay stands.
    private const float ZoneReach = 3f;
    private const float ZoneKerbSide = 0.3f;
    // As high as the other minimap signs: no driving view looks up that far.
    private const float MapMarkHeight = 100f;
    private const float TyreWidth = 0.26f;

    /// <summary>Builds one vehicle of <paramref name="kind"/> in <paramref name="color"/>, the
    /// driver's speeds and size set from the kind.</summary>
    public static SceneObject Build(Scene scene, SceneObject? parent, string name, TrafficKind kind, Rgba color, int minimapLayer)
    {
        var root = scene.CreateObject(name, parent);
        root.Tag = TrafficTag;
        root.Layer = GameSetup.VehicleLayer;
        var length = kind.Length;
        var width = kind.Width;
        var height = kind.Height;
        // The body stands clear of the road and kerbs, so it only ever meets other vehicles.
        var body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0, height / 2 + 0.2f, 0);
        body.Size = new Vector3(width, height - 0.4f, length);

        var zone = scene.CreateObject("StopZone", root);
        zone.Layer = GameSetup.TriggerLayer;
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The zone halts the vehicle for the player's rickshaw only, which always moves with a body.
        trigger.MeetsStatic = false;
        trigger.Size = new Vector3(width + 2 * ZoneKerbSide, 1.6f, ZoneReach);
        // Keeping left, the kerb is on the vehicle's left (-x).
        trigger.Center = new Vector3(-ZoneKerbSide / 2, 1.3f, length / 2 + ZoneReach / 2);

        root.AddComponent<WaypointMover>().TurnRate = 240;
        // The stop parameter is there from the start, so setting it in play stores into room made now.
        root.AddComponent<Animator>().SetBool(TrafficHandler.StopParameter, false);
        root.AddComponent<TrafficHandler>();
        var driver = root.AddComponent<TrafficDriver>();
        driver.CruiseSpeed = kind.CruiseSpeed;
        driver.HalfLength = length / 2;
        driver.HalfWidth = width / 2;
        var lights = root.AddComponent<BrakeLights>();

        var model = Parts.Pivot(scene, root, "Model", Vector3.Zero);
        var wheelRadius = kind.Model switch { "bus" => 0.5f, "rickshaw" => 0.27f, _ => 0.34f };
        driver.WheelRadius = wheelRadius;
        switch (kind.Model)
        {
            case "bus": Bus(scene, model, length, width, height, color); break;
            case "van": Van(scene, model, length, width, height, color); break;
            case "rickshaw": Rickshaw(scene, model, length, width, height, color); break;
            default: Car(scene, model, length, width, height, color); break;
        }

        // Wheels: three on a rickshaw (one in front), four elsewhere.
        var axle = length / 2 - MathF.Max(0.7f, length * 0.18f);
        var track = width / 2 - 0.12f;
        var spots = kind.Model == "rickshaw"
            ? new[] { new Vector3(0, wheelRadius, axle), new Vector3(-track, wheelRadius, -axle), new Vector3(track, wheelRadius, -axle) }
            : [new Vector3(-track, wheelRadius, axle), new Vector3(track, wheelRadius, axle), new Vector3(-track, wheelRadius, -axle), new Vector3(track, wheelRadius, -axle)];
        // Seen from afar each wheel is a square tyre that does not turn.
        model.AddComponent<FarForm>().Deviation = Parts.FarSquareDeviation * wheelRadius;
        var farWheel = new Vector3(TyreWidth, 2 * wheelRadius * Parts.FarSquareSide, 2 * wheelRadius * Parts.FarSquareSide);
        for (var i = 0; i < spots.Length; i++)
        {
            var pivot = Parts.Pivot(scene, model, $"Wheel{i}", spots[i]);
            Parts.InForm(Parts.Mesh(scene, pivot, "Tyre", MeshShape.Cylinder, Vector3.Zero, new Vector3(2 * wheelRadius, TyreWidth, 2 * wheelRadius), Tyre,
                rotation: SceneObject.Euler(0, 0, 90)), ModelForm.Full);
            Parts.InForm(Parts.Box(scene, model, "FarTyre", spots[i], farWheel, Tyre), ModelForm.Far);
            driver.Wheels.Add(pivot);
        }

        // Lamps: head lamps in front, brake lamps at the back that the stop animation lights.
        var lampY = kind.Model == "bus" ? 0.9f : height * 0.42f;
        var lampX = width / 2 - 0.25f;
        foreach (var x in new[] { -lampX, lampX })
        {
            Parts.Box(scene, model, "HeadLamp", new Vector3(x, lampY, length / 2 + 0.01f), new Vector3(0.3f, 0.16f, 0.06f), Headlamp);
            var brake = Parts.Box(scene, model, "BrakeLamp", new Vector3(x, lampY, -length / 2 - 0.01f), new Vector3(0.3f, 0.16f, 0.06f), lights.Off);
            lights.Lamps.Add(brake.GetComponent<MeshRenderer>()!);
        }

        // Outside the model's far form, so it stays under the vehicle at any distance.
        Parts.Shadow(scene, root, Vector3.Zero, width + 0.5f, length + 0.6f);

        // Its mark on the minimap, high above the roofs where only the map's camera sees it.
        Parts.Mesh(scene, root, "MapMark", MeshShape.Box, new Vector3(0, MapMarkHeight, 0),
            new Vector3(width + 1.2f, 0.3f, length + 1.2f), Parts.Shade(color, 1.15f), layer: minimapLayer);
        return root;
    }

    private static void Car(Scene scene, SceneObject model, float length, float width, float height, Rgba color)
    {
        var sill = 0.3f;
        var lower = height * 0.45f;
        Parts.Box(scene, model, "Body", new Vector3(0, sill + lower / 2, 0), new Vector3(width, lower, length), color);
        var cabinLength = length * 0.52f;
        var cabinHeight = height - sill - lower;
        Parts.Box(scene, model, "Windows", new Vector3(0, sill + lower + cabinHeight * 0.45f, -length * 0.05f),
            new Vector3(width - 0.1f, cabinHeight * 0.9f, cabinLength), Glass);
        Parts.Box(scene, model, "Roof", new Vector3(0, height - 0.05f, -length * 0.05f), new Vector3(width - 0.14f, 0.1f, cabinLength - 0.1f), color);
        Parts.Box(scene, model, "Bumpers", new Vector3(0, sill + 0.12f, 0), new Vector3(width + 0.04f, 0.2f, length + 0.08f), Parts.Shade(color, 0.55f));
    }

    private static void Bus(Scene scene, SceneObject model, float length, float width, float height, Rgba color)
    {
        var floor = 0.45f;
        Parts.Box(scene, model, "Body", new Vector3(0, floor + (height - floor) / 2, 0), new Vector3(width, height - floor, length), color);
        Parts.Box(scene, model, "Windows", new Vector3(0, height * 0.66f, 0.1f), new Vector3(width + 0.02f, height * 0.28f, length - 1.2f), Glass);
        Parts.Box(scene, model, "Windscreen", new Vector3(0, height * 0.6f, length / 2), new Vector3(width - 0.3f, height * 0.42f, 0.04f), Glass);
        Parts.Box(scene, model, "Roof", new Vector3(0, height + 0.04f, 0), new Vector3(width - 0.2f, 0.08f, length - 0.4f), new Rgba(236, 236, 232));
        Parts.Box(scene, model, "Stripe", new Vector3(0, floor + 0.35f, 0), new Vector3(width + 0.02f, 0.16f, length + 0.02f), new Rgba(245, 245, 240));
    }

    private static void Van(Scene scene, SceneObject model, float length, float width, float height, Rgba color)
    {
        var sill = 0.35f;
        Parts.Box(scene, model, "Body", new Vector3(0, sill + (height - sill) / 2, -0.25f), new Vector3(width, height - sill, length - 0.5f), color);
        Parts.Box(scene, model, "Nose", new Vector3(0, sill + 0.35f, length / 2 - 0.3f), new Vector3(width, 0.7f, 0.6f), color);
        Parts.Box(scene, model, "Windscreen", new Vector3(0, height * 0.68f, length / 2 - 0.49f), new Vector3(width - 0.2f, height * 0.32f, 0.04f), Glass);
        Parts.Box(scene, model, "SideWindows", new Vector3(0, height * 0.68f, length / 2 - 1.1f), new Vector3(width + 0.02f, height * 0.3f, 0.9f), Glass);
    }

    private static void Rickshaw(Scene scene, SceneObject model, float length, float width, float height, Rgba color)
    {
        var floor = 0.42f;
        Parts.Box(scene, model, "Tub", new Vector3(0, floor + 0.3f, -0.25f), new Vector3(width, 0.6f, length * 0.62f), color);
        Parts.Box(scene, model, "Nose", new Vector3(0, floor + 0.45f, length / 2 - 0.35f), new Vector3(0.55f, 0.9f, 0.5f), color);
        Parts.Box(scene, model, "Seat", new Vector3(0, floor + 0.75f, -0.45f), new Vector3(width - 0.1f, 0.25f, 0.7f), new Rgba(70, 30, 22));
        Parts.Box(scene, model, "Canopy", new Vector3(0, height - 0.05f, -0.15f), new Vector3(width + 0.04f, 0.1f, length * 0.78f), Canopy);
        foreach (var x in new[] { -width / 2 + 0.05f, width / 2 - 0.05f })
        foreach (var z in new[] { length * 0.22f, -length * 0.5f + 0.15f })
            Parts.Box(scene, model, "Pillar", new Vector3(x, (floor + height) / 2, z), new Vector3(0.05f, height - floor, 0.05f), Canopy);
    }
}
