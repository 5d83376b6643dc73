using System.Globalization;
using System.Numerics;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>
/// Plays a level the way a person at a keyboard does: each key is either held or not (W/S, A/D,
/// Enter, Space, R), it makes up its mind at most four times a second, and what it decides
/// reaches the keys 300 ms later. It goes only by what the screen shows: the
/// rickshaw, the route marking on the road, the speed readout, the parking gauge, the hints and
/// the panels; never the road network, the physics or the game's own state.
/// </summary>
internal sealed class KeyboardDriver(GamePlayRun run)
{
    public const double DecisionSeconds = 0.25;
    public const double ReactionSeconds = 0.3;
    private const float CruiseKmh = 38f;
    private const float CornerKmh = 22f;
    private const float BayApproachKmh = 13f;
    private const float BayCreepKmh = 7f;
    private float? _lastHeading;

    private readonly record struct Keys(int Vertical, int Horizontal, string? Press);

    private readonly Queue<(double At, Keys Keys)> _pending = new();
    private double _nextDecision;
    private double _stuckSince = -1;
    private Keys _held;

    /// <summary>How many decisions it made, and the shortest time between two.</summary>
    public int Decisions { get; private set; }
    /// <summary>How often it pressed R to be put back on the road.</summary>
    public int Resets { get; private set; }
    /// <summary>How often it stood still against something solid with the throttle held, and what
    /// it stood against.</summary>
    public int Stalls { get; private set; }
    public List<string> StalledAgainst { get; } = new();
    private double _stalledFor;
    private bool _stallCounted;
    private readonly List<Rickshaw.Platform.Physics.Collider> _touching = new();
    public double ShortestGap { get; private set; } = double.MaxValue;
    private double _lastDecision = double.NegativeInfinity;

    /// <summary>Plays until the level has a result or <paramref name="limitSeconds"/> of real time pass.</summary>
    public void Play(double limitSeconds, Action? afterEachFrame = null)
    {
        var end = run.Engine.Time.RealSeconds + limitSeconds;
        while (run.Engine.Time.RealSeconds < end && !run.Ui.Complete_Pannel.ActiveInScene && !run.Ui.Fail_Pannel.ActiveInScene)
        {
            var now = run.Engine.Time.RealSeconds;
            if (now >= _nextDecision)
            {
                _nextDecision = now + DecisionSeconds;
                ShortestGap = Math.Min(ShortestGap, now - _lastDecision);
                _lastDecision = now;
                Decisions++;
                _pending.Enqueue((now + ReactionSeconds, Decide(now)));
            }
            while (_pending.Count > 0 && _pending.Peek().At <= now) Apply(_pending.Dequeue().Keys);
            run.Host.RunFrames(1);
            WatchForStalls();
            afterEachFrame?.Invoke();
        }
        Apply(default);
    }

    private void Apply(Keys keys)
    {
        var input = run.Host.Input;
        input.SetAxis(InputNames.Vertical, keys.Vertical);
        input.SetAxis(InputNames.Horizontal, keys.Horizontal);
        if (_held.Press is { } was) input.Release(was);
        if (keys.Press is { } press) input.Hold(press);
        _held = keys;
    }

    private Keys Decide(double now)
    {
        var gm = run.Gm;
        var ui = run.Ui;
        // Level 0's opening: skip it, and answer a call if one rings.
        if (gm.call.ActiveInScene) return new Keys(0, 0, _held.Press == InputNames.Confirm ? null : InputNames.Confirm);
        if (gm.SkipButton is { ActiveInScene: true }) return new Keys(0, 0, _held.Press == InputNames.Jump ? null : InputNames.Jump);
        // Parking, boarding, refuelling: hold still.
        if (ui.ParkingImage.Object.ActiveInScene || Shown("BoardingNotice") || gm.BlankPannel.Object.ActiveInScene) return default;

        var rickshaw = gm.Player;
        var marking = ShownMarking();
        if (marking is null || marking.Points.Count < 2) return default;
        var kmh = SeenSpeed();
        var forward = Flat(rickshaw.Forward);
        // A driver looks where the rickshaw will be by the time the hands answer, turning as it
        // is seen to turn now.
        var heading = MathF.Atan2(forward.X, forward.Z);
        var turning = _lastHeading is { } last ? Wrap(heading - last) / (float)DecisionSeconds : 0f;
        _lastHeading = heading;
        var lag = (float)(ReactionSeconds + DecisionSeconds / 2);
        var ahead = heading + turning * lag * 0.5f;
        forward = new Vector3(MathF.Sin(ahead), 0, MathF.Cos(ahead));
        var right = new Vector3(forward.Z, 0, -forward.X);
        var position = Flat(rickshaw.Position) + Flat(rickshaw.Forward) * (kmh / 3.6f * lag);
        var (nearest, along, left) = OnRoute(marking.Points, position);

        // Steer at a point a little ahead on the marking: nearer when slow, further when quick;
        // a small correction is a tap, a big one a held key.
        var aim = PointAlong(marking.Points, nearest, along + 4.5f + 0.5f * kmh / 3.6f);
        var to = aim - position;
        var angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward)) * 180f / MathF.PI;
        var steer = MathF.Abs(angle) < 4 ? 0 : Math.Sign(angle);
        if (MathF.Abs(angle) < 12 && _held.Horizontal == steer) steer = 0;

        // Slow for a bend ahead and for the bay at the marking's end; a kerb hint says how to finish.
        var wanted = CruiseKmh;
        var here = Direction(marking.Points, nearest, along);
        var bend = MathF.Max(Angle(here, Direction(marking.Points, nearest, along + 8f)), Angle(here, Direction(marking.Points, nearest, along + 16f)));
        if (bend > 25) wanted = CornerKmh;
        // The bay holds the rickshaw from the moment its middle is in: roll in at a walking run.
        if (left < 22) wanted = MathF.Min(wanted, BayApproachKmh);
        // Traffic stopped or slower ahead in the rickshaw's path: hold back behind it, as anyone would.
        wanted = MathF.Min(wanted, BehindTraffic(position, forward, kmh));
        var hint = HintText();
        if (left < 1.5f && hint is null) wanted = 0;
        if (hint is not null)
        {
            wanted = BayCreepKmh;
            if (hint == Rickshaw.Game.LevelPlay.ParkingHint.CloserToKerb) steer = -1; // the kerb is on the left
        }

        // Throttle held below the speed wanted; well above it a dab of the brake (a held one
        // only when far too fast), else rolling on.
        var vertical = kmh < wanted - 2 ? 1 : 0;
        if (kmh > wanted + 6 && (_held.Vertical >= 0 || kmh > wanted + 14)) vertical = -1;
        if (wanted == 0 && kmh < 1) vertical = 0;
        if (hint == Rickshaw.Game.LevelPlay.ParkingHint.BackIntoTheBay) vertical = -1; // S backs up once stopped

        // Pushing and not moving for a while: put it back on the road, as the key hint offers.
        if (vertical > 0 && kmh < 1)
        {
            if (_stuckSince < 0) _stuckSince = now;
            if (now - _stuckSince > 3)
            {
                _stuckSince = -1;
                Resets++;
                return new Keys(0, 0, InputNames.Reset);
            }
        }
        else _stuckSince = -1;
        return new Keys(vertical, steer, null);
    }

    /// <summary>Half a second at a standstill with the throttle held and something solid at the
    /// body counts as one stall, however long it lasts.</summary>
    private void WatchForStalls()
    {
        var player = run.Gm.Player;
        if (player is null) return; // level 0's opening call, before there is a rickshaw
        var body = player.GetComponent<Rickshaw.Platform.Physics.RigidBody>();
        var pushing = _held.Vertical > 0 && body is { IsKinematic: false } && body.Velocity.Length() < 0.3f;
        _stalledFor = pushing ? _stalledFor + run.Engine.Time.DeltaTime : 0;
        if (!pushing) _stallCounted = false;
        if (_stalledFor < 0.5 || _stallCounted) return;
        _stallCounted = true;
        _touching.Clear();
        var nose = player.Position + Flat(player.Forward) * 1.6f + Vector3.UnitY * 0.8f;
        run.Scene.Physics.OverlapSphere(nose, 1.2f, 1 << Rickshaw.Content.GameSetup.DefaultLayer, _touching, includeTriggers: false);
        var against = _touching.Where(c => c.AttachedBody != body).Select(c => c.Object.Name).Distinct().ToList();
        if (against.Count == 0) return;
        Stalls++;
        StalledAgainst.Add($"{string.Join("+", against)} at ({player.Position.X:F0}, {player.Position.Z:F0})");
    }

    private List<Rickshaw.Platform.Scenes.SceneObject>? _traffic;

    /// <summary>The speed that keeps a safe gap to the traffic seen ahead in the rickshaw's path:
    /// none within a few seconds' driving, no limit; close, a stop.</summary>
    private float BehindTraffic(Vector3 position, Vector3 forward, float kmh)
    {
        _traffic ??= run.Scene.Objects.Where(o => o.GetComponent<Rickshaw.Game.Passengers.TrafficDriver>() is not null).ToList();
        var limit = float.MaxValue;
        var look = 8f + kmh / 3.6f * 2f;
        foreach (var car in _traffic)
        {
            if (!car.ActiveInScene) continue;
            var to = Flat(car.Position) - position;
            var ahead = Vector3.Dot(to, forward);
            var aside = MathF.Abs(Vector3.Dot(to, new Vector3(forward.Z, 0, -forward.X)));
            // Only what goes the rickshaw's way: oncoming and crossing traffic keeps to its own lane.
            if (ahead < 0 || ahead > look || aside > 2.2f || Vector3.Dot(Flat(car.Forward), forward) < 0.7f) continue;
            limit = MathF.Min(limit, ahead < 7f ? 0f : (ahead - 7f) * 3f);
        }
        return limit;
    }

    private LineRibbon? ShownMarking()
    {
        var gm = run.Gm;
        var level = gm.LevelCount;
        if (gm.NewDropPointWay[level].ActiveInScene) return gm.NewDropPointWay[level].GetComponent<LineRibbon>();
        if (gm.NewPickPointWay[level].ActiveInScene) return gm.NewPickPointWay[level].GetComponent<LineRibbon>();
        return null;
    }

    private bool Shown(string name) => run.Scene.Find(name)?.ActiveInScene == true;

    private string? HintText() =>
        Shown("KerbHint") ? run.Widget("KerbHint").FindChild("KerbHintText")!.GetComponent<TextLabel>()!.Text : null;

    /// <summary>The number the speed readout shows, km/h.</summary>
    private float SeenSpeed() =>
        float.Parse(run.Widget("Speed").GetComponent<TextLabel>()!.Text, CultureInfo.InvariantCulture);

    /// <summary>The segment of the marking nearest the rickshaw, how far along it from the start,
    /// and how much marking is left beyond.</summary>
    private static (int Segment, float Along, float Left) OnRoute(List<Vector3> points, Vector3 p)
    {
        var best = float.MaxValue;
        var segment = 0;
        var at = 0f;
        var travelled = 0f;
        var along = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            var a = Flat(points[i - 1]);
            var b = Flat(points[i]);
            var ab = b - a;
            var length = ab.Length();
            var t = length < 1e-4f ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / (length * length), 0, 1);
            var d = Vector3.Distance(p, a + ab * t);
            if (d < best)
            {
                best = d;
                segment = i - 1;
                at = t * length;
                along = travelled + at;
            }
            travelled += length;
        }
        return (segment, along, travelled - along);
    }

    private static Vector3 PointAlong(List<Vector3> points, int fromSegment, float distance)
    {
        distance = MathF.Max(0f, distance);
        var travelled = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            var a = Flat(points[i - 1]);
            var b = Flat(points[i]);
            var length = Vector3.Distance(a, b);
            if (travelled + length >= distance) return length < 1e-4f ? b : a + (b - a) * ((distance - travelled) / length);
            travelled += length;
        }
        _ = fromSegment;
        return Flat(points[^1]);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Which way the marking runs <paramref name="distance"/> metres along it.</summary>
    private static Vector3 Direction(List<Vector3> points, int segment, float distance)
    {
        var d = PointAlong(points, segment, distance + 1.5f) - PointAlong(points, segment, distance - 1.5f);
        return d.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(d);
    }

    private static float Angle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;

    private static float Wrap(float radians) =>
        radians > MathF.PI ? radians - MathF.Tau : radians < -MathF.PI ? radians + MathF.Tau : radians;
}
