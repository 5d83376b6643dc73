using System.Globalization;
using System.Numerics;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Game.Passengers;

namespace Rickshaw.Game.LevelPlay;

/// <summary>
/// Free ride: one shift of fares across the town. The rickshaw starts on the stand with the shift
/// clock and a full tank; each fare is dealt from the town's kerb spots as the last one is set
/// down; a delivery pays at once (with the shift's running counters, in one save) and adds its
/// time to the clock; the shift ends when the clock or the tank is empty.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>The "Mode" value of free ride; every other value plays the story.</summary>
    public const int FreeRideMode = 1;
    /// <summary>A passenger set down is left to walk off for this long before it is cleared away.</summary>
    private const float PassengerLingers = 20f;
    /// <summary>A fuel point used during a shift opens again after this long: a shift outlasts a tank.</summary>
    public const float FuelPointReopens = 60f;

    /// <summary>Where fares may wait and get out.</summary>
    public List<KerbSpot> FareSpots = new();
    /// <summary>The lanes fares are routed along.</summary>
    public RoadGraph FareRoads = null!;
    public ShiftRules Shift = new();
    /// <summary>The rickshaw stand a shift starts from.</summary>
    public SceneObject FreeRideStand = null!;
    /// <summary>A passenger waiting for a fare; a new one for every fare.</summary>
    public ObjectTemplate FarePassenger = null!;
    /// <summary>Route markings, laid along a fare's route in world space.</summary>
    public ObjectTemplate PickWay = null!;
    public ObjectTemplate DropWay = null!;

    /// <summary>Seconds left on the shift clock.</summary>
    public float ShiftClock;
    /// <summary>This shift's fares delivered, coins earned and metres carried.</summary>
    public int ShiftFares;
    public int ShiftCoins;
    public float ShiftDistance;
    /// <summary>What the last delivery added to the clock and paid.</summary>
    public float LastTimeAdded;
    public int LastPay;
    /// <summary>This shift has earned more than any before it, and is saved as the best.</summary>
    public bool ShiftBeatBest;

    private FareGenerator? _fares;
    private Fare? _fare;
    private bool _riding;
    private float _rideSeconds;
    // From the drop bay's acceptance until the next fare shows: the passenger is paid and
    // getting out, and neither the clock nor the tank runs.
    private bool _handover;
    private Vector3 _townMin;
    private Vector3 _townMax;

    /// <summary>The clocks stand still: for good once there is a result, or while a fare is handed over.</summary>
    private bool ClocksHeld => _clocksStopped || _handover;

    /// <summary>The record of the fare under way.</summary>
    public FreeModeLevelHandler CurrentFare => _freeModeLevelHandlers[FreeModeCount];

    /// <summary>The seconds left to play: the shift clock, or the story level's timer.</summary>
    public float TimeLeft => ModeCount == FreeRideMode ? ShiftClock
        : LevelCount < _levelHandler.Count ? _levelHandler[LevelCount].Timer : 0;

    /// <summary>The passenger being carried: the fare's, or the story level's.</summary>
    public SceneObject CurrentPassenger => ModeCount == FreeRideMode ? CurrentFare.Passanger[0] : Newpassenger[PlayedLevel];

    /// <summary>Where the passenger is to be set down, once known.</summary>
    public SceneObject? DropTarget => ModeCount == FreeRideMode
        ? FreeModeCount < _freeModeLevelHandlers.Count ? CurrentFare.DropPoint[0] : null
        : PlayedLevel < NewDropPoint.Count ? NewDropPoint[PlayedLevel] : null;

    /// <summary>The route marking to the pick bay and the one to the drop bay of what is being
    /// played: the fare's, or the story level's; null where there is none.</summary>
    public SceneObject? PickWayShown => ModeCount == FreeRideMode
        ? FreeModeCount < _freeModeLevelHandlers.Count ? CurrentFare.PickpointPath[0] : null
        : LevelCount < NewPickPointWay.Count ? NewPickPointWay[LevelCount] : null;

    public SceneObject? DropWayShown => ModeCount == FreeRideMode
        ? FreeModeCount < _freeModeLevelHandlers.Count ? CurrentFare.DropPointPath[0] : null
        : LevelCount < NewDropPointWay.Count ? NewDropPointWay[LevelCount] : null;

    // Free ride needs its kerb spots; a scene without them plays the story whatever was chosen.
    private int ReadMode()
    {
        var mode = Engine.Store.GetInt(ProgressKeys.Mode);
        if (mode == FreeRideMode && FareSpots.Count >= 3) return FreeRideMode;
        if (mode != 0) Engine.Log.Warning($"\"{ProgressKeys.Mode}\" {mode} is not a mode this scene plays; playing the story");
        return 0;
    }

    /// <summary>Starts the shift: the rickshaw on the stand, the clock, the first fare.</summary>
    public void freeModeGamePlay()
    {
        var stand = FreeRideStand;
        Scene.Instantiate(Vehicles[ChosenVehicle], stand.Position, stand.Rotation);
        Player = Scene.FindWithTag(TriggerTags.Player)!;
        SetAllActive(NewPickPoint, false);
        SetAllActive(Newpassenger, false);
        SetAllActive(NewPickPointWay, false);
        VehiclePosition.SetPositionAndRotation(stand.Position, stand.Rotation);
        _townMin = new Vector3(FareSpots.Min(s => s.Stand.X), 0, FareSpots.Min(s => s.Stand.Z));
        _townMax = new Vector3(FareSpots.Max(s => s.Stand.X), 0, FareSpots.Max(s => s.Stand.Z));
        // One draw from the game's random numbers seeds the whole shift: --seed repeats it.
        _fares = new FareGenerator(FareSpots, FareRoads, Shift, Engine.Random.Range(int.MinValue, int.MaxValue));
        // A shift starts with a full tank, whatever the story level saved last would start with.
        imgPetrol.FillAmount = 1;
        Engine.Store.SetInts((ProgressKeys.ShiftFares, 0), (ProgressKeys.ShiftCoins, 0), (ProgressKeys.ShiftDistance, 0));
        DealFare(stand.Position, stand.Forward);
        // The first fare is always within reach: a long one starts the clock with its own time.
        ShiftClock = MathF.Max(Shift.StartSeconds, CurrentFare.Time);
        // The clock waits for the engine, but the player reads it on the stand already.
        ShowTimeLeft(ShiftClock);
        TimeCount = true;
        // Play begins with every sequence stopped (no story level opens on its help); a shift
        // opens on its first fare's, scheduled so it outlives that stop.
        Schedule(() => StartSequence(LevelDescription()), 0);
    }

    private void RunShift(float dt)
    {
        if (_riding) _rideSeconds += dt;
        // The shift starts with the engine: reading the first fare's help on the stand costs nothing.
        if (!TimeCount || ClocksHeld || _boarding || !StartEngine) return;
        ShiftClock -= dt;
        ShowTimeLeft(ShiftClock);
        if (ShiftClock <= 0)
        {
            Ui_Handler.instance!.GameFail();
            TimeCount = false;
        }
    }

    /// <summary>The drop bay has taken the rickshaw. A story level stops its clocks for good; a
    /// fare is paid there and then, with the shift's counters and records in the same save, and
    /// its time goes on the clock. A shift already over pays nothing, and a fare pays once.</summary>
    public void DropAccepted()
    {
        if (ModeCount != FreeRideMode)
        {
            StopLevelClocks();
            return;
        }
        if (_clocksStopped || !_riding || _fare is not { } fare) return;
        _riding = false;
        _handover = true;
        var pay = Shift.Pay(fare.RideLength, _rideSeconds);
        ShiftFares++;
        ShiftCoins = CoinBalance.Add(ShiftCoins, pay);
        ShiftDistance += fare.RideLength;
        LastPay = pay;
        LastTimeAdded = CurrentFare.Time;
        ShiftClock += LastTimeAdded;
        ShowTimeLeft(ShiftClock);
        var store = Engine.Store;
        var coins = CoinBalance.Add(store.GetInt(ProgressKeys.Coins), pay);
        var distance = (int)MathF.Round(ShiftDistance);
        if (ShiftCoins > store.GetInt(ProgressKeys.BestShiftCoins)) ShiftBeatBest = true;
        if (ShiftBeatBest)
            store.SetInts((ProgressKeys.Coins, coins), (ProgressKeys.ShiftFares, ShiftFares), (ProgressKeys.ShiftCoins, ShiftCoins),
                (ProgressKeys.ShiftDistance, distance), (ProgressKeys.BestShiftFares, ShiftFares), (ProgressKeys.BestShiftCoins, ShiftCoins));
        else
            store.SetInts((ProgressKeys.Coins, coins), (ProgressKeys.ShiftFares, ShiftFares), (ProgressKeys.ShiftCoins, ShiftCoins),
                (ProgressKeys.ShiftDistance, distance));
        Engine.Log.Info($"fare {fare.Number} delivered: {pay} coins, +{LastTimeAdded} s");
    }

    /// <summary>The passenger is out of the rickshaw: the next fare shows, and the clocks run again.</summary>
    public void NextFare()
    {
        if (ModeCount != FreeRideMode || _clocksStopped || !_handover || _fare is not { } done) return;
        var record = CurrentFare;
        record.DropPointPath[0].SetActive(false);
        record.Passanger[0].Destroy(PassengerLingers);
        // From the way the rickshaw stands in the bay, which may be either way round.
        DealFare(done.Drop.Bay, Player.Forward);
        _handover = false;
        StartSequence(LevelDescription());
    }

    /// <summary>A fuel point has filled the tank and closed; during a shift it opens again later.</summary>
    public void FuelPointUsed(SceneObject fuelPoint)
    {
        if (ModeCount == FreeRideMode) Schedule(() => ReopenFuelPoint(fuelPoint), FuelPointReopens);
    }

    // The point went out under the rickshaw, so no trigger exit ended that visit: the mark of a
    // finished refuelling would otherwise hold until some other trigger is left, and the
    // reopened point would not fill the tank.
    private void ReopenFuelPoint(SceneObject fuelPoint)
    {
        fuelPoint.SetActive(true);
        if (vehicleHandler.instance is { } vehicle) vehicle.petrol = false;
    }

    /// <summary>Deals the next fare and sets it out: its record, the waiting passenger, the pick
    /// bay, the route marking and the arrow.</summary>
    private void DealFare(Vector3 from, Vector3 heading)
    {
        var fare = _fares!.Next(from, heading);
        _fare = fare;
        _riding = false;
        _rideSeconds = 0;
        var holder = Scene.CreateObject($"Fare{fare.Number}");
        var pick = Marker(holder, "PickPoint", fare.Pick.Bay, fare.Pick.Facing);
        var drop = Marker(holder, "DropPoint", fare.Drop.Bay, fare.Drop.Facing);
        var toPick = Route(PickWay, fare.RouteToPick);
        var toDrop = Route(DropWay, fare.RouteToDrop);
        toDrop.SetActive(false);
        var passenger = Scene.Instantiate(FarePassenger, fare.Pick.Stand, fare.Pick.StandFacing);
        _freeModeLevelHandlers.Add(new FreeModeLevelHandler
        {
            Name = $"Fare {fare.Number}",
            VehicleSpawnPoint = [Marker(holder, "Start", from, SceneObject.LookRotation(heading, Vector3.UnitY))],
            PassangerSpawnPoint = [Marker(holder, "PassengerStart", fare.Pick.Stand, fare.Pick.StandFacing)],
            PickPoint = [pick],
            PickpointPath = [toPick],
            DropPoint = [drop],
            DropPointPath = [toDrop],
            Passanger = [passenger],
            PickDescription = [$"Fare {fare.Number}: a passenger is waving at the kerb {Where(fare.Pick.Bay)}. Follow the blue route and park in the glowing bay."],
            DropDescription = [$"Take them {Where(fare.Drop.Bay)}, {Metres(fare.RideLength)} along the roads. The quicker the ride, the better it pays."],
            Time = fare.Seconds,
        });
        FreeModeCount = _freeModeLevelHandlers.Count - 1;
        Scene.Instantiate(PickCollider, pick.Position, pick.Rotation);
        Player.GetComponentInChildren<ArrowDirection>()!.target = pick;
        Descriptiontext.Text = CurrentFare.PickDescription[0];
    }

    /// <summary>The passenger is seated: guidance turns to the fare's drop bay, and the ride is timed.</summary>
    private void RideToDrop()
    {
        var record = CurrentFare;
        record.PickpointPath[0].SetActive(false);
        record.DropPointPath[0].SetActive(true);
        var drop = record.DropPoint[0];
        Player.GetComponentInChildren<ArrowDirection>()!.target = drop;
        Scene.Instantiate(DropCollider, drop.Position, drop.Rotation);
        Descriptiontext.Text = record.DropDescription[0];
        _riding = true;
        StartSequence(LevelDescription());
    }

    private string FareHelp() => _riding ? CurrentFare.DropDescription[0] : CurrentFare.PickDescription[0];

    private SceneObject Marker(SceneObject holder, string name, Vector3 position, Quaternion rotation)
    {
        var marker = Scene.CreateObject(name, holder);
        marker.SetPositionAndRotation(position, rotation);
        return marker;
    }

    private SceneObject Route(ObjectTemplate template, IReadOnlyList<Vector3> points)
    {
        var route = Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        route.GetComponent<LineRibbon>()!.Points.AddRange(points);
        return route;
    }

    private string Where(Vector3 point) => $"in the {PartOfTown(point, _townMin, _townMax)} of town";

    /// <summary>Which part of the town spanning <paramref name="min"/> to <paramref name="max"/> a point
    /// lies in, as a passenger would say it: its third east to west (x) and north to south (z).</summary>
    public static string PartOfTown(Vector3 point, Vector3 min, Vector3 max)
    {
        static int Third(float v, float min, float max) => Math.Clamp((int)((v - min) / MathF.Max(max - min, 1) * 3), 0, 2);
        var x = Third(point.X, min.X, max.X);
        var z = Third(point.Z, min.Z, max.Z);
        var northSouth = z switch { 2 => "north", 0 => "south", _ => "" };
        var eastWest = x switch { 2 => "east", 0 => "west", _ => "" };
        var part = (northSouth, eastWest) switch
        {
            ("", "") => "middle",
            ("", _) => eastWest,
            (_, "") => northSouth,
            _ => $"{northSouth}-{eastWest}",
        };
        return part;
    }

    private static string Metres(float metres) => metres.ToString("F0", CultureInfo.InvariantCulture) + " m";
}
