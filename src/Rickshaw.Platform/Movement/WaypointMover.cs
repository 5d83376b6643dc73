using System.Numerics;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Movement;

/// <summary>
/// Moves its object along a path of points at <see cref="Speed"/>, facing the way it goes.
/// The path is <see cref="Waypoints"/> (their positions, read as it reaches each) when any are
/// set, otherwise <see cref="Points"/>. It stands still until <see cref="StartMoving"/>, unless
/// <see cref="MoveOnStart"/> is set. A pause with 0 seconds holds it until it is started or
/// resumed again; a longer pause ends by itself. An object with solid colliders and no rigid
/// body is given a kinematic one, so what it drives into is pushed aside.
/// </summary>
public sealed class WaypointMover : Component
{
    public List<SceneObject> Waypoints = new();
    public List<Vector3> Points = new();
    public bool Loop;
    /// <summary>Metres per second of game time.</summary>
    public float Speed = 4f;
    /// <summary>Degrees per second it turns to face its way; 0 turns at once.</summary>
    public float TurnRate = 270f;
    public bool MoveOnStart;

    private bool _started;
    private bool _stopped;
    private bool _finished;
    private bool _paused;
    private float _pauseLeft;
    private Vector3 _facedHeading;
    private Quaternion _facing = Quaternion.Identity;

    /// <summary>Index of the point it is heading for.</summary>
    public int TargetIndex { get; private set; }

    /// <summary>Moving this frame: started, not paused, not stopped, not at the end of a one-way path.</summary>
    public bool IsMoving => _started && !_stopped && !_paused && !_finished && PointCount > 0;

    /// <summary>Held by <see cref="Pause"/>: until the pause runs out, or until started or resumed.</summary>
    public bool IsPaused => _paused;

    /// <summary>Reached the last point of a one-way path.</summary>
    public bool IsFinished => _finished;

    public int PointCount => Waypoints.Count > 0 ? Waypoints.Count : Points.Count;

    public Vector3 PointAt(int index) => Waypoints.Count > 0 ? Waypoints[index].Position : Points[index];

    /// <summary>Sets off along the path: from the first point when it never started or finished a
    /// one-way path, otherwise on toward the point it was heading for. Ends any pause or stop.</summary>
    public void StartMoving()
    {
        if (!_started || _finished) TargetIndex = 0;
        _started = true;
        _finished = false;
        _stopped = false;
        _paused = false;
    }

    /// <summary>Makes point <paramref name="index"/> the one it heads for next, from wherever it stands:
    /// for a mover set down part-way along its path.</summary>
    public void HeadFor(int index)
    {
        if (index < 0 || index >= PointCount) throw new ArgumentOutOfRangeException(nameof(index), $"the path has {PointCount} points");
        TargetIndex = index;
        _finished = false;
    }

    /// <summary>Holds it where it is for <paramref name="seconds"/> of game time; 0 holds it until
    /// <see cref="StartMoving"/> or <see cref="Resume"/>.</summary>
    public void Pause(float seconds)
    {
        _paused = true;
        _pauseLeft = seconds > 0 ? seconds : float.PositiveInfinity;
    }

    /// <summary>Ends a pause or a stop; it moves on toward the point it was heading for.</summary>
    public void Resume()
    {
        _paused = false;
        _stopped = false;
    }

    /// <summary>Halts it where it is until it is resumed or started again.</summary>
    public void Stop() => _stopped = true;

    protected internal override void OnLoad() => RigidBody.EnsureKinematicFor(Object);

    protected internal override void OnStart()
    {
        if (MoveOnStart) StartMoving();
    }

    protected internal override void EachFrame()
    {
        var dt = Time.DeltaTime;
        if (_paused)
        {
            _pauseLeft -= dt;
            if (_pauseLeft > 0) return;
            _paused = false;
            // The rest of this frame's time goes into moving on.
            dt = -_pauseLeft;
        }
        if (!IsMoving || dt <= 0) return;

        var step = Speed * dt;
        var position = Object.Position;
        var heading = Vector3.Zero;
        while (step > 0 && !_finished)
        {
            var target = PointAt(TargetIndex);
            var toTarget = target - position;
            var distance = toTarget.Length();
            if (distance > 1e-5f) heading = toTarget / distance;
            if (distance > step)
            {
                position += heading * step;
                break;
            }
            position = target;
            step -= distance;
            AdvanceTarget();
        }
        Object.Position = position;
        if (heading != Vector3.Zero) Face(heading, dt);
    }

    private void AdvanceTarget()
    {
        if (TargetIndex + 1 < PointCount) TargetIndex++;
        else if (Loop && PointCount > 1) TargetIndex = 0;
        else _finished = true;
    }

    private void Face(Vector3 heading, float dt)
    {
        var flat = new Vector3(heading.X, 0, heading.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        // Along a straight stretch the heading is the same frame after frame: its facing is
        // worked out once.
        if (Vector3.DistanceSquared(flat, _facedHeading) > 1e-12f)
        {
            _facedHeading = flat;
            _facing = SceneObject.LookRotation(flat, Vector3.UnitY);
        }
        var wanted = _facing;
        if (TurnRate <= 0)
        {
            Object.Rotation = wanted;
            return;
        }
        Object.Rotation = RotateTowards(Object.Rotation, wanted, TurnRate * MathF.PI / 180f * dt);
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxRadians"/>.</summary>
    internal static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxRadians)
    {
        var dot = Math.Clamp(MathF.Abs(Quaternion.Dot(from, to)), 0f, 1f);
        var angle = 2f * MathF.Acos(dot);
        if (angle <= maxRadians || angle < 1e-5f) return to;
        return Quaternion.Slerp(from, to, maxRadians / angle);
    }
}
