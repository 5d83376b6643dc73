using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using static Rickshaw.Content.Scenes.UiKit;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The gameplay scene "GamePlay": the town, its fuel points and waving pedestrians, the four
/// rickshaws, the pick and drop bays, the twelve story levels with their passengers and route
/// markings, level 0's intro, the cameras and the HUD, all wired into the level controller and
/// the HUD controller as a scene editor would.
/// </summary>
public static partial class GamePlayScene
{
    public const string PickTag = "PickPoint";
    public const string DropTag = "DropPoint";
    public const string FuelTag = "PetrolCollider";
    public const string WavingTag = "Waving";

    private static readonly Rgba PickRoute = new(60, 220, 255);
    private static readonly Rgba DropRoute = new(255, 150, 40);
    private const float ChaseViewDistance = 180;
    // Minimap signs float this high: at the chase view's depth of 180 m no driving view looks up to them.
    private const float MapMarkHeight = 100;
    private static readonly Rgba FuelSign = new(90, 220, 90);
    private static readonly Vector3 BaySize = new(3.2f, 2.4f, 5.6f);

    public static void Build(Scene scene)
    {
        var town = Town.Build(scene);
        town.Root.AddComponent<RoadNetwork>().Roads = town.Roads;
        var levels = LevelLayouts.Load(town);
        var looks = ActorLooks.Load();
        var catalog = VehicleCatalog.Load();
        var lineRender = GameSetup.LineRenderLayer;

        // The controllers come first: everything placed later starts after them in a frame.
        var controllers = scene.CreateObject("Controllers");
        var ui = scene.CreateObject("UiHandler", controllers).AddComponent<Ui_Handler>();
        var gm = scene.CreateObject("GameManager", controllers).AddComponent<GameManager>();
        AdvertLayer.Add(scene).Object.SetParent(controllers);
        var level = Math.Clamp(scene.Engine.Store.GetInt(ProgressKeys.CurrentLevel), 0, levels.Count - 1);
        // Traffic starts clear of where this level puts the rickshaw.
        TownTraffic.Build(scene, town.Roads, lineRender, [levels[level].Spawn.Position]);
        ui.Levelcount = levels.Count;

        var sound = scene.CreateObject("GameplaySound", controllers);
        var music = sound.AddComponent<AudioSource>();
        music.Clip = new AudioClip("city");
        music.Loop = true;
        music.Volume = 0.5f;
        music.PlayOnActivate = true;
        gm.GameplaySound = sound;

        // ---- cameras -----------------------------------------------------------------------------
        var chase = scene.CreateObject("ChaseCamera");
        // Far enough to see down a long street; the fog hides where the view ends.
        chase.AddComponent<Camera>().Far = ChaseViewDistance;
        var follow = chase.AddComponent<FollowCamera>();
        // The chase view sits high and far enough back to see over the canopy (the navigation
        // arrow rides on the roof); the near view shows more of the rickshaw, the bonnet view the
        // road from just ahead of the windscreen.
        follow.Views.AddRange([
            new FollowView("Chase", 8.5f, 4.4f, 9f),
            new FollowView("Near", 5.2f, 2.6f, 7f),
            new FollowView("Bonnet", -1.3f, 1.55f, 14f),
        ]);
        // Only what stands in the town blocks the view: not the bays, not the rickshaw's own parts.
        follow.ObstacleMask = 1 << GameSetup.DefaultLayer;
        gm.ChaseCamera = chase;
        gm.VehicleCamera = chase;

        var mapCamera = scene.CreateObject("MinimapCamera");
        gm.camMask = mapCamera.AddComponent<Camera>();
        gm.camMask.Target = CameraTarget.Minimap;
        gm.camMask.Orthographic = true;
        gm.camMask.OrthographicSize = 45;
        gm.camMask.Far = 300;
        gm.camMask.Background = new Rgba(40, 52, 66);
        mapCamera.AddComponent<MinimapFollow>();

        // ---- fuel points and waving pedestrians ----------------------------------------------------
        foreach (var point in town.FuelPoints)
        {
            point.Tag = FuelTag;
            var trigger = point.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = BaySize;
            trigger.Center = new Vector3(0, BaySize.Y / 2, 0);
            point.AddComponent<petrolScript>();
            MapSign(scene, point, "MapFuel", MeshShape.Box, new Vector3(5, 0.2f, 5), FuelSign, lineRender);
        }
        PlayerMapMark(scene, lineRender);
        for (var i = 0; i < town.WavingSpots.Count; i++)
        {
            var spot = town.WavingSpots[i];
            var look = looks.Pedestrians[i % looks.Pedestrians.Count];
            var walker = ActorFigure.Build(scene, look, $"Pedestrian{i}");
            walker.SetPositionAndRotation(spot.Position, spot.Rotation);
            walker.Tag = WavingTag;
            // The zone reaches out over the road in front of them: a rickshaw passing by is seen.
            var zone = walker.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Size = new Vector3(10, 3, 9);
            zone.Center = new Vector3(0, 1.5f, 5);
        }

        // ---- templates ---------------------------------------------------------------------------
        foreach (var model in catalog.Models)
        {
            gm.Vehicles.Add(new ObjectTemplate(model.Name, s =>
            {
                var root = VehicleModels.Build(s, model);
                FitOut(s, root);
                follow.Target = root;
                return root;
            }));
        }
        gm.PickCollider = new ObjectTemplate("PickCollider", s => Bay(s, "PickTrigger", PickTag, PickRoute, lineRender));
        gm.DropCollider = new ObjectTemplate("DropCollider", s => Bay(s, "DropTrigger", DropTag, DropRoute, lineRender));

        // ---- the twelve story levels ---------------------------------------------------------------
        var levelsRoot = scene.CreateObject("Levels");
        for (var i = 0; i < levels.Count; i++)
        {
            var data = levels[i];
            var holder = scene.CreateObject($"Level{i}", levelsRoot);
            var spawn = Marker(scene, holder, "VehicleSpawn", data.Spawn);
            var pick = Marker(scene, holder, "PickPoint", data.Pick);
            var drop = Marker(scene, holder, "DropPoint", data.Drop);
            var passenger = ActorFigure.Build(scene, data.PassengerLook, $"Passenger{i}");
            passenger.SetParent(holder, keepWorldPose: false);
            passenger.SetPositionAndRotation(data.PassengerStart.Position, data.PassengerStart.Rotation);
            DecoratePassenger(scene, passenger);
            passenger.SetActive(false);

            var toPick = Route(scene, holder, "RouteToPick", data.RouteToPick, PickRoute, lineRender);
            var toDrop = Route(scene, holder, "RouteToDrop", data.RouteToDrop, DropRoute, lineRender);
            toPick.SetActive(false);
            toDrop.SetActive(false);

            gm.NewVehicleSpawnPosition.Add(spawn);
            gm.NewPickPoint.Add(pick);
            gm.NewDropPoint.Add(drop);
            gm.Newpassenger.Add(passenger);
            gm.NewPickPointWay.Add(toPick);
            gm.NewDropPointWay.Add(toDrop);
            gm._levelHandler.Add(new LevelHandler
            {
                Name = data.Name,
                vehicleSpawnPoints = [spawn],
                PassangersSpawnPoint = [passenger],
                Passangers = [passenger],
                PickPoint = [pick],
                PickPointPath = [toPick],
                DropPoint = [drop],
                DropPointPath = [toDrop],
                Timer = data.TimerSeconds,
                LevelDescription = [.. data.LevelDescription],
                DropDescription = [.. data.DropDescription],
            });
        }
        // The reset control puts the rickshaw back on the road: where this level started it, then
        // wherever it last stood upright in a lane.
        var resetPose = scene.CreateObject("ResetPose", levelsRoot);
        var spawnPose = gm.NewVehicleSpawnPosition[level];
        resetPose.SetPositionAndRotation(spawnPose.Position, spawnPose.Rotation);
        resetPose.AddComponent<ResetPoseKeeper>().Roads = town.Roads;
        gm.VehiclePosition = resetPose;

        // ---- screen --------------------------------------------------------------------------------
        var hud = GamePlayHud.Build(scene, gm, ui, levels[level].TimerSeconds, chase);
        gm.StartButton = hud.StartButton;
        gm.call = hud.Call;
        gm.VehicleControls = hud.VehicleControls;
        gm.CutScenesPannels.Add(hud.CutScenePanel);

        // ---- level 0's intro -----------------------------------------------------------------------
        var intro = Intro(scene, gm, looks, levels[0].Spawn, town.Plan.Data);
        // Once the call is answered the conversation takes the caption's place, and the driver
        // takes the call with the phone at his ear.
        hud.Answer.OnPress.Add(() =>
        {
            intro.FindChild("IntroCaption")!.SetActive(false);
            gm.driv.GetComponent<Animator>()!.SetBool("talking", true);
        });
        gm.NewCutScene.Add(intro);
        gm.CutScenes.Add(intro);
    }

    /// <summary>What every rickshaw carries on top of its model (which brings its tuned drive): the
    /// navigation arrow.</summary>
    private static void FitOut(Scene scene, SceneObject root)
    {
        root.FindChild(VehicleModels.ArrowHolderName)!.AddComponent<ArrowDirection>();
        DecorateVehicle(scene, root);
    }

    /// <summary>The rickshaw's mark on the minimap: an arrowhead that keeps above it, turned to its heading.</summary>
    private static void PlayerMapMark(Scene scene, int lineRender)
    {
        var mark = scene.CreateObject("PlayerMapMark");
        mark.AddComponent<MinimapMark>().Height = MapMarkHeight;
        // A cone laid on its side, tip forward, flattened: an arrowhead seen from above.
        Parts.Mesh(scene, mark, "Arrowhead", MeshShape.Cone, Vector3.Zero, new Vector3(5, 7, 0.3f), Accent,
            rotation: SceneObject.Euler(90, 0, 0), layer: lineRender);
    }

    /// <summary>A sign seen only on the minimap, high above <paramref name="parent"/>: the map
    /// camera looks down from higher still, and no driving camera looks up that far.</summary>
    private static void MapSign(Scene scene, SceneObject parent, string name, MeshShape shape, Vector3 size, Rgba color, int lineRender)
    {
        Parts.Mesh(scene, parent, name, shape, new Vector3(0, MapMarkHeight - 1, 0), size, color, layer: lineRender);
    }

    /// <summary>A pick or drop bay: a trigger box on the kerb side of the lane, drawn as a glowing
    /// parking bay with a beacon that can be seen from down the street.</summary>
    private static SceneObject Bay(Scene scene, string name, string tag, Rgba color, int lineRender)
    {
        var root = scene.CreateObject(name);
        root.Tag = tag;
        root.Layer = GameSetup.TriggerLayer;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = BaySize;
        trigger.Center = new Vector3(0, BaySize.Y / 2, 0);
        Parts.Mesh(scene, root, "Floor", MeshShape.Box, new Vector3(0, 0.03f, 0), new Vector3(BaySize.X, 0.04f, BaySize.Z),
            color.WithAlpha(110), layer: lineRender);
        var edge = color.WithAlpha(235);
        Parts.Mesh(scene, root, "EdgeLeft", MeshShape.Box, new Vector3(-BaySize.X / 2, 0.05f, 0), new Vector3(0.18f, 0.06f, BaySize.Z), edge, layer: lineRender);
        Parts.Mesh(scene, root, "EdgeRight", MeshShape.Box, new Vector3(BaySize.X / 2, 0.05f, 0), new Vector3(0.18f, 0.06f, BaySize.Z), edge, layer: lineRender);
        Parts.Mesh(scene, root, "EdgeFront", MeshShape.Box, new Vector3(0, 0.05f, BaySize.Z / 2), new Vector3(BaySize.X, 0.06f, 0.18f), edge, layer: lineRender);
        Parts.Mesh(scene, root, "EdgeBack", MeshShape.Box, new Vector3(0, 0.05f, -BaySize.Z / 2), new Vector3(BaySize.X, 0.06f, 0.18f), edge, layer: lineRender);
        Parts.Mesh(scene, root, "Beacon", MeshShape.Cylinder, new Vector3(0, 6, 0), new Vector3(1.2f, 12, 1.2f), color.WithAlpha(110), layer: lineRender);
        var ring = Parts.Mesh(scene, root, "Ring", MeshShape.Cylinder, new Vector3(0, 2.6f, 0), new Vector3(2.2f, 0.12f, 2.2f), edge, layer: lineRender);
        ring.AddComponent<rotate>().Speed = 90;
        MapSign(scene, root, "MapGoal", MeshShape.Cylinder, new Vector3(8, 0.2f, 8), edge, lineRender);
        return root;
    }

    private static SceneObject Marker(Scene scene, SceneObject parent, string name, Pose pose)
    {
        var marker = scene.CreateObject(name, parent);
        marker.SetPositionAndRotation(pose.Position, pose.Rotation);
        return marker;
    }

    /// <summary>The marking painted along a route of the lanes, on the layer the minimap keeps.</summary>
    private static SceneObject Route(Scene scene, SceneObject parent, string name, IReadOnlyList<Vector3> points,
        Rgba color, int lineRender)
    {
        var route = scene.CreateObject(name, parent);
        route.Layer = lineRender;
        var ribbon = route.AddComponent<LineRibbon>();
        ribbon.Width = 1.1f;
        ribbon.Color = color;
        ribbon.Points.AddRange(points);
        return route;
    }

    // The stand sits this far behind the rickshaw's start: level 0 starts beside a block's lamp
    // post, which would otherwise stand between the intro camera and the two figures.
    private const float StandOffset = -6f;

    /// <summary>Level 0's opening: the driver and a passenger waiting on the sidewalk, a camera on
    /// them, a caption and a control to skip ahead to play.</summary>
    private static SceneObject Intro(Scene scene, GameManager gm, ActorLooks looks, Pose where, TownData town)
    {
        // On the sidewalk to the left of the lane the rickshaw will start in (left is -x, facing +z).
        var sidewalk = -(town.PavementOffset - town.LaneWidth / 2);
        var kerb = town.KerbHeight;
        var intro = scene.CreateObject("IntroCutScene");
        intro.SetPositionAndRotation(where.Position, where.Rotation);
        gm.driv = ActorFigure.Build(scene, looks.Driver, "IntroDriver");
        gm.driv.SetParent(intro, keepWorldPose: false);
        gm.driv.LocalPosition = new Vector3(sidewalk - 0.3f, kerb, StandOffset + 1.2f);
        gm.driv.LocalRotation = SceneObject.Euler(0, 120, 0);
        gm.pass = ActorFigure.Build(scene, looks.CallerPassenger, "IntroPassenger");
        gm.pass.SetParent(intro, keepWorldPose: false);
        gm.pass.LocalPosition = new Vector3(sidewalk + 0.1f, kerb, StandOffset + 2.6f);
        gm.pass.LocalRotation = SceneObject.Euler(0, 200, 0);

        // From across the lane, at a passer-by's height: the block behind them stays out of the way.
        var eye = scene.CreateObject("IntroCamera", intro);
        var subject = new Vector3(sidewalk, 1.3f, StandOffset + 1.9f);
        eye.LocalPosition = new Vector3(1.2f, 1.9f, StandOffset + 5.8f);
        eye.LocalRotation = SceneObject.LookRotation(subject - eye.LocalPosition, Vector3.UnitY);
        eye.AddComponent<Camera>().Far = ChaseViewDistance;

        var skip = Add<Rickshaw.Platform.Ui.Button>(scene, intro, "SkipButton", TopRight, new System.Numerics.Vector2(230, 54),
            TopRight, new System.Numerics.Vector2(-20, 20));
        skip.Label = "SKIP INTRO  [Space]";
        skip.Color = Neutral;
        skip.FontSize = 22;
        skip.Shortcut = Rickshaw.Platform.Input.InputNames.Jump;
        skip.OnPress.Add(gm.SkipScene);
        gm.SkipButton = skip.Object;
        var caption = Card(scene, intro, "IntroCaption", BottomCentre, new System.Numerics.Vector2(640, 70), BottomCentre,
            new System.Numerics.Vector2(0, -40), Dialog).Object;
        Text(scene, caption, "Line", "Another morning on the rickshaw stand. Waiting for the first call...", 22, Centre,
            new System.Numerics.Vector2(620, 60), Centre);
        return intro;
    }

    /// <summary>Where the passengers' side fits the vehicle root out (trigger handler and the like).</summary>
    static partial void DecorateVehicle(Scene scene, SceneObject vehicleRoot);

    /// <summary>Where the passengers' side fits a level's passenger out (walker, path-finding agent).</summary>
    static partial void DecoratePassenger(Scene scene, SceneObject passenger);
}
