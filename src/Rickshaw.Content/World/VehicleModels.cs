using System.Numerics;
using Rickshaw.Game.Cutscenes;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.World;

/// <summary>
/// Builds the rickshaw models of data/vehicles.json. A model's root is tagged "Player" and carries
/// the rigid body, the body collider, the vehicle controller with the model's tuning and the player's
/// driver on it; under it hang the visible parts, the seat anchor
/// "SitPoint" (on the ground under the middle of the passengers' bench, facing forward: a walker
/// reaches it on the ground, and a figure seated there sits on the bench), the navigation arrow's
/// holder "ArrowHolder" just above the road in the middle of the vehicle (its arrow lies on a ring
/// round the vehicle, at the holder's +Z), the four wheel pivots and the
/// rickshaw's driver "Driver", seated on the front seat with the hands on the handlebar.
/// The root's origin is on the ground midway between the axles, facing +Z.
/// </summary>
public static class VehicleModels
{
    public const string SeatAnchorName = ActorPose.SeatAnchorName;
    public const string ArrowHolderName = "ArrowHolder";
    public const string DriverName = "Driver";

    // Where things are on every model, in metres from the root.
    private const float FrontAxleZ = 1.05f;
    private const float RearAxleZ = -0.72f;
    private const float RearTrack = 0.62f;
    private const float FloorY = 0.5f;
    // Far enough back that the driver's knees and hands stop short of the cowl.
    private const float DriverSeatZ = 0.27f;
    private const float DriverSeatTop = 1.05f;
    /// <summary>Where the bonnet view's eye is on every model, from the root: the seated driver's
    /// view, a little below his eyes and clear in front of his face, from where the handlebar and
    /// the canopy's front edge both come into the picture.</summary>
    public static readonly Vector3 DriverEye = new(0, 1.8f, DriverSeatZ + 0.31f);
    /// <summary>Where "SitPoint" is on every model, from the root.</summary>
    public static readonly Vector3 SeatAnchor = new(0, 0, -0.45f);
    internal static readonly Vector3 ArrowHolder = new(0, 0.14f, 0.1f);
    /// <summary>How far out the arrow lies from the holder: just clear of the longest body's nose.</summary>
    internal const float ArrowRing = 2.7f;
    /// <summary>The body collider sits clear of the ground: the wheels carry the body.</summary>
    internal static readonly Vector3 BodyCentre = new(0, 1.25f, 0.1f);
    internal static readonly Vector3 BodySize = new(1.4f, 1.7f, 2.75f);

    /// <summary>Builds model <paramref name="model"/> (0..3) of data/vehicles.json.</summary>
    public static SceneObject Build(Scene scene, int model)
    {
        var catalog = VehicleCatalog.Load();
        if (model < 0 || model >= catalog.Models.Count)
            throw new ArgumentOutOfRangeException(nameof(model), model, $"there are {catalog.Models.Count} vehicle models");
        return Build(scene, catalog.Models[model]);
    }

    public static SceneObject Build(Scene scene, VehicleDefinition definition)
    {
        var root = scene.CreateObject(definition.Name);
        root.Tag = TriggerTags.Player;
        root.Layer = GameSetup.VehicleLayer;
        root.AddComponent<RigidBody>().Mass = definition.Tuning.Mass;
        var controller = root.AddComponent<VehicleController>();
        controller.Acceleration = definition.Tuning.Acceleration;
        controller.TopSpeed = definition.Tuning.TopSpeed;
        controller.Handling = definition.Tuning.Handling;
        controller.Mass = definition.Tuning.Mass;
        root.AddComponent<PlayerDriver>();
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = BodyCentre;
        collider.Size = BodySize;

        var look = definition.Look;
        var wheels = BuildLook(scene, root, definition);
        // The controller rolls and steers the wheels; it also needs where they are.
        controller.FrontWheel = wheels[0];
        controller.RearLeftWheel = wheels[1];
        controller.RearRightWheel = wheels[2];
        controller.WheelRadius = look.WheelRadius;
        controller.WheelBase = FrontAxleZ - RearAxleZ;
        controller.TrackWidth = 2 * RearTrack;

        Parts.Pivot(scene, root, SeatAnchorName, SeatAnchor);
        var holder = Parts.Pivot(scene, root, ArrowHolderName, ArrowHolder);
        BuildArrow(scene, holder);
        return root;
    }

    /// <summary>The model as it looks, its driver seated, without a body for physics or a drive: a
    /// rickshaw for a story scene, which moves along a path if anything.</summary>
    public static SceneObject BuildShowpiece(Scene scene, VehicleDefinition definition)
    {
        var root = scene.CreateObject(definition.Name);
        BuildLook(scene, root, definition);
        return root;
    }

    /// <summary>Body, canopy, seated driver and wheels; returns the wheels, front first.</summary>
    private static SceneObject[] BuildLook(Scene scene, SceneObject root, VehicleDefinition definition)
    {
        var look = definition.Look;
        var colors = new Palette(Rgba.Parse(look.Body), Rgba.Parse(look.Canopy), Rgba.Parse(look.Trim), Rgba.Parse(look.Seat));
        var model = Parts.Pivot(scene, root, "Model", Vector3.Zero);
        Parts.Shadow(scene, model, new Vector3(0, 0, 0.1f), 2.1f, 3.5f);
        BuildBody(scene, model, colors, look.Style);
        BuildCanopy(scene, model, colors, look.Style);
        SeatDriver(scene, model);
        return BuildWheels(scene, root, colors, look.WheelRadius);
    }

    /// <summary>The body colour lifted most of the way to cream: light whatever the body's colour.</summary>
    private static Rgba RearPanel(Rgba body) => new((byte)(body.R / 4 + 180), (byte)(body.G / 4 + 176), (byte)(body.B / 4 + 160));

    private readonly record struct Palette(Rgba Body, Rgba Canopy, Rgba Trim, Rgba Seat)
    {
        public Rgba Dark => Parts.Shade(Body, 0.6f);
    }

    private static SceneObject Box(Scene scene, SceneObject parent, string name, Vector3 at, Vector3 size, Rgba color, Quaternion? rotation = null) =>
        Parts.Box(scene, parent, name, at, size, color, isStatic: false, rotation);

    private static void BuildBody(Scene scene, SceneObject model, Palette c, string style)
    {
        var black = new Rgba(30, 30, 32);
        // Chassis and the floor the passengers' feet rest on.
        Box(scene, model, "Chassis", new Vector3(0, FloorY - 0.08f, 0), new Vector3(1.2f, 0.14f, 2.3f), black);
        // Rear tub round the passengers' bench, with the mudguards over the rear wheels.
        Box(scene, model, "Rear tub", new Vector3(0, 0.78f, -0.62f), new Vector3(1.38f, 0.5f, 1.05f), c.Body);
        Box(scene, model, "Tub band", new Vector3(0, 0.95f, -0.62f), new Vector3(1.4f, 0.08f, 1.07f), c.Trim);
        foreach (var side in new[] { -1f, 1f })
            Box(scene, model, "Mudguard", new Vector3(side * RearTrack, 0.66f, RearAxleZ), new Vector3(0.3f, 0.1f, 0.7f), c.Dark);
        // Front cowl: narrower, it shields the driver's legs and carries the headlamp; the driver's
        // feet rest on the floor behind it.
        Box(scene, model, "Cowl", new Vector3(0, 0.92f, 1.06f), new Vector3(0.9f, 0.95f, 0.26f), c.Body);
        Box(scene, model, "Cowl nose", new Vector3(0, 0.7f, 1.22f), new Vector3(0.55f, 0.5f, 0.2f), c.Body);
        Parts.Mesh(scene, model, "Headlamp", MeshShape.Sphere, new Vector3(0, 1.12f, 1.2f), new Vector3(0.2f, 0.2f, 0.12f), new Rgba(255, 245, 200));
        Box(scene, model, "Front mudguard", new Vector3(0, 0.62f, FrontAxleZ), new Vector3(0.22f, 0.08f, 0.6f), c.Trim);
        // Faintly tinted: the bonnet view looks at the whole road through it.
        Box(scene, model, "Windscreen", new Vector3(0, 1.62f, 1.0f), new Vector3(1.0f, 0.62f, 0.04f), new Rgba(170, 215, 235, 70), SceneObject.Euler(-8, 0, 0));
        // The handlebar and the dashboard stand high on the cowl's back, where the bonnet view sees them.
        Box(scene, model, "Handlebar", new Vector3(0, 1.52f, 0.9f), new Vector3(0.72f, 0.05f, 0.05f), black);
        Box(scene, model, "Steering column", new Vector3(0, 1.47f, 0.92f), new Vector3(0.07f, 0.12f, 0.07f), black);
        Box(scene, model, "Dashboard", new Vector3(0, 1.42f, 0.97f), new Vector3(0.86f, 0.06f, 0.16f), new Rgba(44, 44, 48));
        Parts.Mesh(scene, model, "Speedometer", MeshShape.Cylinder, new Vector3(0.16f, 1.455f, 0.96f), new Vector3(0.14f, 0.02f, 0.14f), new Rgba(235, 235, 225));
        // Seats: the driver's in front, the passengers' bench behind with its backrest.
        Box(scene, model, "Driver seat", new Vector3(0, DriverSeatTop - 0.07f, DriverSeatZ), new Vector3(0.45f, 0.14f, 0.4f), c.Seat);
        Box(scene, model, "Bench", new Vector3(0, 1.0f, -0.5f), new Vector3(1.2f, 0.16f, 0.5f), c.Seat);
        Box(scene, model, "Backrest", new Vector3(0, 1.33f, -0.82f), new Vector3(1.2f, 0.55f, 0.12f), c.Seat);
        // The back reads against dark asphalt from the chase view: a light panel across the tub's
        // back with a tail lamp at each corner.
        Box(scene, model, "Rear panel", new Vector3(0, 0.8f, -1.15f), new Vector3(1.3f, 0.42f, 0.03f), RearPanel(c.Body));
        foreach (var side in new[] { -1f, 1f })
        {
            Box(scene, model, "Tail lamp bezel", new Vector3(side * 0.52f, 0.86f, -1.165f), new Vector3(0.26f, 0.18f, 0.02f), new Rgba(235, 235, 230));
            Box(scene, model, "Tail lamp", new Vector3(side * 0.52f, 0.86f, -1.172f), new Vector3(0.2f, 0.12f, 0.02f), new Rgba(255, 40, 30));
        }
        if (style == "sport")
            foreach (var side in new[] { -1f, 1f })
                Box(scene, model, "Stripe", new Vector3(side * 0.7f, 0.78f, -0.62f), new Vector3(0.02f, 0.1f, 1.06f), c.Trim);
    }

    private static void BuildCanopy(Scene scene, SceneObject model, Palette c, string style)
    {
        // High enough for the tallest seated fare's head to clear the roof's underside (the hood's
        // lowest line runs along its middle, right over the head); the sport model stoops its roof.
        var roofY = style switch { "sport" => 2.24f, "classic" => 2.42f, _ => 2.3f };
        const float roofZ = 0.05f, roofLength = 2.25f;
        // Frame: two hoops of trim colour carry the roof.
        foreach (var z in new[] { 1.02f, -1.05f })
        foreach (var side in new[] { -1f, 1f })
            Box(scene, model, "Canopy post", new Vector3(side * 0.66f, (roofY + 0.9f) / 2, z), new Vector3(0.05f, roofY - 0.9f, 0.05f), c.Trim);
        switch (style)
        {
            case "classic":
                // A rounded hood: a flattened cylinder lying along the vehicle.
                Parts.Mesh(scene, model, "Hood", MeshShape.Cylinder, new Vector3(0, roofY, roofZ), new Vector3(1.45f, roofLength, 0.45f), c.Canopy, rotation: SceneObject.Euler(90, 0, 0));
                break;
            case "cargo":
                Box(scene, model, "Roof", new Vector3(0, roofY, roofZ), new Vector3(1.45f, 0.1f, roofLength), c.Canopy);
                foreach (var side in new[] { -1f, 1f })
                    Box(scene, model, "Rack rail", new Vector3(side * 0.6f, roofY + 0.17f, roofZ - 0.1f), new Vector3(0.05f, 0.05f, 1.6f), c.Trim);
                Box(scene, model, "Luggage", new Vector3(0.1f, roofY + 0.2f, -0.3f), new Vector3(0.8f, 0.3f, 0.7f), new Rgba(150, 110, 70));
                break;
            case "sport":
                Box(scene, model, "Roof", new Vector3(0, roofY, roofZ), new Vector3(1.45f, 0.08f, roofLength), c.Canopy);
                Box(scene, model, "Spoiler", new Vector3(0, roofY + 0.08f, -1.1f), new Vector3(1.45f, 0.06f, 0.3f), c.Trim, SceneObject.Euler(-12, 0, 0));
                break;
            default: // deluxe
                Box(scene, model, "Roof", new Vector3(0, roofY, roofZ), new Vector3(1.5f, 0.14f, roofLength), c.Canopy);
                Box(scene, model, "Roof trim", new Vector3(0, roofY - 0.08f, roofZ), new Vector3(1.55f, 0.05f, roofLength + 0.05f), new Rgba(215, 220, 225));
                Box(scene, model, "Roof sign", new Vector3(0, roofY + 0.22f, 0.5f), new Vector3(0.7f, 0.3f, 0.12f), c.Trim);
                foreach (var side in new[] { -1f, 1f })
                    Box(scene, model, "Curtain", new Vector3(side * 0.7f, roofY - 0.28f, -0.62f), new Vector3(0.03f, 0.45f, 0.9f), c.Trim);
                break;
        }
        // A visor along the canopy's front edge: the top of the driver's view, as the dashboard is its foot.
        Box(scene, model, "Canopy visor", new Vector3(0, roofY - 0.2f, roofZ + roofLength / 2 - 0.02f), new Vector3(1.4f, 0.26f, 0.04f), c.Canopy);
        // The back of the canopy: a valance under the roof and a clear screen below it, so the chase
        // camera sees the passenger riding.
        Box(scene, model, "Canopy valance", new Vector3(0, roofY - 0.17f, -1.07f), new Vector3(1.4f, 0.3f, 0.04f), c.Trim);
        Box(scene, model, "Rear screen", new Vector3(0, (roofY - 0.32f + 1.28f) / 2, -1.08f), new Vector3(1.3f, roofY - 0.32f - 1.28f, 0.02f), new Rgba(200, 225, 235, 70));
        Box(scene, model, "Back band", new Vector3(0, 1.22f, -1.095f), new Vector3(1.4f, 0.12f, 0.02f), c.Trim);
        Box(scene, model, "Number plate", new Vector3(0, 0.64f, -1.16f), new Vector3(0.42f, 0.16f, 0.03f), new Rgba(245, 215, 60));
    }

    /// <summary>The player drives from the front seat: a rickshaw never rolls about empty. The driver
    /// is the one of the story scenes, seated with the hips on the seat cushion.</summary>
    private static void SeatDriver(Scene scene, SceneObject model)
    {
        var driver = ActorFigure.Build(scene, ActorLooks.Load().Driver, DriverName);
        driver.SetParent(model, keepWorldPose: false);
        driver.LocalPosition = new Vector3(0, DriverSeatTop + 0.07f - ActorPose.SeatedHipHeight, DriverSeatZ);
        var animator = driver.GetComponent<Animator>()!;
        animator.SetBool(ActorParameters.SitCar, true);
        animator.SetBool(ActorPose.Driving, true);
    }

    /// <summary>Three wheels: the front one, then the rear left and right. Each pivot rolls about its
    /// X axis (and the front one steers about its Y axis).</summary>
    private static SceneObject[] BuildWheels(Scene scene, SceneObject root, Palette c, float radius)
    {
        var tyre = new Rgba(25, 25, 25);
        var places = new[]
        {
            ("Wheel front", new Vector3(0, radius, FrontAxleZ)),
            ("Wheel rear left", new Vector3(-RearTrack, radius, RearAxleZ)),
            ("Wheel rear right", new Vector3(RearTrack, radius, RearAxleZ)),
        };
        var wheels = new SceneObject[places.Length];
        var onSide = SceneObject.Euler(0, 0, 90);
        for (var i = 0; i < places.Length; i++)
        {
            var pivot = Parts.Pivot(scene, root, places[i].Item1, places[i].Item2);
            Parts.Mesh(scene, pivot, "Tyre", MeshShape.Cylinder, Vector3.Zero, new Vector3(2 * radius, 0.17f, 2 * radius), tyre, rotation: onSide);
            Parts.Mesh(scene, pivot, "Hub", MeshShape.Cylinder, Vector3.Zero, new Vector3(radius, 0.19f, radius), c.Trim, rotation: onSide);
            // A spoke across the hub makes the turning visible.
            Box(scene, pivot, "Spoke", Vector3.Zero, new Vector3(0.2f, 2 * radius * 0.9f, 0.06f), Parts.Shade(c.Trim, 0.7f));
            wheels[i] = pivot;
        }
        return wheels;
    }

    /// <summary>A bright chevron lying flat on the road, out on the ring along the holder's +Z: as
    /// the holder turns it goes round the vehicle, so it is seen beside the vehicle, not floating
    /// over the view where the screen's edge would cut it off.</summary>
    private static void BuildArrow(Scene scene, SceneObject holder)
    {
        var arrow = Parts.Pivot(scene, holder, "Arrow", new Vector3(0, 0, ArrowRing));
        // Big enough to read at a glance from the chase camera's distance.
        arrow.LocalScale = new Vector3(1.5f, 1, 1.5f);
        var color = new Rgba(255, 210, 0);
        Box(scene, arrow, "Arrow shaft", new Vector3(0, 0, -0.3f), new Vector3(0.26f, 0.05f, 0.9f), color);
        Box(scene, arrow, "Arrow head left", new Vector3(-0.24f, 0, 0.3f), new Vector3(0.24f, 0.05f, 0.9f), color, SceneObject.Euler(0, 40, 0));
        Box(scene, arrow, "Arrow head right", new Vector3(0.24f, 0, 0.3f), new Vector3(0.24f, 0.05f, 0.9f), color, SceneObject.Euler(0, -40, 0));
    }
}
