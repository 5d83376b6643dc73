using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Passengers;
using Rickshaw.Game.Roads;
using Rickshaw.Game.Utilities;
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
public static class GamePlayScene
{

    private static readonly Rgba PickRoute = new(60, 220, 255);
    private static readonly Rgba DropRoute = new(255, 150, 40);
    private const float ChaseViewDistance = 180;
    // Wide enough from the seat to take in the handlebar and dashboard below, the canopy's edge above
    // and its posts at the sides, round the road ahead.
    private const float BonnetFieldOfView = 72;
    // Minimap signs float this high: at the chase view's depth of 180 m no driving view looks up to them.
    private const float MapMarkHeight = 100;
    /// <summary>No traffic starts on this many metres of a story level's way from its start.</summary>
    private const float ClearAhead = 60;
    private static readonly Rgba FuelSign = new(90, 220, 90);
    private static readonly Vector3 BaySize = new(ParkingBay.Width, 2.4f, ParkingBay.Length);

    public static void Build(Scene scene)
    {
        var layout = TownLayout.Load();
        var town = Town.Build(scene, layout.Plan, layout.Bays);
        town.Root.AddComponent<RoadNetwork>().Roads = town.Roads;
        var guide = town.Root.AddComponent<RouteGuide>();
        guide.Roads = town.Roads;
        guide.FuelPoints.AddRange(town.FuelPoints);
        var levels = layout.Levels;
        var looks = ActorLooks.Load();
        var catalog = VehicleCatalog.Load();
        var lineRender = GameSetup.LineRenderLayer;

        var controllers = scene.CreateObject("Controllers");
        var ui = scene.CreateObject("UiHandler", controllers).AddComponent<Ui_Handler>();
        var gm = scene.CreateObject("GameManager", controllers).AddComponent<GameManager>();
        AdvertLayer.Add(scene).Object.SetParent(controllers);
        var level = Math.Clamp(scene.Engine.Store.GetInt(ProgressKeys.CurrentLevel), 0, levels.Count - 1);
        // In a story level traffic gathers round the level's places; a free ride's fares are all over
        // town, and so is its traffic. It starts clear of where the rickshaw starts (the level's
        // start, or the stand in a free ride) and of the level's first stretch of road.
        var here = levels[level];
        var freeRide = scene.Engine.Store.GetInt(ProgressKeys.Mode) == GameManager.FreeRideMode;
        TownTraffic.Build(scene, town.Roads, lineRender,
            [here.Spawn.Position, levels[0].Spawn.Position, .. freeRide ? [] : TownTraffic.AlongTheStart(here.RouteToPick, ClearAhead)],
            around: freeRide ? null : [here.Spawn.Position, here.Pick.Position, here.Drop.Position]);
        ui.Levelcount = levels.Count;

        var sound = scene.CreateObject("GameplaySound", controllers);
        var music = sound.AddComponent<AudioSource>();
        music.Clip = new AudioClip("city");
        music.Loop = true;
        music.Music = true;
        music.Volume = 0.5f;
        music.PlayOnActivate = true;
        gm.GameplaySound = sound;

        // The level's moments, heard over the result panels too (they hide the in-level sound).
        var cueHolder = scene.CreateObject("LevelSounds", controllers);
        var cues = cueHolder.AddComponent<LevelSounds>();
        cues.Source = cueHolder.AddComponent<AudioSource>();
        cues.Clips[(int)Cue.Parked] = new AudioClip("chime");
        cues.Clips[(int)Cue.Boarding] = new AudioClip("thunk");
        cues.Clips[(int)Cue.Coins] = new AudioClip("coins");
        cues.Clips[(int)Cue.Completed] = new AudioClip("win");
        cues.Clips[(int)Cue.Failed] = new AudioClip("fail");
        cues.Clips[(int)Cue.Tick] = new AudioClip("tick");
        cues.RefuelSound = cueHolder.AddComponent<AudioSource>();
        cues.RefuelSound.Clip = new AudioClip("refuel");
        cues.RefuelSound.Loop = true;

        // ---- cameras -----------------------------------------------------------------------------
        var chase = scene.CreateObject("ChaseCamera");
        // Far enough to see down a long street; the fog hides where the view ends.
        chase.AddComponent<Camera>().Far = ChaseViewDistance;
        var follow = chase.AddComponent<FollowCamera>();
        // The chase view sits high and far enough back to see over the canopy (the navigation
        // arrow rides on the roof) and turns after the rickshaw quickly enough that the picture
        // never runs behind the steering; the near view shows more of the rickshaw, the bonnet
        // view the road as the driver sees it, over the handlebar and the dashboard, under the
        // canopy's edge, both fixed to the rickshaw.
        follow.Views.AddRange([
            new FollowView("Chase", 8.5f, 4.4f, 9f, TurnTime: 0.12f),
            new FollowView("Near", 5.2f, 2.6f, 7f),
            new FollowView("Bonnet", -VehicleModels.DriverEye.Z, VehicleModels.DriverEye.Y, 5f, FieldOfView: BonnetFieldOfView),
        ]);
        // Only what stands in the town blocks the view: not the bays, not the rickshaw's own parts.
        follow.ObstacleMask = 1 << GameSetup.DefaultLayer;
        // Backed against a wall, a camera nearer than this shows nothing but the canopy: it cuts
        // to the bonnet view instead.
        follow.MinDistance = 3.5f;
        // Traffic comes and goes behind the rickshaw: hidden while in the way rather than pulling
        // the camera in at every queue; its minimap mark stays.
        follow.SeeThroughMask = 1 << GameSetup.VehicleLayer;
        follow.HiddenPartsMask = ~(1 << lineRender);
        // Tree crowns are no solids (the rickshaw may pass under them) but block the view as walls do.
        follow.Blockers.AddRange(town.Crowns);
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
            point.Tag = TriggerTags.PetrolCollider;
            var trigger = point.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = BaySize;
            trigger.Center = new Vector3(0, BaySize.Y / 2, 0);
            point.AddComponent<petrolScript>();
            // A lamp on the kerb side that lights while the rickshaw is at the pump.
            var relay = point.AddComponent<xCollider>();
            relay.otherTag = [TriggerTags.Player];
            var lamp = point.AddComponent<FuelPointLamp>();
            lamp.Relay = relay;
            lamp.Lamp = Parts.Mesh(scene, point, "PumpLamp", MeshShape.Sphere, new Vector3(-BaySize.X / 2 - 0.6f, 2.6f, 0),
                new Vector3(0.5f, 0.5f, 0.5f), lamp.Idle).GetComponent<MeshRenderer>()!;
            Parts.Mesh(scene, point, "PumpLampPost", MeshShape.Cylinder, new Vector3(-BaySize.X / 2 - 0.6f, 1.2f, 0),
                new Vector3(0.12f, 2.4f, 0.12f), new Rgba(70, 70, 74));
            MapSign(scene, point, "MapFuel", MeshShape.Box, new Vector3(5, 0.2f, 5), FuelSign, lineRender);
        }
        PlayerMapMark(scene, lineRender);
        for (var i = 0; i < town.WavingSpots.Count; i++)
        {
            var spot = town.WavingSpots[i];
            var look = looks.Pedestrians[i % looks.Pedestrians.Count];
            var walker = ActorFigure.Build(scene, look, $"Pedestrian{i}");
            walker.SetPositionAndRotation(spot.Position, spot.Rotation);
            walker.Tag = TriggerTags.Waving;
            walker.AddComponent<StepAside>();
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
        gm.PickCollider = new ObjectTemplate("PickCollider", s => Bay(s, "PickTrigger", TriggerTags.PickPoint, PickRoute, lineRender));
        gm.DropCollider = new ObjectTemplate("DropCollider", s => Bay(s, "DropTrigger", TriggerTags.DropPoint, DropRoute, lineRender));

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
            PassengerFitting.Passenger(passenger);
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
        // ---- free ride: fares from the town's kerbs, a shift from level 0's rickshaw stand ------------
        gm.FareSpots = [.. layout.FareSpots];
        gm.FareRoads = town.Roads;
        gm.FreeRideStand = Marker(scene, levelsRoot, "RickshawStand", levels[0].Spawn);
        // Fares are townsfolk: the pedestrians' looks in turn, dressed brighter.
        var faresMade = 0;
        gm.FarePassenger = new ObjectTemplate("FarePassenger", s =>
        {
            var look = looks.Pedestrians[faresMade++ % looks.Pedestrians.Count].AsFare();
            var passenger = ActorFigure.Build(s, look, $"FarePassenger{faresMade}");
            PassengerFitting.Passenger(passenger);
            return passenger;
        });
        gm.PickWay = new ObjectTemplate("FareRouteToPick", s => Route(s, null, "FareRouteToPick", [], PickRoute, lineRender));
        gm.DropWay = new ObjectTemplate("FareRouteToDrop", s => Route(s, null, "FareRouteToDrop", [], DropRoute, lineRender));

        // The reset control puts the rickshaw back on the road: where this level started it, then
        // on the lane nearest to it, clear of whatever it ran into.
        var resetPose = scene.CreateObject("ResetPose", levelsRoot);
        var spawnPose = gm.NewVehicleSpawnPosition[level];
        resetPose.SetPositionAndRotation(spawnPose.Position, spawnPose.Rotation);
        var keeper = resetPose.AddComponent<ResetPoseKeeper>();
        keeper.Roads = town.Roads;
        keeper.ObstacleMask = (1 << GameSetup.DefaultLayer) | (1 << GameSetup.VehicleLayer);
        keeper.Guide = guide;
        gm.VehiclePosition = resetPose;

        // ---- screen --------------------------------------------------------------------------------
        var hud = GamePlayHud.Build(scene, gm, ui, levels[level], chase);
        gm.StartButton = hud.StartButton;
        gm.VehicleControls = hud.VehicleControls;

        // ---- level 0's intro -----------------------------------------------------------------------
        // The rickshaw parked on the stand is the one the player drives.
        var standModel = catalog.Models[Math.Clamp(scene.Engine.Store.GetInt(ProgressKeys.Bike), 0, catalog.Models.Count - 1)];
        var intro = LevelIntro.Build(scene, gm, ui, looks, levels[0], town.Plan.Data, CallScripts.Load(), standModel);
        gm.NewCutScene.Add(intro);
        gm.CutScenes.Add(intro);
        UiKit.ClickOnEveryButton(scene, cueHolder);
    }

    /// <summary>What every rickshaw carries on top of its model (which brings its tuned drive): the
    /// navigation arrow.</summary>
    private static void FitOut(Scene scene, SceneObject root)
    {
        root.FindChild(VehicleModels.ArrowHolderName)!.AddComponent<ArrowDirection>();
        PassengerFitting.Vehicle(root);
    }

    /// <summary>The rickshaw's mark on the minimap: an arrowhead that keeps above it, turned to its heading.</summary>
    private static void PlayerMapMark(Scene scene, int lineRender)
    {
        var mark = scene.CreateObject("PlayerMapMark");
        mark.AddComponent<MinimapMark>().Height = MapMarkHeight;
        // A cone laid on its side, tip forward, flattened: an arrowhead seen from above. Slender, so
        // a dozen pixels still tell its tip from its base at any heading, and edged in a dark one
        // a little larger beneath it, so it stands out on sand-coloured roofs.
        Parts.Mesh(scene, mark, "Arrowhead", MeshShape.Cone, Vector3.Zero, new Vector3(4.2f, 8, 0.3f), Accent,
            rotation: SceneObject.Euler(90, 0, 0), layer: lineRender);
        Parts.Mesh(scene, mark, "ArrowheadEdge", MeshShape.Cone, new Vector3(0, -0.4f, -0.3f), new Vector3(6, 10.4f, 0.2f), new Rgba(30, 30, 36),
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
        // The rickshaw's body touches this box exactly when its middle is inside the painted bay
        // (or on its edge line): the box is the bay less a body's footprint, so brushing the bay's
        // edge from the far lane, or from the sidewalk at its end, is not parking in it.
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var reach = 2 * ParkingBay.Tolerance;
        trigger.Size = BaySize - new Vector3(VehicleModels.BodySize.X - reach, 0, VehicleModels.BodySize.Z - reach);
        trigger.Center = new Vector3(0, BaySize.Y / 2, VehicleModels.BodyCentre.Z);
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
    private static SceneObject Route(Scene scene, SceneObject? parent, string name, IReadOnlyList<Vector3> points,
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
}
