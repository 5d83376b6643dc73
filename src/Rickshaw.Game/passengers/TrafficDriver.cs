using System.Numerics;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// One traffic vehicle's driver: it goes round its loop of lanes on the waypoint mover, at the
/// speed the town's <see cref="TrafficControl"/> gives it, and turns its wheels to match.
/// </summary>
public sealed class TrafficDriver : Component
{
    public LanePath Path = null!;
    /// <summary>Where on the loop it starts, metres from the loop's first point.</summary>
    public float StartAlong;
    /// <summary>Its speed on an open road, m/s.</summary>
    public float CruiseSpeed = 8f;
    /// <summary>Half its length and half its width, metres, bumpers and mirrors included.</summary>
    public float HalfLength = 2.2f;
    public float HalfWidth = 0.9f;
    /// <summary>Wheel pivots, turned about their own x axis as it rolls.</summary>
    public List<SceneObject> Wheels = new();
    public float WheelRadius = 0.35f;

    private WaypointMover _mover = null!;
    private Vector3 _lastPosition;

    public WaypointMover Mover => _mover;
    /// <summary>The speed it drives at now, m/s.</summary>
    public float Speed { get; internal set; }
    /// <summary>Metres along its loop, and the segment that holds it.</summary>
    public float Along { get; private set; }
    public int Segment { get; private set; }
    /// <summary>Game seconds it has been standing still, counted by <see cref="TrafficControl"/>.</summary>
    public float StoppedFor { get; internal set; }
    /// <summary>Halted by its zone for the player's vehicle: it waits for the player, not for the road.</summary>
    public bool HaltedForPlayer => !_mover.IsMoving;

    // The control's bookkeeping of junctions: the one it is in or leaving, the one it may enter next.
    internal int Inside = -1;
    internal int Granted = -1;
    internal int Queued = -1;
    internal int NextJunction = -1;
    internal float ToNextJunction;

    public Vector3 Position => Object.Position;

    /// <summary>Near enough the player for its wheels to be seen turning; set by <see cref="TrafficControl"/>.</summary>
    public bool NearPlayer { get; internal set; }

    protected override void OnLoad()
    {
        _mover = GetComponent<WaypointMover>()!;
        _mover.Points.Clear();
        _mover.Points.AddRange(Path.Points);
        _mover.Loop = true;
        _mover.MoveOnStart = true;
        _mover.Speed = 0;
        var segment = Path.SegmentAt(StartAlong);
        var at = Path.PointAt(StartAlong);
        Object.SetPositionAndRotation(at, SceneObject.LookRotation(Path.DirectionOf(segment), Vector3.UnitY));
        _lastPosition = at;
        Segment = segment;
        Along = StartAlong;
    }

    protected override void OnStart()
    {
        // On its way to the end of the segment it starts on.
        _mover.StartMoving();
        _mover.HeadFor(Path.Wrap(Segment + 1));
    }

    /// <summary>Where it stands on its loop, from the point its mover is heading for.</summary>
    internal void Locate()
    {
        var segment = Path.Wrap(_mover.TargetIndex - 1);
        var start = Path.SegmentStart(segment);
        var offset = Object.Position - start;
        var along = Vector2.Dot(new Vector2(offset.X, offset.Z), Flat(Path.DirectionOf(segment)));
        Segment = segment;
        Along = Path.StartOf(segment) + Math.Clamp(along, 0, Path.LengthOf(segment));
    }

    protected override void AfterEachFrame()
    {
        // Wheels are only seen turning while something draws them (the first frame drawn after a
        // pause turns them on by however far the vehicle went meanwhile: no one sees the angle).
        if (!Engine.IsDrawn) return;
        var position = Object.Position;
        var rolled = Vector3.Distance(position, _lastPosition);
        _lastPosition = position;
        // Nor are they from far off.
        if (rolled <= 0 || Wheels.Count == 0 || !NearPlayer) return;
        var degrees = rolled / WheelRadius * (180f / MathF.PI);
        foreach (var wheel in Wheels) wheel.Rotate(new Vector3(degrees, 0, 0));
    }

    private static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));
}
