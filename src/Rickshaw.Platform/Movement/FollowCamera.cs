using System.Numerics;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Movement;

/// <summary>One way of looking at the target: where the camera sits behind and above it, and how
/// far ahead of it it looks. A negative distance puts the camera ahead of the target's origin.</summary>
public readonly record struct FollowView(string Name, float Distance, float Height, float LookAhead);

/// <summary>A ball the camera keeps out of, and out from behind, as it does walls, though nothing
/// collides with it: a tree crown, which would fill the view with leaves.</summary>
public readonly record struct ViewBlocker(Vector3 Centre, float Radius);

/// <summary>
/// The chase camera rig: its object follows <see cref="Target"/> from behind and above, looking a
/// little ahead of it. It turns after the target's heading quickly enough that the target is back
/// in the middle of the view a moment after a turn ends, and eases after its position so bumps
/// and jolts do not shake the view. A wall or building between the target and the camera's spot
/// pulls the camera in front of it, with room to spare, so the view never opens inside a wall.
/// The <see cref="CycleButton"/> steps through <see cref="Views"/> (chase, near, bonnet).
/// Switched on and off with its object's active flag; switched on, or given a new target, it
/// starts at its spot at once. A camera only matters to a picture, so while nothing draws it
/// stays put (and starts at its spot once drawing begins).
/// </summary>
public sealed class FollowCamera : Component
{
    /// <summary>The camera keeps this far from anything solid: the near plane's corners stay out of walls.</summary>
    public float WallGap = 0.35f;

    /// <summary>What it follows; while empty (the vehicle is spawned later) it looks for the
    /// active object tagged <see cref="TargetTag"/> each frame and follows the first it finds.</summary>
    public SceneObject? Target;
    public string TargetTag = "Player";
    /// <summary>The views the cycle button steps through; while empty the single view set by
    /// <see cref="Distance"/>, <see cref="Height"/> and <see cref="LookAhead"/> is used.</summary>
    public List<FollowView> Views = new();
    public string CycleButton = InputNames.View;
    public float Distance = 6f;
    public float Height = 2.6f;
    /// <summary>How far ahead of the target, in metres, the camera looks.</summary>
    public float LookAhead = 4f;
    /// <summary>Height above the target's origin that the camera looks toward and keeps in sight.</summary>
    public float PivotHeight = 1.2f;
    /// <summary>How quickly the camera turns after the target's heading, per second: at 7 a turn
    /// of 60° a second trails by under 10°, and a second after it ends the view is square again.</summary>
    public float TurnRate = 7f;
    /// <summary>How quickly the camera catches up with its spot, per second.</summary>
    public float FollowRate = 10f;
    /// <summary>The camera keeps at least this far from the pivot, metres, so it never stands inside
    /// the target; where a wall leaves less room behind, it swings up over the target instead.
    /// A view set nearer than this (the bonnet) is kept as set.</summary>
    public float MinDistance = 2.2f;
    /// <summary>Layers that block the camera's view (buildings).</summary>
    public int ObstacleMask = -1;

    /// <summary>Layers of things that never push the camera in (they come and go) but are hidden
    /// while they stand round the camera or between it and the target: traffic queued behind.</summary>
    public int SeeThroughMask;
    /// <summary>Layers of the parts hidden of a thing in the way; its parts on other layers (a
    /// minimap mark) stay drawn.</summary>
    public int HiddenPartsMask = -1;
    /// <summary>Balls that block the view as walls do but are no solids (tree crowns): the camera
    /// is pulled in front of one between it and the target, or swings over or under it.</summary>
    public List<ViewBlocker> Blockers = new();

    private readonly List<Collider> _inTheWay = new();
    private readonly List<MeshRenderer> _parts = new();
    // Parts this camera switched off, the ones still in the way this frame first.
    private readonly List<MeshRenderer> _hidden = new();
    // The blockers within the camera's reach this frame: a town has dozens, a frame's view a few.
    private readonly List<ViewBlocker> _nearBlockers = new(16);
    private RigidBody? _targetBody;
    private Vector3 _heading = Vector3.UnitZ;
    private bool _placed;
    private bool _boxedIn;
    private const float BoxedInSpare = 0.5f;
    private int _view;

    /// <summary>The view in use.</summary>
    public FollowView CurrentView => Views.Count > 0 ? Views[_view % Views.Count] : new FollowView("", Distance, Height, LookAhead);

    protected internal override void OnActivate() => _placed = false;

    protected internal override void OnDeactivate() => ShowAgain(_hidden.Count);

    protected internal override void EachFrame()
    {
        if (Views.Count > 1 && Engine.Input.GetButtonDown(CycleButton)) _view = (_view + 1) % Views.Count;
    }

    protected internal override void AfterEachFrame()
    {
        if (!Engine.IsDrawn)
        {
            _placed = false;
            return;
        }
        if (Target is null || Target.Destroyed)
        {
            Target = string.IsNullOrEmpty(TargetTag) ? null : Scene.FindWithTag(TargetTag);
            _placed = false;
            if (Target is null) return;
        }
        // Its sweeps pass through the target's own body: looked up once a frame, not once a sweep.
        _targetBody = Target.GetComponent<RigidBody>();
        // Placed by the target as the picture shows it, between physics steps, so the target
        // holds still in the view instead of shaking by the part of a step it is drawn ahead.
        Vector3 target;
        Quaternion targetRotation;
        if (_targetBody is { } body) body.ShownPose(out target, out targetRotation);
        else (target, targetRotation) = (Target.Position, Target.Rotation);
        var view = CurrentView;
        var flat = Vector3.Transform(Vector3.UnitZ, targetRotation) with { Y = 0 };
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : _heading;

        var dt = Time.DeltaTime;
        _heading = _placed ? Turned(_heading, flat, 1f - MathF.Exp(-TurnRate * dt)) : flat;
        var pivot = target + Vector3.UnitY * PivotHeight;
        var wanted = target - _heading * view.Distance + Vector3.UnitY * view.Height;
        var nearest = MathF.Min(MinDistance, Vector3.Distance(wanted, pivot));
        FindNearBlockers(pivot, MathF.Max(Vector3.Distance(wanted, pivot), MinDistance));
        var spot = ClearSpot(pivot, wanted, nearest, out var spotRoom);
        // Boxed in behind (backed under the eaves against a wall), no spot behind keeps the camera
        // out of the target: it cuts to the nearest view, the driver's, until there is room again
        // with some to spare, so it does not flicker at the edge.
        _boxedIn = spotRoom < nearest - (_boxedIn ? -BoxedInSpare : 0.05f) && NearestView() is { } close && close.Distance < view.Distance;
        if (_boxedIn)
        {
            view = NearestView()!.Value;
            wanted = target - _heading * view.Distance + Vector3.UnitY * view.Height;
            spot = KeepInSight(pivot, wanted, out _);
        }
        // The camera sits on the line behind the target along the eased heading, so it never
        // swings wide of a turn; only how far back and how high it sits eases, so a jolt or a
        // bump does not shake the view.
        var position = spot;
        if (_placed && !_boxedIn)
        {
            var follow = 1f - MathF.Exp(-FollowRate * dt);
            var was = Object.Position - target;
            var behind = float.Lerp(-Vector3.Dot(Flat(was), _heading), -Vector3.Dot(Flat(spot - target), _heading), follow);
            var height = float.Lerp(was.Y, spot.Y - target.Y, follow);
            position = KeepInSight(pivot, target - _heading * behind + Vector3.UnitY * height, out var room);
            // Easing round a wall would pull the camera in closer than the spot it is heading for
            // (onto the canopy, inside the target): go straight to the spot.
            if (room < spotRoom - 0.05f) position = spot;
        }
        _placed = true;
        Object.Position = position;
        HideWhatIsInTheWay(pivot, position);
        // Pulled in or swung up over the target, the camera looks ahead the less the nearer it is
        // behind, so the target stays in view rather than under its lower edge.
        var ahead = view.LookAhead;
        if (view.Distance > 0) ahead *= Math.Clamp(-Vector3.Dot(Flat(position - target), _heading) / view.Distance, 0f, 1f);
        Object.LookAt(target + _heading * ahead + Vector3.UnitY * PivotHeight * 0.7f);
    }

    /// <summary><paramref name="from"/> turned by the share <paramref name="t"/> of the angle toward
    /// <paramref name="to"/>, about the vertical: a turn right round is taken the short way.</summary>
    private static Vector3 Turned(Vector3 from, Vector3 to, float t)
    {
        var angle = MathF.Atan2(Cross(from, to), Vector3.Dot(from, to));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * t);
        var turned = Vector3.Transform(from, turn) with { Y = 0 };
        return turned.LengthSquared() > 1e-6f ? Vector3.Normalize(turned) : to;
    }

    // The vertical part of from × to on the ground: positive when to lies clockwise of from seen
    // from above (+Z forward turning toward +X).
    private static float Cross(Vector3 from, Vector3 to) => from.Z * to.X - from.X * to.Z;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>The view of <see cref="Views"/> nearest the target (the bonnet's), if there are several.</summary>
    private FollowView? NearestView()
    {
        if (Views.Count < 2) return null;
        var nearest = Views[0];
        foreach (var v in Views)
            if (v.Distance < nearest.Distance) nearest = v;
        return nearest;
    }

    /// <summary>Where the camera stands to see the target from <paramref name="wanted"/>'s side:
    /// pulled in along the line from the pivot in front of whatever is in the way, and when that
    /// would bring it nearer the pivot than <paramref name="nearest"/> (inside the target itself,
    /// backed against a wall), swung up over the target or down under an overhang instead, where
    /// that leaves the most room.</summary>
    private Vector3 ClearSpot(Vector3 pivot, Vector3 wanted, float nearest, out float room)
    {
        var direct = KeepInSight(pivot, wanted, out room);
        if (room >= nearest) return direct;
        var offset = wanted - pivot;
        var length = offset.Length();
        var back = Flat(offset);
        var backLength = back.Length();
        if (backLength < 1e-3f) return direct;
        back /= backLength;
        var elevation = MathF.Atan2(offset.Y, backLength);
        var best = direct;
        var bestRoom = room;
        var bestScore = room;
        for (var step = 1; step <= SwingSteps; step++)
        foreach (var sign in SwingSigns)
        {
            var angle = elevation + sign * step * SwingStep;
            if (angle is > MaxElevation or < MinElevation) continue;
            var candidate = pivot + (back * MathF.Cos(angle) + Vector3.UnitY * MathF.Sin(angle)) * length;
            var at = KeepInSight(pivot, candidate, out var free);
            // Enough room comes first; then the most room wins, a little less for every step swung:
            // a camera just clear of the canopy sees nothing but the canopy, one high over it sees
            // the rickshaw and the road.
            var score = free - SwingCost * step + (free >= nearest ? EnoughRoom : 0f);
            if (score > bestScore) (best, bestRoom, bestScore) = (at, free, score);
        }
        room = bestRoom;
        return best;
    }

    /// <summary>Switches off the drawn parts of anything on <see cref="SeeThroughMask"/> along the
    /// line from the camera to the pivot, and back on what has left it. A queued vehicle that
    /// pulled the camera in would jerk the view at every stop and could push it into the rickshaw;
    /// hidden, it leaves the rickshaw and the road in view.</summary>
    private void HideWhatIsInTheWay(Vector3 pivot, Vector3 eye)
    {
        var kept = 0;
        // Most frames nothing of the kind stands anywhere near the line: one look at the boxes round
        // it spares the spheres.
        if (SeeThroughMask != 0 && Scene.Physics.AnyNearSegment(eye, pivot, SampleRadius, SeeThroughMask, Target))
        {
            var samples = Math.Clamp((int)MathF.Ceiling(Vector3.Distance(eye, pivot) / SampleSpacing), 1, 12);
            for (var i = 0; i <= samples; i++)
            {
                _inTheWay.Clear();
                Scene.Physics.OverlapSphere(Vector3.Lerp(eye, pivot, i / (float)samples), SampleRadius, SeeThroughMask, _inTheWay, includeTriggers: false);
                foreach (var c in _inTheWay)
                    if (!IsPartOfTarget(c.Object)) kept = Hide(c.Object, kept);
            }
        }
        ShowAgain(_hidden.Count - kept);
    }

    private bool IsPartOfTarget(SceneObject o) => o.IsWithin(Target);

    private int Hide(SceneObject thing, int kept)
    {
        _parts.Clear();
        thing.GetComponentsInChildren(_parts);
        foreach (var part in _parts)
        {
            if (!LayerTable.Contains(HiddenPartsMask, part.Object.Layer)) continue;
            var at = _hidden.IndexOf(part);
            if (at >= kept)
            {
                (_hidden[at], _hidden[kept]) = (_hidden[kept], _hidden[at]);
                kept++;
            }
            else if (at < 0 && part.Enabled)
            {
                part.Enabled = false;
                _hidden.Insert(kept++, part);
            }
        }
        return kept;
    }

    /// <summary>Switches back on the last <paramref name="count"/> parts this camera hid.</summary>
    private void ShowAgain(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var last = _hidden.Count - 1;
            _hidden[last].Enabled = true;
            _hidden.RemoveAt(last);
        }
    }

    private const float SampleSpacing = 1f;
    private const float SampleRadius = 0.6f;

    // Up over the target is where a wall behind leaves room; down is for awnings and eaves.
    private static readonly float[] SwingSigns = [1f, -1f];
    // Fine steps: backing slowly into a wall, the camera climbs in small steps, not in leaps.
    private const int SwingSteps = 15;
    private const float SwingStep = 5f * MathF.PI / 180f;
    private const float MaxElevation = 80f * MathF.PI / 180f;
    private const float MinElevation = 0f;
    private const float SwingCost = 0.25f;
    private const float EnoughRoom = 1000f;

    /// <summary>The point on the line from the pivot toward <paramref name="wanted"/> nearest to it
    /// with nothing solid within <see cref="WallGap"/> of the way there, and how far that is from the
    /// pivot. A ball is swept rather than a ray cast, so a camera sliding along a wall stays off it as
    /// well as in front of it.</summary>
    private Vector3 KeepInSight(Vector3 pivot, Vector3 wanted, out float room)
    {
        var toCamera = wanted - pivot;
        room = toCamera.Length();
        if (room < 1e-4f) return wanted;
        if (!Scene.Physics.SweepCapsule(pivot, WallGap, 0f, toCamera, ObstacleMask, _targetBody, out var fraction, out _)) fraction = 1f;
        foreach (var ball in _nearBlockers) fraction = MathF.Min(fraction, FirstTouch(pivot, toCamera, ball.Centre, ball.Radius + WallGap));
        room *= fraction;
        return pivot + toCamera * fraction;
    }

    private void FindNearBlockers(Vector3 pivot, float reach)
    {
        _nearBlockers.Clear();
        foreach (var ball in Blockers)
        {
            var within = reach + ball.Radius + WallGap;
            if (Vector3.DistanceSquared(ball.Centre, pivot) < within * within) _nearBlockers.Add(ball);
        }
    }

    /// <summary>The share of the way from <paramref name="from"/> along <paramref name="way"/> at which
    /// it first meets the ball, or 1 if it never does. A ball the start is already inside does not
    /// stop it: no spot along the way is out of that one, and the target under a crown stays in view.</summary>
    private static float FirstTouch(Vector3 from, Vector3 way, Vector3 centre, float radius)
    {
        var toStart = from - centre;
        var c = toStart.LengthSquared() - radius * radius;
        if (c <= 0) return 1f;
        var a = way.LengthSquared();
        var b = Vector3.Dot(toStart, way);
        if (b >= 0) return 1f;
        var discriminant = b * b - a * c;
        if (discriminant < 0) return 1f;
        var t = (-b - MathF.Sqrt(discriminant)) / a;
        return t < 1f ? t : 1f;
    }
}
