using System.Numerics;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Navigation;

/// <summary>
/// Walks its object over the scene's walkable ground (<see cref="NavigationGrid"/>) to
/// <see cref="Destination"/>, around buildings, facing the way it goes, and stands once the path
/// left is shorter than <see cref="StoppingDistance"/>. Switched off and on through
/// <see cref="Component.Enabled"/>: while off it leaves its object alone; switched on again it
/// plans afresh from wherever the object then is.
/// </summary>
public sealed class NavAgent : Component
{
    private readonly List<Vector3> _path = new();
    private Vector3 _destination;
    private Vector3 _plannedFor;
    private bool _hasDestination;
    private bool _needsPlan;
    private bool _planned;

    /// <summary>Metres per second of game time.</summary>
    public float Speed = 3.5f;
    public float StoppingDistance = 0.5f;
    /// <summary>Degrees per second it turns to face its way; 0 turns at once.</summary>
    public float TurnRate = 540f;

    /// <summary>Where it is going. Setting it often (a moving target) is cheap: the route is
    /// planned again only when the destination moved by more than a grid cell.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            _destination = value;
            _hasDestination = true;
            // Within a cell of what was planned for (found or not), the plan stands: a walker
            // told every frame where an unreachable seat is does not search the town every frame.
            if (_planned && !_needsPlan && Vector3.DistanceSquared(value, _plannedFor) <= CellSizeSquared)
            {
                if (_path.Count > 0) _path[^1] = value with { Y = _path[^1].Y };
            }
            else
            {
                _needsPlan = true;
            }
        }
    }

    public bool HasDestination => _hasDestination;

    /// <summary>False when the last planning found no walkable route to the destination.</summary>
    public bool HasPath => _hasDestination && _path.Count > 0;

    /// <summary>Velocity of the last frame's walk, for animation.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Length of the route left to the destination (straight-line distance before it is
    /// planned); 0 without a destination.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasDestination) return 0;
            Plan();
            if (_path.Count == 0) return Flat(_destination - Object.Position).Length();
            var total = 0f;
            var from = Object.Position;
            foreach (var p in _path)
            {
                total += Flat(p - from).Length();
                from = p;
            }
            return total;
        }
    }

    /// <summary>Forgets the destination; it stands where it is.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _planned = false;
        _path.Clear();
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the object at a point at once and plans from there.</summary>
    public void Warp(Vector3 position)
    {
        Object.Position = position;
        _needsPlan = _hasDestination;
    }

    private float CellSizeSquared => Scene.Navigation.CellSize * Scene.Navigation.CellSize;

    protected internal override void OnLoad() => RigidBody.EnsureKinematicFor(Object);

    protected internal override void OnActivate() => _needsPlan = _hasDestination;

    // Building a town's grid takes a while: done as the scene starts, it does not stall the
    // frame of the first walk.
    protected internal override void OnStart() => Scene.Navigation.EnsureBuilt();

    protected internal override void EachFrame()
    {
        Velocity = Vector3.Zero;
        if (!_hasDestination) return;
        Plan();
        if (_path.Count == 0 || RemainingDistance <= StoppingDistance) return;
        var dt = Time.DeltaTime;
        if (dt <= 0) return;

        var position = Object.Position;
        var start = position;
        var step = Speed * dt;
        var heading = Vector3.Zero;
        while (step > 0 && _path.Count > 0)
        {
            var target = _path[0];
            var toTarget = target - position;
            var flat = Flat(toTarget).Length();
            if (flat > 1e-5f) heading = Flat(toTarget) / flat;
            if (flat > step)
            {
                position += toTarget * (step / flat);
                break;
            }
            position = target;
            step -= flat;
            // The last point stays so the remaining distance keeps its meaning at the goal.
            if (_path.Count == 1) break;
            _path.RemoveAt(0);
        }
        Object.Position = position;
        Velocity = (position - start) / dt;
        if (heading == Vector3.Zero) return;
        var wanted = SceneObject.LookRotation(heading, Vector3.UnitY);
        Object.Rotation = TurnRate <= 0 ? wanted : WaypointMover.RotateTowards(Object.Rotation, wanted, TurnRate * MathF.PI / 180f * dt);
    }

    private void Plan()
    {
        if (!_needsPlan) return;
        _needsPlan = false;
        _planned = true;
        _plannedFor = _destination;
        Scene.Navigation.FindPath(Object.Position, _destination, _path);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
