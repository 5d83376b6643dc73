using System.Globalization;
using System.Numerics;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.LevelPlay;

/// <summary>
/// Tells the player of the next turn on the marked route well before it: which way and how far
/// ("Turn right in 60 m", counting down to "Turn right now"), with an arrow drawn the way to go in
/// the route's own colour. The marking itself bends only where the lane turns, a few metres short
/// of the junction: at a rickshaw's cruising speed that is too late to brake and turn from a
/// keyboard, so the warning comes about ten seconds ahead.
/// </summary>
public sealed class TurnCue : Component
{
    public enum Way { None, Left, Right, Round }

    /// <summary>Pictures the host draws for each way.</summary>
    public const string LeftPicture = "turn-left";
    public const string RightPicture = "turn-right";
    public const string RoundPicture = "turn-round";

    /// <summary>A turn is told from this far ahead along the route, metres: ten seconds at cruising speed.</summary>
    public float ShowWithin = 110f;
    /// <summary>The distance is told in steps of this many metres, so it counts down calmly; in
    /// finer steps near the turn, where a player slows down and a coarse figure would stand still
    /// for seconds.</summary>
    public int Step = 10;
    public int NearStep = 5;
    /// <summary>Below this many metres the finer steps are used.</summary>
    public int NearWithin = 30;
    /// <summary>Within this of the turn it says "now", metres: about a second at cruising speed.</summary>
    public float NowWithin = 10f;
    /// <summary>A right turn crosses the far lane on a wider arc than a left turn's round the kerb
    /// corner: turned in at a left turn's moment, the rickshaw cuts it onto the corner's kerb. So
    /// "now" comes this much later for it, metres.</summary>
    public float RightTurnLater = 4f;

    public SceneObject Panel = null!;
    public TextLabel Label = null!;
    public Image Arrow = null!;
    /// <summary>The words: each way, and what follows it ("in {0} m" with the distance, or "now").</summary>
    public string LeftText = "Turn left";
    public string RightText = "Turn right";
    public string RoundText = "Turn round";
    public string InMetres = "in {0} m";
    public string NowText = "now";
    public Rgba Calm = Rgba.White;
    public Rgba Urgent = new(255, 196, 0);

    // Where a bend begins, and how far it must go to be a turn or a turn-round rather than a lane
    // change or the crossing over to a bay at the far kerb (about 25 degrees).
    private const float BendDegrees = 8f;
    private const float TurnDegrees = 45f;
    private const float RoundDegrees = 150f;
    /// <summary>A turn-round's half circle is done within this many metres of where it begins.</summary>
    private const float RoundWithin = 15f;
    /// <summary>Facing within this of the way out of a bend, degrees, the bend is behind.</summary>
    private const float MadeDegrees = 30f;
    /// <summary>Turned on past the way out by up to this much more, degrees, the bend is behind too.</summary>
    private const float OverturnDegrees = 60f;
    /// <summary>A segment more than 60 degrees off the rickshaw's heading counts as this many metres further.</summary>
    private const float AcrossCosine = 0.5f;
    private const float AcrossPenalty = 6f;

    /// <summary>A way once told stays at least this long before another may take its place, seconds:
    /// near a bend the route seen from a wavering heading can read either way, and a card that
    /// flips and flips back is not believed.</summary>
    public float HoldSeconds = 2f;
    /// <summary>A figure further than this above the one last told, metres, is a new plan, not a
    /// wobble: told as it is.</summary>
    private const float ReplannedMetres = 15f;

    private RouteGuide? _guide;
    private Way _told = Way.None;
    private double _toldSince = double.NegativeInfinity;
    private float _toldMetres;
    private Vector3 _lastPosition;
    // Every text the cue can show, made once: [way, step], step 0 being "now".
    private string[,] _texts = new string[0, 0];

    protected override void OnStart()
    {
        _guide = Scene.FindComponent<RouteGuide>();
        // Indexed by the metres told, so that any step of either size has its text.
        var furthest = ShownMetres(ShowWithin);
        _texts = new string[4, furthest + 1];
        foreach (var (way, words) in new[] { (Way.Left, LeftText), (Way.Right, RightText), (Way.Round, RoundText) })
        {
            for (var m = 1; m <= furthest; m++)
                _texts[(int)way, m] = words + " " + string.Format(CultureInfo.InvariantCulture, InMetres, m);
            _texts[(int)way, 0] = words + " " + NowText;
        }
    }

    /// <summary>The distance told for a turn <paramref name="metres"/> ahead: rounded up to the step
    /// in use there, never below the finer step (0 is kept for "now").</summary>
    private int ShownMetres(float metres)
    {
        var step = metres <= NearWithin ? NearStep : Step;
        return Math.Max(NearStep, (int)MathF.Ceiling(metres / step) * step);
    }

    protected override void AfterEachFrame()
    {
        var (way, metres, marking) = Upcoming();
        (way, metres) = Steady(way, metres);
        var show = way != Way.None;
        if (Panel.ActiveSelf != show) Panel.SetActive(show);
        if (!show) return;
        var now = metres <= NowWithin - (way == Way.Right ? RightTurnLater : 0);
        var text = _texts[(int)way, now ? 0 : ShownMetres(metres)];
        if (!ReferenceEquals(Label.Text, text)) Label.Text = text;
        Label.Color = now ? Urgent : Calm;
        Arrow.Picture = way switch { Way.Left => LeftPicture, Way.Right => RightPicture, _ => RoundPicture };
        Arrow.Color = marking!.Color;
    }

    /// <summary>Keeps the card believable: a way told holds for <see cref="HoldSeconds"/> against
    /// another, and the figure for the way told falls by the ground the rickshaw covers even where
    /// the measure along a bend's start would stand still or creep up.</summary>
    private (Way Way, float Metres) Steady(Way way, float metres)
    {
        var now = Time.GameSeconds;
        var player = GameManager.instance?.Player;
        var position = player?.Position ?? Vector3.Zero;
        var travelled = player is null ? 0f : MathF.Max(0f, Vector3.Dot(Flat(position - _lastPosition), Flat(player.Forward)));
        _lastPosition = position;
        if (way == Way.None) return (way, metres);
        if (way != _told && _told != Way.None && now - _toldSince < HoldSeconds)
            return (_told, _toldMetres = MathF.Max(0f, _toldMetres - travelled));
        if (way != _told) (_told, _toldSince) = (way, now);
        else if (metres < _toldMetres + ReplannedMetres) metres = MathF.Min(metres, MathF.Max(0f, _toldMetres - travelled));
        _toldMetres = metres;
        return (way, metres);
    }

    private (Way Way, float Metres, LineRibbon? Marking) Upcoming()
    {
        var gm = GameManager.instance;
        var ui = Ui_Handler.instance;
        if (gm?.Player is not { Destroyed: false } player || ui is null || gm.ClocksStopped) return (Way.None, 0, null);
        // In the bay, or held there while the passenger boards: the turns are behind or yet to be planned.
        if (ui.ParkingImage.Object.ActiveSelf ||
            gm.VehicleControls.GetComponent<Animator>()?.GetBool(Passengers.ActorParameters.Reverse) == true) return (Way.None, 0, null);
        if (_guide?.Marking is not { } marking) return (Way.None, 0, null);
        var (way, metres) = NextTurn(marking.Points, player.Position, player.Forward, ShowWithin);
        return (way, metres, marking);
    }

    /// <summary>The next turn along <paramref name="route"/> from where a vehicle at <paramref name="at"/>
    /// facing <paramref name="heading"/> is on it, and how far along the route its bend begins;
    /// <see cref="Way.None"/> when none begins within <paramref name="within"/> metres before the route ends.</summary>
    public static (Way Way, float Metres) NextTurn(List<Vector3> route, Vector3 at, Vector3 heading, float within)
    {
        if (route.Count < 2) return (Way.None, 0);
        var facing = Flat(heading);
        var (segment, onSegment) = Nearest(route, at, facing);
        // Bends are measured from the way the route ran a bend's length back: a rickshaw part way
        // round a turn (or run on past it, beside its curve) still has the whole turn to make.
        var reference = Direction(route, SegmentBehind(route, segment, onSegment, RoundWithin));
        var travelled = -onSegment;
        var bendAt = -1f;
        var turn = Way.None;
        for (var i = segment; i < route.Count - 1; i++)
        {
            var length = Flat(route[i + 1] - route[i]).Length();
            if (length < 1e-3f) continue;
            var direction = Direction(route, i);
            var degrees = SignedDegrees(reference, direction);
            if (turn == Way.None)
            {
                if (MathF.Abs(degrees) < BendDegrees) bendAt = -1;
                else if (bendAt < 0) bendAt = MathF.Max(0, travelled);
                if (bendAt > within) return (Way.None, 0);
                if (MathF.Abs(degrees) >= TurnDegrees) turn = degrees > 0 ? Way.Right : Way.Left;
            }
            if (turn != Way.None)
            {
                var round = MathF.Abs(degrees) >= RoundDegrees;
                // Once past the bend, or where the route ends in it, the way out is known.
                if (round || travelled + length - bendAt > RoundWithin || i == route.Count - 2)
                {
                    // At the bend and already facing the way out of it (a turn taken early or wide),
                    // or turned on past it towards the kerb: it is made, and the one after is next.
                    // Telling "now" to a rickshaw that has over-turned would only turn it further.
                    var beyond = SignedDegrees(direction, facing) * (turn == Way.Right ? 1 : -1);
                    var made = bendAt < RoundWithin && beyond > -MadeDegrees && beyond < MadeDegrees + (round ? 0 : OverturnDegrees);
                    if (!made) return (round ? Way.Round : turn, bendAt);
                    (reference, turn, bendAt) = (direction, Way.None, -1f);
                }
            }
            travelled += length;
            if (turn == Way.None && travelled > within) return (Way.None, 0);
        }
        return (Way.None, 0);
    }

    /// <summary>The segment of the route nearest <paramref name="p"/> (the first one of equals) and how
    /// far along it that point is. A segment running well across <paramref name="heading"/> counts
    /// as further: a rickshaw that took a turn wide, beside the turn's start, has made it already.</summary>
    private static (int Segment, float Along) Nearest(List<Vector3> route, Vector3 p, Vector3 heading)
    {
        var best = float.MaxValue;
        var (segment, along) = (0, 0f);
        var flat = Flat(p);
        for (var i = 0; i < route.Count - 1; i++)
        {
            var a = Flat(route[i]);
            var ab = Flat(route[i + 1]) - a;
            var lengthSquared = ab.LengthSquared();
            var t = lengthSquared < 1e-8f ? 0 : Math.Clamp(Vector3.Dot(flat - a, ab) / lengthSquared, 0f, 1f);
            var d = Vector3.Distance(flat, a + ab * t);
            if (lengthSquared > 1e-8f && Vector3.Dot(ab, heading) < AcrossCosine * MathF.Sqrt(lengthSquared * heading.LengthSquared())) d += AcrossPenalty;
            if (d >= best) continue;
            best = d;
            (segment, along) = (i, t * MathF.Sqrt(lengthSquared));
        }
        return (segment, along);
    }

    /// <summary>The segment <paramref name="metres"/> back along the route from <paramref name="along"/>
    /// metres into segment <paramref name="segment"/>; the first one when the route begins nearer.</summary>
    private static int SegmentBehind(List<Vector3> route, int segment, float along, float metres)
    {
        var back = along;
        while (segment > 0 && back < metres)
        {
            segment--;
            back += Flat(route[segment + 1] - route[segment]).Length();
        }
        return segment;
    }

    private static Vector3 Direction(List<Vector3> route, int segment)
    {
        var d = Flat(route[segment + 1] - route[segment]);
        return d.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(d);
    }

    /// <summary>The angle from <paramref name="from"/> to <paramref name="to"/> seen from above, degrees, positive to the right.</summary>
    private static float SignedDegrees(Vector3 from, Vector3 to) =>
        MathF.Atan2(from.Z * to.X - from.X * to.Z, Vector3.Dot(from, to)) * 180f / MathF.PI;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
