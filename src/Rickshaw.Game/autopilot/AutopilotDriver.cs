using System.Numerics;
using System.Runtime.InteropServices;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Passengers;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Autopilot;

/// <summary>
/// The autopilot's hands on the wheel: drives along the roads to where the route marking leads
/// (a fuel point first when the tank needs one, else the arrow's bay), slowing for corners, for
/// traffic and for the bay, pulls into the bay and waits there, and backs out when it has run into
/// something. It drives only through the named axes and the handbrake it is given.
/// </summary>
internal sealed class AutopilotDriver(RoadGraph? roads, TrafficControl? traffic, RouteGuide? guide)
{
    // Within this of the goal the rickshaw is in its bay, or about to be: it stops and waits.
    private const float ArrivedRadius = 2.5f;
    // Off the planned route by more than this, the route is planned again.
    private const float OffRouteDistance = 10f;
    private const float CruiseSpeed = 14f;
    private const float BayEntrySpeed = 3f;
    private const float PlannedDeceleration = 4f;
    // A careful driver's sideways acceleration in a turn, m/s²: the tyres would hold 6 or more.
    private const float ComfortableLateral = 4.5f;
    // How far ahead turns are looked for, metres.
    private const float LookForCorners = 60f;
    // The steering aims this far ahead of the rear axle: a few metres when slow, more when fast,
    // so a turn is followed closely and a straight without weaving.
    private const float AimAtStandstill = 2.5f;
    private const float AimPerSpeed = 0.3f;
    private const float AimFurthest = 8f;
    // Seconds the body takes to take up the turn the front wheel is set to.
    private const float SteeringLag = 0.15f;
    // The rickshaw leaves the lane's middle for the bay this far before it, and is on the bay's
    // line this far before it: the bay is 5.6 m long and holds the rickshaw from the first touch.
    private const float PullInFrom = 14f;
    private const float OnBayLineFrom = 5f;
    // How far from the vehicle the later segments that may hold its place can begin.
    private const float SearchAhead = 15f;
    // Seconds of pushing without moving before backing out, and how long to back out.
    private const float StuckAfter = 2.5f;
    private const float BackOutSeconds = 1.6f;

    // Traffic: how far down the route it is looked for, how near the route's middle counts as on
    // it, the gap kept to it bumper to bumper, and half the rickshaw's length.
    private const float TrafficLookAhead = 35f;
    private const float TrafficLane = 1.8f;
    private const float TrafficGap = 3f;
    private const float HalfLength = 1.5f;
    // A junction taken by traffic is waited for this far before its square.
    private const float JunctionStop = 1.5f;

    private readonly List<Vector3> _route = new();
    private readonly TrafficControl? _traffic = traffic;
    private readonly RoadGraph? _roads = roads;
    private readonly RouteGuide? _guide = guide;
    private SceneObject? _routeTarget;
    private int _segment;
    private float _stuckFor;
    private float _backingOut;
    private float _backOutSteer;

    /// <summary>One frame of driving: the axes for this frame into <paramref name="input"/>.</summary>
    public void Drive(GameManager gm, AutopilotInput input, float dt)
    {
        if (gm.Player is not { } vehicle || vehicle.Destroyed) return;
        var body = vehicle.GetComponent<RigidBody>();
        // Where the route marking leads: a fuel point first when the tank would not last, else the arrow's bay.
        var target = _guide?.Goal ?? vehicle.GetComponentInChildren<ArrowDirection>()?.target;
        var drive = vehicle.GetComponent<VehicleController>();
        if (body is null || target is null || drive is null || body.IsKinematic) return;
        var speed = Vector3.Dot(body.Velocity, vehicle.Forward);
        var position = vehicle.Position;

        var toGoal = Flat(target.Position - position);
        if (toGoal.Length() < ArrivedRadius)
        {
            // In the bay, or released after it with the arrow not yet moved on: wait there.
            input.Brake = true;
            return;
        }

        if (_backingOut > 0)
        {
            _backingOut -= dt;
            input.Throttle = -0.8f;
            input.Steer = _backOutSteer;
            if (_backingOut <= 0) _routeTarget = null;
            return;
        }

        if (_routeTarget != target || DistanceToRoute(position) > OffRouteDistance) Plan(vehicle, target);

        var wheelBase = drive.WheelBase;
        // Pure pursuit steers the rear axle, which follows the curve the front wheel traces; from
        // where it will be once the body has answered the wheel, or every turn would be run wide.
        var rearAxle = position - vehicle.Forward * (wheelBase / 2) + Flat(body.Velocity) * SteeringLag;
        var lookAhead = Math.Clamp(AimAtStandstill + AimPerSpeed * MathF.Abs(speed), AimAtStandstill, AimFurthest);
        var aim = PointAhead(rearAxle, lookAhead, out var left);
        var steer = SteerToward(vehicle, rearAxle, aim, speed, drive);
        var wanted = MathF.Min(WantedSpeed(rearAxle, left, drive), TrafficSpeed(position));
        input.Steer = steer;
        input.Throttle = Math.Clamp(wanted - speed, -1f, 1f);
        // Brake with the pedal, never the handbrake, so the tyres keep their grip in corners.
        if (input.Throttle < 0 && speed < 0.5f) input.Throttle = 0;

        if (input.Throttle > 0.3f && MathF.Abs(speed) < 0.5f) _stuckFor += dt;
        else _stuckFor = 0;
        if (_stuckFor > StuckAfter)
        {
            _stuckFor = 0;
            _backingOut = BackOutSeconds;
            _backOutSteer = -steer;
        }
    }

    private void Plan(SceneObject vehicle, SceneObject target)
    {
        _routeTarget = target;
        _segment = 0;
        _route.Clear();
        // The lane route starts at the lane point nearest the vehicle; without roads to follow (or
        // none joining the two), straight there from where it stands.
        var lanes = _roads?.FindRoute(vehicle.Position, target.Position, vehicle.Forward);
        var onLanes = lanes is not null;
        if (onLanes) _route.AddRange(lanes!);
        else _route.Add(vehicle.Position);
        for (var i = 0; i < _route.Count; i++) _route[i] = Flat(_route[i]);
        if (onLanes) PullIntoBay(Flat(target.Position));
        else _route.Add(Flat(target.Position));
    }

    /// <summary>Ends the lane route in the bay beside its last point: the rickshaw eases over toward
    /// the kerb along the last stretch and is on the bay's line before its nose meets the bay, which
    /// holds it from the first touch.</summary>
    private void PullIntoBay(Vector3 bay)
    {
        var kerbward = bay - _route[^1];
        InsertBack(PullInFrom);
        InsertBack(OnBayLineFrom);
        // Walking back from the end, each point is moved by its share of the way over; the
        // distances are taken on the lane, the next point back before this one moves.
        var back = 0f;
        var next = _route[^1];
        for (var i = _route.Count - 1; i >= 0 && back < PullInFrom; i--)
        {
            back += Vector3.Distance(_route[i], next);
            next = _route[i];
            var share = Math.Clamp((PullInFrom - back) / (PullInFrom - OnBayLineFrom), 0f, 1f);
            _route[i] += kerbward * share;
        }
    }

    /// <summary>Adds a point <paramref name="distance"/> metres back along the route from its end.</summary>
    private void InsertBack(float distance)
    {
        var back = 0f;
        for (var i = _route.Count - 1; i > 0; i--)
        {
            var step = Vector3.Distance(_route[i - 1], _route[i]);
            if (back + step > distance)
            {
                if (distance - back > 0.1f && back + step - distance > 0.1f)
                    _route.Insert(i, Vector3.Lerp(_route[i], _route[i - 1], (distance - back) / step));
                return;
            }
            back += step;
        }
    }

    /// <summary>The point <paramref name="distance"/> along the route beyond the vehicle's place on
    /// it; <paramref name="left"/> is how much route remains from the vehicle's place.</summary>
    private Vector3 PointAhead(Vector3 position, float distance, out float left)
    {
        var p = Flat(position);
        // The vehicle's place is on the nearest segment a little way on: never behind it, and
        // never so far ahead that a later stretch of road running close by could be taken for it.
        var nearest = DistanceToSegment(p, _segment);
        for (var i = _segment + 1; i < _route.Count - 1 && Vector3.Distance(p, _route[i]) < SearchAhead; i++)
        {
            var d = DistanceToSegment(p, i);
            if (d >= nearest) continue;
            nearest = d;
            _segment = i;
        }
        var t = Math.Clamp(Along(p, _segment), 0f, 1f);
        var a = _route[_segment];
        var b = _route[_segment + 1];
        var here = Vector3.Lerp(a, b, t);
        left = Vector3.Distance(here, b);
        for (var i = _segment + 2; i < _route.Count; i++) left += Vector3.Distance(_route[i - 1], _route[i]);

        var remaining = distance;
        var from = here;
        for (var i = _segment + 1; i < _route.Count; i++)
        {
            var step = Vector3.Distance(from, _route[i]);
            if (step >= remaining) return from + (_route[i] - from) * (remaining / step);
            remaining -= step;
            from = _route[i];
        }
        return _route[^1];
    }

    private float Along(Vector3 p, int segment)
    {
        var a = _route[segment];
        var ab = _route[segment + 1] - a;
        var length = ab.LengthSquared();
        return length < 1e-6f ? 1f : Vector3.Dot(p - a, ab) / length;
    }

    private float DistanceToRoute(Vector3 position) =>
        _route.Count < 2 ? float.PositiveInfinity : DistanceToSegment(Flat(position), _segment);

    private float DistanceToSegment(Vector3 p, int segment)
    {
        var t = Math.Clamp(Along(p, segment), 0f, 1f);
        return Vector3.Distance(p, Vector3.Lerp(_route[segment], _route[segment + 1], t));
    }

    /// <summary>Pure pursuit: the steering that puts the rear axle on a circle through the aim point.</summary>
    private static float SteerToward(SceneObject vehicle, Vector3 rearAxle, Vector3 aim, float speed, VehicleController drive)
    {
        var to = Flat(aim - rearAxle);
        var distance = to.Length();
        if (distance < 1e-3f) return 0;
        var forward = Vector3.Dot(to, Flat(vehicle.Forward)) / distance;
        var side = Vector3.Dot(to, Flat(vehicle.Right)) / distance;
        var alpha = MathF.Atan2(side, forward);
        if (MathF.Abs(alpha) > MathF.PI / 2) return MathF.Sign(side == 0 ? 1 : side);
        var angle = MathF.Atan(2f * drive.WheelBase * MathF.Sin(alpha) / distance);
        return Math.Clamp(angle / drive.SteerLimitAt(speed), -1f, 1f);
    }

    /// <summary>The speed to hold now: cruising, slowed ahead of turns and of the bay so that each
    /// is reached braking gently, and each turn taken at a speed its curve bears comfortably.</summary>
    private float WantedSpeed(Vector3 position, float left, VehicleController drive)
    {
        var top = MathF.Min(CruiseSpeed, drive.TopSpeed * 0.9f);
        // The bay holds the rickshaw from the first touch of its nose: be at bay speed by then.
        var wanted = MathF.Min(top, Reachable(BayEntrySpeed, left - OnBayLineFrom));
        var travelled = 0f;
        var from = Flat(position);
        // The route's last point is the bay, reached at bay speed above.
        for (var i = _segment + 1; i < _route.Count - 1 && travelled < LookForCorners; i++)
        {
            travelled += Vector3.Distance(from, _route[i]);
            from = _route[i];
            var curvature = CurvatureAt(i);
            if (curvature < 1e-3f) continue;
            var cornerSpeed = MathF.Sqrt(ComfortableLateral / curvature);
            wanted = MathF.Min(wanted, Reachable(cornerSpeed, travelled));
        }
        return wanted;
    }

    /// <summary>The speed from which the rickshaw stops short of the traffic on its route: a vehicle
    /// in its lane ahead, or a junction ahead that a traffic vehicle has taken. Traffic that waits
    /// for the rickshaw is not waited for, or the two would wait for each other for ever.</summary>
    private float TrafficSpeed(Vector3 position)
    {
        if (_traffic is null || _route.Count < 2) return float.PositiveInfinity;
        var here = Flat(position);
        var limit = float.PositiveInfinity;
        var reach = TrafficLookAhead + 12f;
        foreach (var car in _traffic.Cars)
        {
            if (car.HaltedForPlayer || Vector3.DistanceSquared(Flat(car.Position), here) > reach * reach) continue;
            var along = PathAhead.DistanceTo(CollectionsMarshal.AsSpan(_route), false, _segment, here, car.Position, TrafficLookAhead, TrafficLane);
            if (float.IsPositiveInfinity(along)) continue;
            limit = MathF.Min(limit, Reachable(0, along - HalfLength - car.HalfLength - TrafficGap));
        }
        if (_roads is null) return limit;
        var inside = _roads.JunctionAt(here);
        var travelled = 0f;
        var from = here;
        for (var i = _segment + 1; i < _route.Count && travelled < TrafficLookAhead; i++)
        {
            travelled += Vector3.Distance(from, _route[i]);
            from = _route[i];
            var junction = _roads.JunctionAt(_route[i]);
            if (junction < 0 || junction == inside) continue;
            if (_traffic.HolderOf(junction) is { HaltedForPlayer: false })
                limit = MathF.Min(limit, Reachable(0, travelled - HalfLength - JunctionStop));
            break;
        }
        return limit;
    }

    /// <summary>How sharply the route bends at point <paramref name="i"/>, 1/metres: the angle it
    /// turns there over the mean length of the two segments that meet there.</summary>
    private float CurvatureAt(int i)
    {
        var inDir = _route[i] - _route[i - 1];
        var outDir = _route[i + 1] - _route[i];
        var inLength = inDir.Length();
        var outLength = outDir.Length();
        if (inLength < 1e-2f || outLength < 1e-2f) return 0;
        var cos = Math.Clamp(Vector3.Dot(inDir, outDir) / (inLength * outLength), -1f, 1f);
        // A kink between long stretches is judged over no more than a few metres of each.
        return MathF.Acos(cos) / MathF.Min(0.5f * (inLength + outLength), 4f);
    }

    private static float Reachable(float speedThere, float distance) =>
        MathF.Sqrt(speedThere * speedThere + 2f * PlannedDeceleration * MathF.Max(0, distance));

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
