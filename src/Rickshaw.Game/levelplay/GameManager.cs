using System.Numerics;
using System.Collections;
using Rickshaw.Game.Cutscenes;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;
using Rickshaw.Platform.Ui;
using Rickshaw.Game.Passengers;

namespace Rickshaw.Game.LevelPlay;

/// <summary>
/// The level controller of the gameplay scene: plays level 0's intro or goes straight to play,
/// places the vehicle, pick trigger, passenger and route marking, runs the level timer and the
/// fuel gauge, and moves guidance from the pick point to the drop point. It starts before the
/// phone calls: it chooses which call plays and puts the clock at normal speed, and a call that
/// starts then speeds the clock up for itself.
/// </summary>
[RunsBefore(typeof(CutScene1), typeof(CutScene2), typeof(CutScene3), typeof(CutScene4), typeof(CutScene5), typeof(CutScene6), typeof(CutScene7))]
public sealed partial class GameManager : Component
{
    public static GameManager? instance { get => Shared<GameManager>.Value; set => Shared<GameManager>.Value = value; }

    /// <summary>The text the description panel shows once play begins, until help replaces it.</summary>
    public const string JourneyText = "Stay Safe, Have Good Journey";

    // Seconds from the intro's start to the incoming call, and from answering it to play.
    private const float CallDelay = 32f;
    /// <summary>How long the help stays up where it can be read, seconds.</summary>
    private const float HelpSeconds = 12f;
    // Fuel drained per game second: a full tank lasts a third of 1000 s.
    public const float FuelPerSecond = 0.003f;
    /// <summary>The fuel level at and below which the low-fuel warning shows.</summary>
    public const float LowFuel = 0.4f;

    public SceneObject call = null!;
    public SceneObject pass = null!;
    public SceneObject driv = null!;
    public SceneObject GameplaySound = null!;
    /// <summary>The story's tune under level 0's opening call, in place of the town's until play begins.</summary>
    public AudioSource? IntroMusic;
    public List<SceneObject> NewCutScene = new();
    public List<SceneObject> Newpassenger = new();
    public List<SceneObject> NewPickPoint = new();
    public List<SceneObject> NewDropPoint = new();
    public List<SceneObject> NewVehicleSpawnPosition = new();
    public List<SceneObject> NewPickPointWay = new();
    public List<SceneObject> NewDropPointWay = new();
    public Image BlankPannel = null!;
    public Image ImagePetrolPannelFiller = null!;
    public bool StartEngine;
    public SceneObject ChaseCamera = null!;
    public Image PetrolEnded = null!;
    public Camera camMask = null!;
    public Image imgPetrol = null!;
    public SceneObject Player = null!;
    public List<ObjectTemplate> Vehicles = new();
    public ObjectTemplate PickCollider = null!;
    public ObjectTemplate DropCollider = null!;
    public SceneObject Arrow = null!;
    public SceneObject DescriptionPannel = null!;
    public TextLabel Descriptiontext = null!;
    public SceneObject VehicleCamera = null!;
    public SceneObject StartButton = null!;
    public List<SceneObject> CutScenes = new();
    public List<SceneObject> CutScenesPannels = new();
    public List<SceneObject> ScenePrefebs = new();
    public SceneObject VehicleControls = null!;
    public SceneObject trafficSpawn = null!;
    public SceneObject SkipButton = null!;
    public List<LevelHandler> _levelHandler = new();
    public List<FreeModeLevelHandler> _freeModeLevelHandlers = new();
    public bool TimeCount;
    public int PassangerCount;
    public int VehiclesCount;
    public int LevelCount;
    public int ModeCount;
    public int FreeModeCount;
    public int NewLevelcoun;
    /// <summary>The pose the reset control puts the vehicle back on.</summary>
    public SceneObject VehiclePosition = null!;

    private bool _playBegun;
    // Between the boarding and the delivery.
    private bool _passengerAboard;
    // From the pick bay's acceptance until the drop guidance shows: the passenger is climbing in
    // and the player can do nothing but wait, so the level's clock waits too.
    private bool _boarding;
    private bool _clocksStopped;

    /// <summary>True once the level has its result, or the drop has been accepted: from then on
    /// neither the timer nor the fuel gauge moves, so nothing can fail a delivered level.</summary>
    public bool ClocksStopped => _clocksStopped;

    /// <summary>True once the intro is over (or was never played) and the level is set up.</summary>
    public bool PlayBegun => _playBegun;

    protected override void OnStart()
    {
        var store = Engine.Store;
        var log = Engine.Log;
        ModeCount = ReadMode();
        WarnIfOutOfRange(ProgressKeys.CurrentLevel, NewPickPoint.Count);
        WarnIfOutOfRange(ProgressKeys.Bike, Vehicles.Count);
        var level = PlayedLevel;
        _playedLevel = level;
        // Level 0's opening belongs to the story: a shift starts on the stand at once.
        if (level != 0 || ModeCount == FreeRideMode)
        {
            SetAllActive(NewCutScene, false);
            SkipScene();
        }
        else
        {
            log.Diagnostic(LogLevel.Error, "CtScene");
            SetAllActive(NewCutScene, false);
            NewCutScene[0].SetActive(true);
            StartButton.SetActive(false);
            ChaseCamera.SetActive(false);
            GameplaySound.SetActive(false);
            Schedule(StartFirstScene, CallDelay);
        }
        log.Diagnostic(LogLevel.Error, $"dervo playerpref value {store.GetInt(ProgressKeys.CurrentLevel)}vehicle value {store.GetInt(ProgressKeys.Bike)}");
        StartSequence(StartScene(0.01f));
        Time.TimeScale = 1;
        LevelCount = PlayedLevel;
        log.Info($"Level Xounter {LevelCount}");
        VehiclesCount = ChosenVehicle;
        // Last, so that everything above works on this controller directly.
        instance = this;
    }

    /// <summary>The story level this scene plays: "CurrentLevel", read as the nearest level
    /// there is. A value edited out of range would otherwise index past the level lists and
    /// leave the player waiting for a level that never starts; the store keeps what it holds.
    /// Read once at start: completing the level saves the next one as current at once.</summary>
    public int PlayedLevel => _playedLevel ?? Nearest(Engine.Store.GetInt(ProgressKeys.CurrentLevel), NewPickPoint.Count);

    private int? _playedLevel;

    /// <summary>The vehicle this scene spawns: "Bike", read as the nearest vehicle there is.</summary>
    public int ChosenVehicle => Nearest(Engine.Store.GetInt(ProgressKeys.Bike), Vehicles.Count);

    private static int Nearest(int value, int count) => Math.Clamp(value, 0, Math.Max(count - 1, 0));

    private void WarnIfOutOfRange(string key, int count)
    {
        var value = Engine.Store.GetInt(key);
        if (value != Nearest(value, count))
            Engine.Log.Warning($"\"{key}\" {value} is outside 0..{count - 1}; playing with {Nearest(value, count)}");
    }

    /// <summary>Ends the intro and begins play. Play is set up once per scene: the skip control,
    /// the call's scheduled hand-over and a second answer may all arrive, and a second set-up
    /// would place a second vehicle and a second pick trigger (and bring the start control back).
    /// Ending the intro is harmless to repeat and runs on every call, so a later call still
    /// hides the intro, stops this controller's sequences and puts the time scale back to 1.</summary>
    public void SkipScene()
    {
        var setUp = !_playBegun;
        _playBegun = true;
        pass.SetActive(false);
        driv.SetActive(false);
        if (setUp)
        {
            StartButton.SetActive(true);
            ChaseCamera.SetActive(true);
            GameplaySound.SetActive(true);
        }
        SetAllActive(CutScenes, false);
        SetAllActive(CutScenesPannels, false);
        if (setUp) GamePlay();
        else Engine.Log.Info("SkipScene: play has already begun");
        // Also ends the description sequence GamePlay just started: it must not show as play begins.
        // A card already up goes with its sequence, which held the only step that hides it.
        StopAllSequences();
        DescriptionPannel.SetActive(false);
        Time.TimeScale = 1;
    }

    /// <summary>Shows the intro's incoming-call panel.</summary>
    public void StartFirstScene() => call.SetActive(true);

    /// <summary>Answering the intro call: play begins once the conversation has had its time.</summary>
    public void Callattend() => Schedule(SkipScene, CallDelay);

    /// <summary>Called by every phone-call cutscene at its end: hides the cutscene panels after <paramref name="newtime"/> s.</summary>
    public void ActiveControls(float newtime) => StartSequence(StartScene(newtime));

    /// <summary>Begins play.</summary>
    public void GamePlay()
    {
        Time.TimeScale = 1;
        if (ModeCount == 0)
        {
            TimeCount = true;
            Engine.Log.Info($"Level Count Value {LevelCount}Vehicle value {VehiclesCount}Passengercount {PassangerCount}");
            NewGamePlay();
            Descriptiontext.Text = JourneyText;
        }
        else
        {
            TimeCount = true;
            freeModeGamePlay();
        }
        StartSequence(LevelDescription());
    }

    /// <summary>Sets the story level up: vehicle, pick trigger, arrow, passenger, route marking.</summary>
    public void NewGamePlay()
    {
        var level = PlayedLevel;
        var vehicle = ChosenVehicle;
        Engine.Log.Diagnostic(LogLevel.Error, $"new gm ply {level}");
        var spawn = NewVehicleSpawnPosition[level];
        Scene.Instantiate(Vehicles[vehicle], spawn.Position, spawn.Rotation);
        var pick = NewPickPoint[level];
        Scene.Instantiate(PickCollider, pick.Position, pick.Rotation);
        Player = Scene.FindWithTag(TriggerTags.Player)!;
        Player.GetComponentInChildren<ArrowDirection>()!.target = pick;
        ShowOnly(NewPickPoint, level);
        ShowOnly(Newpassenger, level);
        ShowOnly(NewPickPointWay, level);
        TimeCount = true;
    }

    /// <summary>Shows the help text for the current passenger in the description panel.</summary>
    public void HelpPannel()
    {
        if (ModeCount == FreeRideMode)
        {
            Descriptiontext.Text = FareHelp();
            StartSequence(LevelDescription());
            return;
        }
        var record = _levelHandler[LevelCount];
        // With the passenger aboard the pick-up is done: the help speaks of the drop-off.
        Descriptiontext.Text = _passengerAboard && PassangerCount < record.DropDescription.Count
            ? record.DropDescription[PassangerCount]
            : record.LevelDescription[PassangerCount];
        StartSequence(LevelDescription());
    }

    public IEnumerator StartScene(float time)
    {
        yield return Wait.Seconds(time);
        SetAllActive(CutScenesPannels, false);
    }

    public IEnumerator LevelDescription()
    {
        yield return Wait.Seconds(1);
        DescriptionPannel.SetActive(true);
        // Its time runs only while it can be read: behind the refuel overlay it waits unseen.
        var notice = DescriptionPannel.GetComponent<Notice>();
        for (var shown = 0f; shown < HelpSeconds; shown += notice is { HeldBack: true } ? 0 : Time.DeltaTime) yield return null;
        DescriptionPannel.SetActive(false);
    }

    protected override void EachFrame()
    {
        var log = Engine.Log;
        log.Info($"{StartEngine}");
        var dt = Time.DeltaTime;
        if (StartEngine && imgPetrol.FillAmount != 0 && !ClocksHeld)
        {
            imgPetrol.FillAmount -= FuelPerSecond * dt;
            if (imgPetrol.FillAmount <= 0) Ui_Handler.instance!.GameFail();
            else if (imgPetrol.FillAmount <= LowFuel) PetrolEnded.Object.SetActive(true);
        }
        if (ModeCount == FreeRideMode)
        {
            RunShift(dt);
            return;
        }
        if (TimeCount && !_clocksStopped && !_boarding)
        {
            var record = _levelHandler[LevelCount];
            record.Timer -= dt;
            ShowTimeLeft(record.Timer);
            if (record.Timer <= 0)
            {
                Ui_Handler.instance!.GameFail();
                TimeCount = false;
            }
        }
    }

    private int _shownSeconds = int.MinValue;

    // The label changes once a second, to a number's kept text: no frame makes garbage.
    // Time past zero reads as 0, never "-0".
    private void ShowTimeLeft(float timer)
    {
        var left = Math.Max(timer, 0f);
        var seconds = (int)MathF.Round(left, MidpointRounding.AwayFromZero);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        Ui_Handler.instance!.Timer.Text = NumberText.Of(seconds);
    }

    /// <summary>Refuelling at a fuel point: shows the refuel overlay, hides the low-fuel warning, fills the tank.</summary>
    public void FadingPannelPetrol()
    {
        BlankPannel.Object.SetActive(true);
        PetrolEnded.Object.SetActive(false);
        imgPetrol.FillAmount = 1;
    }

    /// <summary>Stops the level timer and the fuel drain for good: called when the drop is accepted
    /// and when a result panel shows, so the level cannot be failed after it was won (or twice).</summary>
    public void StopLevelClocks()
    {
        _clocksStopped = true;
        TimeCount = false;
    }

    /// <summary>Boarding is driven by the vehicle and the passenger; nothing to do here.</summary>
    public void PickPassanger() { }

    /// <summary>The pick bay has taken the rickshaw: the clock holds until the drop guidance shows.</summary>
    public void PickAccepted() => _boarding = true;

    /// <summary>The passenger is seated: guidance turns from the pick point to the drop point.</summary>
    public void DropPassanger()
    {
        _boarding = false;
        if (ModeCount == FreeRideMode)
        {
            RideToDrop();
            return;
        }
        var level = PlayedLevel;
        _passengerAboard = true;
        SetAllActive(NewPickPointWay, false);
        NewDropPointWay[level].SetActive(true);
        var drop = NewDropPoint[level];
        Player.GetComponentInChildren<ArrowDirection>()!.target = drop;
        Scene.Instantiate(DropCollider, drop.Position, drop.Rotation);
        StartSequence(LevelDescription());
    }

    public void NextPassanger() => StartSequence(LevelDescription());

    /// <summary>Asks the intro's driver actor to take the call.</summary>
    public void CallPick() => Drivercontroller.instance?.waitforcall();

    /// <summary>Puts the vehicle back on the reset pose.</summary>
    public void ResetPosition()
    {
        // The reset control is on screen through level 0's intro too, before there is a vehicle.
        if (Player is null) return;
        // Parked for the passenger, the rickshaw is where it must be: moved away, the passenger
        // would sit down where the seat was and ride beside it.
        if (Player.GetComponent<Passengers.vehicleHandler>() is { HoldsForPassenger: true })
        {
            Engine.Log.Info("reset: held in the bay for the passenger");
            return;
        }
        Player.Position = VehiclePosition.Position;
        Player.Rotation = VehiclePosition.Rotation;
        // Put back standing: the speed it had, into whatever it hit, would carry it off again.
        if (Player.GetComponent<RigidBody>() is not { IsKinematic: false } body) return;
        if (Player.GetComponent<VehicleController>() is { } driven) driven.Halt();
        else
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>The engine-start control: the minimap keeps only the ground and the route markings, and fuel starts to drain.</summary>
    public void CameraMiniMapSetCullingMask()
    {
        camMask.CullingMask = Engine.Layers.Mask("Default", "lineRender");
        StartEngine = true;
    }

    private static void SetAllActive(List<SceneObject> objects, bool active)
    {
        foreach (var o in objects) o.SetActive(active);
    }

    private static void ShowOnly(List<SceneObject> objects, int index)
    {
        SetAllActive(objects, false);
        objects[index].SetActive(true);
    }
}
