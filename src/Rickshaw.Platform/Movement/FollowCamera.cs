using System.Numerics;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Movement;

/// <summary>One way of looking at the target: where the camera sits behind and above it, and how
/// far ahead of it it looks. A negative distance puts the camera ahead of the target's origin.
/// <paramref name="TurnTime"/> is the time constant, in seconds, with which the camera turns after
/// the target's heading and follows its place; 0 fixes the view to the target, as a camera bolted
/// to it would be: the driver steers by a picture that turns exactly as the vehicle does.
/// <paramref name="FieldOfView"/>, degrees, widens or narrows the camera's picture while the view is
/// in use (a view from the seat takes in the cab round the driver's eyes); 0 keeps the camera's own.</summary>
public readonly record struct FollowView(string Name, float Distance, float Height, float LookAhead, float TurnTime = 0, float FieldOfView = 0);

/// <summary>A ball the camera keeps out of, and out from behind, as it does walls, though nothing
/// collides with it: a tree crown, which would fill the view with leaves.</summary>
public readonly record struct ViewBlocker(Vector3 Centre, float Radius);

/// <summary>
/// The chase camera rig: its object follows <see cref="Target"/> from behind and above, looking a
/// little ahead of it. A view fixed to the target (<see cref="FollowView.TurnTime"/> 0) turns and
/// moves with it exactly; an eased one turns after its heading with that time constant, rises and
/// falls after it as quickly, so bumps do not shake the view, and looks a little into a turn.
/// The camera sits on the view's arm, the line from the pivot above the target back to the
/// view's spot: a wall, a building or a crown across the arm pulls it in along the arm, in front
/// of the obstacle with room to spare, and it eases out again once the way is clear. It never
/// leaves the arm (no swinging up over the target); where the arm leaves no room outside the
/// target (backed against a wall), it cuts to the nearest view, the driver's, until there is room
/// again. The <see cref="CycleButton"/> steps through <see cref="Views"/> (chase, near, bonnet).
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
    /// <see cref="Distance"/>, <see cref="Height"/>, <see cref="LookAhead"/> and <see cref="TurnTime"/> is used.</summary>
    public List<FollowView> Views = new();
    public string CycleButton = InputNames.View;
    public float Distance = 6f;
    public float Height = 2.6f;
    /// <summary>How far ahead of the target, in metres, the camera looks.</summary>
    public float LookAhead = 4f;
    /// <summary>The single view's time constant (see <see cref="FollowView.TurnTime"/>).</summary>
    public float TurnTime = 0.12f;
    /// <summary>Height above the target's origin that the camera looks toward and keeps in sight.</summary>
    public float PivotHeight = 1.2f;
    /// <summary>How quickly the camera moves out along its arm again once a wall is passed, per second.</summary>
    public float FollowRate = 10f;
    /// <summary>An eased view looks ahead of the target's heading by its rate of turn times this,
    /// seconds: into a bend, where the road goes, rather than at the kerb on its outside.</summary>
    public float TurnLead = 0.25f;
    /// <summary>The most an eased view looks into a turn, degrees.</summary>
    public float MaxTurnLead = 12f;
    /// <summary>The camera keeps at least this far from the pivot, metres, so it never stands inside
    /// the target; where a wall leaves less room on the arm, it cuts to the nearest view. A view
    /// set nearer than this (the bonnet) is kept as set.</summary>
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
    /// is pulled in along its arm in front of one between it and the target.</summary>
    public List<ViewBlocker> Blockers = new();

    private readonly List<Collider> _inTheWay = new(16);
    private readonly List<MeshRenderer> _parts = new(16);
    // Parts this camera switched off, the ones still in the way this frame first.
    private readonly List<MeshRenderer> _hidden = new(16);
    // The blockers within the camera's reach this frame: a town has dozens, a frame's view a few.
    private readonly List<ViewBlocker> _nearBlockers = new(16);
    private RigidBody? _targetBody;
    private Vector3 _heading = Vector3.UnitZ;
    private Vector3 _lastFlat = Vector3.UnitZ;
    // Radians a second, positive turning right; smoothed, so one uneven frame does not jerk the view.
    private float _turnRate;
    private Vector3 _pivot;
    // How far out along its arm the camera stands.
    private float _reach;
    private bool _placed;
    private bool _boxedIn;
    private const float BoxedInSpare = 0.5f;
    private const float TurnRateSmoothing = 0.1f;
    private int _view;
    private Camera? _camera;
    // The camera's own field of view, which a view without one of its own keeps.
    private float _ownFieldOfView;

    /// <summary>The view in use.</summary>
    public FollowView CurrentView => Views.Count > 0 ? Views[_view % Views.Count] : new FollowView("", Distance, Height, LookAhead, TurnTime);

    protected internal override void OnLoad()
    {
        _camera = GetComponent<Camera>();
        if (_camera is not null) _ownFieldOfView = _camera.FieldOfView;
    }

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
        var flat = Flat(Vector3.Transform(Vector3.UnitZ, targetRotation));
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : _heading;
        var dt = Time.DeltaTime;
        if (_placed && dt > 0)
            _turnRate = float.Lerp(_turnRate, SignedAngle(_lastFlat, flat) / dt, 1f - MathF.Exp(-dt / TurnRateSmoothing));
        else if (!_placed) _turnRate = 0;
        _lastFlat = flat;

        var truePivot = target + Vector3.UnitY * PivotHeight;
        var position = Place(view, flat, truePivot, targetRotation, dt, out var room);
        // Boxed in behind (backed against a wall), the arm leaves no spot outside the target: cut
        // to the nearest view, the driver's, until there is room again with some to spare, so it
        // does not flicker at the edge.
        var nearest = MathF.Min(MinDistance, ArmLength(view));
        _boxedIn = room < nearest - (_boxedIn ? -BoxedInSpare : 0.05f) && NearestView() is { } close && close.Distance < view.Distance;
        if (_boxedIn)
        {
            view = NearestView()!.Value;
            _placed = false;
            position = Place(view, flat, truePivot, targetRotation, dt, out _);
            // Out of the cut the camera eases out along the arm from where the wall let it stand.
            _reach = room;
        }
        _placed = true;
        Object.Position = position;
        if (_camera is not null) _camera.FieldOfView = view.FieldOfView > 0 ? view.FieldOfView : _ownFieldOfView;
        HideWhatIsInTheWay(_pivot, position);
        // Pulled in along the arm, the camera looks ahead the less the nearer it is behind, so the
        // target stays in view rather than under its lower edge.
        var ahead = view.LookAhead;
        var origin = _pivot - Vector3.UnitY * PivotHeight;
        if (view.Distance > 0) ahead *= Math.Clamp(-Vector3.Dot(Flat(position - origin), _heading) / view.Distance, 0f, 1f);
        var look = view.TurnTime > 0 ? Rotated(flat, Math.Clamp(_turnRate * TurnLead, -MaxTurnLead * DegreesToRadians, MaxTurnLead * DegreesToRadians)) : flat;
        Object.LookAt(origin + look * ahead + Vector3.UnitY * PivotHeight * 0.7f);
    }

    private const float DegreesToRadians = MathF.PI / 180f;

    /// <summary>Turns the heading and moves the pivot for <paramref name="view"/> (eased, or taken
    /// from the target), and returns the camera's place on the view's arm: as far out as the arm is
    /// clear (<paramref name="room"/>, metres from the pivot), easing out when it was nearer.</summary>
    private Vector3 Place(FollowView view, Vector3 flat, Vector3 truePivot, Quaternion targetRotation, float dt, out float room)
    {
        var eased = _placed && view.TurnTime > 0;
        _heading = eased ? Turned(_heading, flat, 1f - MathF.Exp(-dt / view.TurnTime)) : flat;
        // Only the pivot's height eases: a bump does not shake the view, and the arm stays where
        // the rickshaw is, so its length alone says how near the camera is.
        _pivot = eased ? truePivot with { Y = float.Lerp(_pivot.Y, truePivot.Y, 1f - MathF.Exp(-dt / view.TurnTime)) } : truePivot;
        var wanted = _pivot - _heading * view.Distance + Vector3.UnitY * (view.Height - PivotHeight);
        var length = ArmLength(view);
        // A view ahead of the target's origin (the driver's, at his eyes) looks out from within
        // the target's own body, where no wall comes: nosed against one, it stays put rather than
        // being pulled back into the cab. It sits where the body carries it, tipped as the body is
        // tipped, so a rickshaw pitching against a kerb or a wall does not bring the driver's head
        // forward into it; it still looks out level along the heading.
        if (view.Distance <= 0)
        {
            room = length;
            return truePivot + Vector3.Transform(new Vector3(0, view.Height - PivotHeight, -view.Distance), targetRotation);
        }
        FindNearBlockers(_pivot, MathF.Max(length, MinDistance));
        var clear = KeepInSight(_pivot, wanted, out room);
        if (length < 1e-4f) return clear;
        _reach = _placed ? MathF.Min(room, float.Lerp(_reach, room, 1f - MathF.Exp(-FollowRate * dt))) : room;
        return _pivot + (wanted - _pivot) * (_reach / length);
    }

    private float ArmLength(FollowView view) => new Vector2(view.Distance, view.Height - PivotHeight).Length();

    /// <summary><paramref name="from"/> turned by the share <paramref name="t"/> of the angle toward
    /// <paramref name="to"/>, about the vertical: a turn right round is taken the short way.</summary>
    private static Vector3 Turned(Vector3 from, Vector3 to, float t)
    {
        var turned = Rotated(from, SignedAngle(from, to) * t);
        return turned.LengthSquared() > 1e-6f ? Vector3.Normalize(turned) : to;
    }

    /// <summary>A flat direction turned about the vertical by <paramref name="angle"/> radians, positive to the right.</summary>
    private static Vector3 Rotated(Vector3 flat, float angle) =>
        Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle)) with { Y = 0 };

    /// <summary>The angle from one flat direction to another, radians, positive when
    /// <paramref name="to"/> lies clockwise of <paramref name="from"/> seen from above (+Z forward
    /// turning toward +X, a turn to the right).</summary>
    private static float SignedAngle(Vector3 from, Vector3 to) =>
        MathF.Atan2(from.Z * to.X - from.X * to.Z, Vector3.Dot(from, to));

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
