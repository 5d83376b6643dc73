/*
 * Builds a small playable scene in memory so that vehicle and passenger code can be tested without
 * a screen or sound. The constructor prepares the engine, registers a scene whose builder runs
 * Build and then the caller's extra step, loads it and runs one frame. Tests then add triggers
 * with PlaceTrigger, position the vehicle with PutVehicle, advance time through Host or TimeUntil,
 * and read the public fields to see what changed. Build also sets the static GameManager.instance,
 * so building another fixture points that static at the newer manager.
 */
using System.Numerics;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Navigation;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.Passengers;

/// <summary>
/// A small gameplay scene for the passenger components: a level controller and HUD holding only
/// what the vehicle and passengers touch (the level controller is switched off, so no timer or
/// set-up runs and the tests drive everything), a vehicle with a seat, and one passenger.
/// </summary>
internal sealed class PassengerFixture
{
    /// <summary>
    /// A vehicle parked at the origin is 10 m away from here, beyond the default look radius of 8.
    /// </summary>
    public static readonly Vector3 PassengerHome = new(0, 0, 10);
    /// <summary>
    /// Index of the level entry that Build adds to _levelHandler.
    /// </summary>
    public const int Level = 0;

    public readonly Engine Engine;
    public readonly HeadlessHost Host;
    public readonly MemoryLogSink Log = new();
    public readonly SilentAudio Audio = new();

    public GameManager Gm = null!;
    public Ui_Handler Ui = null!;
    public SceneObject Vehicle = null!;
    public RigidBody Body = null!;
    public vehicleHandler Handler = null!;
    public SceneObject Seat = null!;
    public SceneObject Passenger = null!;
    public PassangerController Walker = null!;
    public Animator PassengerAnim = null!;
    public NavAgent Agent = null!;
    public Animator Controls = null!;
    public SceneObject DropPoint = null!;

    public PassengerFixture(Action<PassengerFixture, Scene>? extra = null, float lookradius = 8, float moveradius = 6)
    {
        Engine = new Engine();
        // The log sink and the audio go in before the scene is loaded, so messages of Info or
        // above written during the build can already be checked in Log.
        Engine.Log.MinimumLevel = LogLevel.Info;
        Engine.Log.AddSink(Log);
        Engine.Audio = Audio;
        Engine.Scenes.Add(new SceneEntry("Fixture", scene =>
        {
            // Build goes first so that the extra step finds the scene fields filled in. Host is
            // still null at that point, because it is created after the load.
            Build(scene, lookradius, moveradius);
            extra?.Invoke(this, scene);
        }));
        Engine.Scenes.LoadNow("Fixture");
        Host = new HeadlessHost(Engine);
        Host.RunFrames(1);
    }

    /// <summary>
    /// Valid once the constructor has loaded the scene; the extra step is handed its scene as an
    /// argument instead.
    /// </summary>
    public Scene Scene => Engine.ActiveScene!;
    public double Now => Engine.Time.GameSeconds;

    /// <summary>
    /// The HUD comes first because the manager's gauges and panels are created under it. The
    /// vehicle and passenger follow the manager, which receives them in Player and Newpassenger.
    /// </summary>
    private void Build(Scene scene, float lookradius, float moveradius)
    {
        var hud = scene.CreateObject("HUD");
        Ui = hud.AddComponent<Ui_Handler>();
        Ui.ParkingImage = Widget<Image>(scene, hud, "ParkingGauge");
        // Empty and hidden is also the state tests expect once parking is over or a trigger has
        // been left.
        Ui.ParkingImage.FillAmount = 0;
        Ui.ParkingImage.Object.SetActive(false);
        Ui.Timer = Widget<TextLabel>(scene, hud, "Timer");
        Ui.Complete_Pannel = Hidden(scene, hud, "Complete");
        Ui.Fail_Pannel = Hidden(scene, hud, "Fail");
        Ui.FaidInPannel = Hidden(scene, hud, "Fade");

        var level = scene.CreateObject("Level");
        Gm = level.AddComponent<GameManager>();
        // Switched off: the tests set the level up themselves and no timer or fuel runs.
        Gm.Enabled = false;
        GameManager.instance = Gm;
        Gm.GameplaySound = scene.CreateObject("GameplaySound", level);
        Gm.VehicleControls = scene.CreateObject("VehicleControls", level);
        Controls = Gm.VehicleControls.AddComponent<Animator>();
        Gm.ImagePetrolPannelFiller = Widget<Image>(scene, hud, "RefuelProgress");
        Gm.ImagePetrolPannelFiller.FillAmount = 0;
        Gm.BlankPannel = Widget<Image>(scene, hud, "RefuelOverlay");
        Gm.BlankPannel.Object.SetActive(false);
        Gm.PetrolEnded = Widget<Image>(scene, hud, "LowFuel");
        Gm.imgPetrol = Widget<Image>(scene, hud, "Fuel");
        // Partly full, so that a refuel to 1 shows, and an unchanged 0.3 proves that no fuel was
        // added.
        Gm.imgPetrol.FillAmount = 0.3f;
        Gm.Descriptiontext = Widget<TextLabel>(scene, hud, "Description");
        Gm.DescriptionPannel = Hidden(scene, hud, "DescriptionPanel");
        Gm._levelHandler.Add(new LevelHandler { Timer = 100 });
        Gm.TimeCount = true;

        DropPoint = scene.CreateObject("DropPoint");
        // This is 40 m from the origin, where the vehicle tests put their bays, and 50 m from the
        // vehicle's start.
        DropPoint.Position = new Vector3(40, 0, 0);
        Gm.NewDropPoint.Add(DropPoint);
        Gm.NewDropPointWay.Add(Hidden(scene, level, "DropWay"));
        Gm.NewPickPointWay.Add(scene.CreateObject("PickWay", level));
        // A template puts nothing in the scene until it is instantiated, so finding an object
        // named DropTrigger shows that the drop has been set up.
        Gm.DropCollider = TriggerTemplate("DropTrigger", TriggerTags.DropPoint);
        Gm.PickCollider = TriggerTemplate("PickTrigger", TriggerTags.PickPoint);

        Vehicle = scene.CreateObject("Vehicle");
        Vehicle.Tag = "Player";
        Vehicle.Position = new Vector3(0, 0, -30);
        Body = Vehicle.AddComponent<RigidBody>();
        // Build makes no floor, so with gravity on the vehicle would fall away from the triggers.
        Body.UseGravity = false;
        var box = Vehicle.AddComponent<BoxCollider>();
        // At 2.6 m long, the box reaches 1.3 m ahead of the vehicle's position, which decides when
        // it touches a trigger.
        box.Size = new Vector3(1.4f, 1.5f, 2.6f);
        Seat = scene.CreateObject("SitPoint", Vehicle);
        Seat.LocalPosition = new Vector3(0.8f, 0, -0.4f);
        Handler = Vehicle.AddComponent<vehicleHandler>();
        Handler.SitPoint = Seat;
        scene.CreateObject("Arrow", Vehicle).AddComponent<ArrowDirection>();
        Gm.Player = Vehicle;

        Passenger = scene.CreateObject("Passenger");
        Passenger.Position = PassengerHome;
        PassengerAnim = Passenger.AddComponent<Animator>();
        Agent = Passenger.AddComponent<NavAgent>();
        Agent.StoppingDistance = 0.5f;
        Walker = Passenger.AddComponent<PassangerController>();
        Walker.lookradius = lookradius;
        Walker.Moveradius = moveradius;
        Walker.Calltaxi = new AudioClip("calltaxi");
        Walker.audiosource = Passenger.AddComponent<AudioSource>();
        Gm.Newpassenger.Add(Passenger);
    }

    /// <summary>A static trigger volume, 6 m square, tagged <paramref name="tag"/>.</summary>
    public static ObjectTemplate TriggerTemplate(string name, string tag) => new(name, scene =>
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(6, 3, 6);
        return o;
    });

    /// <summary>
    /// The object goes into the loaded scene, named after its tag; leaving out the rotation places
    /// it unturned.
    /// </summary>
    public SceneObject PlaceTrigger(string tag, Vector3 position, Quaternion? rotation = null) =>
        Scene.Instantiate(TriggerTemplate(tag, tag), position, rotation ?? Quaternion.Identity);

    /// <summary>Puts the vehicle at <paramref name="position"/>, moving at <paramref name="velocity"/>.</summary>
    public void PutVehicle(Vector3 position, Vector3 velocity = default)
    {
        // Velocity defaults to zero, so leaving it out also stops a moving vehicle.
        Vehicle.Position = position;
        Body.Velocity = velocity;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds and returns the game time it took.</summary>
    public double TimeUntil(Func<bool> condition, double limit = 60)
    {
        var start = Now;
        Host.RunUntil(condition, limit);
        return Now - start;
    }

    private static T Widget<T>(Scene scene, SceneObject parent, string name) where T : Component, new() =>
        scene.CreateObject(name, parent).AddComponent<T>();

    /// <summary>
    /// Created and then switched off, so that a test can take ActiveSelf turning true as the sign
    /// that game code has shown it.
    /// </summary>
    private static SceneObject Hidden(Scene scene, SceneObject parent, string name)
    {
        var o = scene.CreateObject(name, parent);
        o.SetActive(false);
        return o;
    }
}
