using System.Numerics;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.LevelPlay;

/// <summary>Shows the player's speed in km/h. The label is rewritten only when the whole number
/// changes, to the number's kept text, so driving along allocates nothing.</summary>
public sealed class SpeedReadout : Component
{
    private const float MetresPerSecondToKmh = 3.6f;

    public TextLabel Label = null!;

    private RigidBody? _body;
    private SceneObject? _bodyOwner;
    private int _shown = -1;

    protected override void AfterEachFrame()
    {
        var player = GameManager.instance?.Player;
        if (player is null) return;
        if (_bodyOwner != player)
        {
            _bodyOwner = player;
            _body = player.GetComponent<RigidBody>();
        }
        var kmh = _body is null ? 0 : (int)MathF.Round(_body.Velocity.Length() * MetresPerSecondToKmh);
        if (kmh == _shown) return;
        _shown = kmh;
        Label.Text = NumberText.Of(kmh);
    }
}

/// <summary>Says on the fail panel why the level was lost: an empty tank, or the clock.</summary>
public sealed class FailReason : Component
{
    public const string OutOfFuel = "You ran out of fuel";
    public const string OutOfTime = "Time is up";

    protected override void OnActivate()
    {
        var label = GetComponent<TextLabel>();
        var gm = GameManager.instance;
        if (label is null || gm is null) return;
        label.Text = Of(gm);
    }

    /// <summary>Why the level <paramref name="gm"/> runs was lost.</summary>
    public static string Of(GameManager gm) => gm.imgPetrol.FillAmount <= 0 ? OutOfFuel : OutOfTime;
}

/// <summary>Turns the time label and the fuel gauge to the warning colour when they run low, so a
/// glance at the corner says whether to hurry or to look for fuel.</summary>
public sealed class HudWarnings : Component
{
    public TextLabel TimeLabel = null!;
    public Image FuelGauge = null!;
    public Rgba Calm = Rgba.White;
    public Rgba FuelCalm = Rgba.White;
    public Rgba Urgent = new(226, 64, 56);
    /// <summary>Seconds left below which the time shows as urgent.</summary>
    public float HurrySeconds = 15f;
    /// <summary>The fuel level at and below which the gauge shows as urgent.</summary>
    public float LowFuel = GameManager.LowFuel;

    protected override void AfterEachFrame()
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        TimeLabel.Color = gm.TimeLeft <= HurrySeconds ? Urgent : Calm;
        FuelGauge.Color = FuelGauge.FillAmount <= LowFuel ? Urgent : FuelCalm;
    }
}

/// <summary>
/// Says why the rickshaw will not move while a passenger climbs in or gets out (the vehicle
/// controls' "Reverse" is up from the bay's acceptance to the end of the boarding or leaving):
/// without it a player takes the held rickshaw for a stuck one.
/// </summary>
public sealed class BoardingNotice : Component
{
    public const string ClimbingIn = "Your passenger is climbing in...";
    public const string GettingOut = "Delivered! Your passenger is getting out...";

    /// <summary>The notice's panel, shown while the passenger boards or leaves.</summary>
    public SceneObject Panel = null!;
    public TextLabel Label = null!;
    /// <summary>The parking gauge, which shares the notice's place above the rickshaw and stays up
    /// for a moment after the bay has taken the rickshaw: the notice waits for it to go.</summary>
    public SceneObject Gauge = null!;

    protected override void AfterEachFrame()
    {
        var gm = GameManager.instance;
        var animator = gm?.VehicleControls.GetComponent<Animator>();
        var busy = animator is not null && animator.GetBool(Passengers.ActorParameters.Reverse) && !Gauge.ActiveSelf;
        if (busy)
        {
            // The arrow turns to the drop point once the passenger is aboard.
            var target = gm!.Player.GetComponentInChildren<ArrowDirection>()?.target;
            var atDrop = target is not null && target == gm.DropTarget;
            var text = atDrop ? GettingOut : ClimbingIn;
            if (Label.Text != text) Label.Text = text;
        }
        if (Panel.ActiveSelf != busy) Panel.SetActive(busy);
    }
}

/// <summary>
/// Tells a player who has stopped close to the bay but not in it what is missing, where the
/// parking gauge would show: they see the bay under them and wonder why nothing happens.
/// </summary>
public sealed class ParkingHint : Component
{
    public const string CloserToKerb = "Pull in closer to the kerb";
    public const string OffTheSidewalk = "Come off the sidewalk into the bay";
    public const string IntoTheBay = "Drive on into the glowing bay";
    public const string BackIntoTheBay = "Back up into the glowing bay";
    public const string LineUp = "Turn to line up with the bay";

    /// <summary>Turned further than this from the bay's line, degrees, the rickshaw is across it:
    /// driving on or backing up would only cross it, so it is told to turn first.</summary>
    public float AcrossDegrees = 50f;

    /// <summary>How near the bay's middle counts as close, metres.</summary>
    public float Near = 9f;
    /// <summary>Below this speed, m/s, the player has stopped or is creeping.</summary>
    public float Slow = 2f;

    public SceneObject Panel = null!;
    public TextLabel Label = null!;

    private RigidBody? _body;
    private SceneObject? _bodyOwner;

    protected override void AfterEachFrame()
    {
        var text = Hint();
        if (text is not null && Label.Text != text) Label.Text = text;
        var show = text is not null;
        if (Panel.ActiveSelf != show) Panel.SetActive(show);
    }

    private string? Hint()
    {
        var gm = GameManager.instance;
        var ui = Ui_Handler.instance;
        if (gm?.Player is not { Destroyed: false } player || ui is null || gm.ClocksStopped) return null;
        // Boarding or leaving: the rickshaw is where it should be.
        if (gm.VehicleControls.GetComponent<Animator>()?.GetBool(Passengers.ActorParameters.Reverse) == true) return null;
        if (_bodyOwner != player)
        {
            _bodyOwner = player;
            _body = player.GetComponent<RigidBody>();
        }
        // Driving on, there is nothing to say: asked first, so a moving rickshaw's parts are not
        // searched for its bay arrow every frame.
        if (_body is null || _body.IsKinematic || _body.Velocity.Length() > Slow) return null;
        var bay = player.GetComponentInChildren<ArrowDirection>()?.target;
        if (bay is null || ui.ParkingImage.Object.ActiveSelf) return null;
        var (ahead, right) = ParkingBay.Offset(player.Position, bay.Position, bay.Forward);
        if (ahead * ahead + right * right > Near * Near) return null;
        var alignment = Vector3.Dot(player.Forward, bay.Forward);
        if (MathF.Abs(alignment) < MathF.Cos(AcrossDegrees * MathF.PI / 180f)) return LineUp;
        // Short of it or past it as the rickshaw faces: a route may bring it into the bay either
        // way round. Along the bay first, since pulling in sideways does not reach a bay behind.
        if (alignment < 0) ahead = -ahead;
        if (MathF.Abs(ahead) > ParkingBay.ReachAlong) return ahead < 0 ? IntoTheBay : BackIntoTheBay;
        // Over the bay: what the bay itself finds missing, the way it sticks out most.
        var fit = BayFit.Of(player, bay);
        if (fit.Parked) return null;
        if (fit.WheelOnSidewalk) return OffTheSidewalk;
        var along = alignment < 0 ? -fit.Ahead : fit.Ahead;
        if (MathF.Abs(fit.Right) > MathF.Abs(along)) return fit.Right > 0 ? CloserToKerb : OffTheSidewalk;
        return along < 0 ? IntoTheBay : BackIntoTheBay;
    }
}

/// <summary>On the engine-start control: the first push on the throttle presses it, so pulling
/// away starts the engine (and the fuel gauge) as a player expects; the control stays for those
/// who look for it.</summary>
public sealed class ThrottleStartsEngine : Component
{
    /// <summary>How far the throttle must be pushed, 0..1.</summary>
    public float Threshold = 0.1f;

    protected override void EachFrame()
    {
        if (Engine.Input.GetAxis(Platform.Input.InputNames.Vertical) < Threshold) return;
        GetComponent<Button>()?.Press();
    }
}

/// <summary>
/// A first level's tips: one short sentence for the step of the fare the player is at: drive
/// off, follow the route to the pick-up, park there, follow the route to the drop-off, park
/// there. Nothing shows while a dialog, the parking gauge, a boarding or a kerb hint has the
/// player's attention.
/// </summary>
public sealed class TutorialTips : Component
{
    public string Drive = "";
    public string FollowToPick = "";
    public string ParkAtPick = "";
    public string FollowToDrop = "";
    public string ParkAtDrop = "";
    /// <summary>Within this of the bay, metres, the tip turns from following to parking.</summary>
    public float NearBay = 30f;

    public SceneObject Panel = null!;
    public TextLabel Label = null!;
    /// <summary>While any of these cards shows, the tip keeps out of the way (a dialog in front
    /// keeps it out of sight anyway, as every notice).</summary>
    public List<SceneObject> Busy = new();

    protected override void AfterEachFrame()
    {
        var text = Tip();
        if (text is not null && Label.Text != text) Label.Text = text;
        var show = !string.IsNullOrEmpty(text);
        if (Panel.ActiveSelf != show) Panel.SetActive(show);
    }

    private string? Tip()
    {
        var gm = GameManager.instance;
        // The tips walk a first-time player through the first story fare; a shift is not one.
        if (gm?.Player is not { Destroyed: false } player || gm.ClocksStopped || gm.ModeCount == GameManager.FreeRideMode) return null;
        foreach (var busy in Busy)
            if (busy.ActiveInScene) return null;
        if (gm.VehicleControls.GetComponent<Animator>()?.GetBool(Passengers.ActorParameters.Reverse) == true) return null;
        if (!gm.StartEngine) return Drive;
        var bay = player.GetComponentInChildren<ArrowDirection>()?.target;
        if (bay is null) return null;
        var toDrop = bay == gm.DropTarget;
        var offset = bay.Position - player.Position;
        offset.Y = 0;
        var near = offset.Length() < NearBay;
        return (toDrop, near) switch
        {
            (false, false) => FollowToPick,
            (false, true) => ParkAtPick,
            (true, false) => FollowToDrop,
            _ => ParkAtDrop,
        };
    }
}
