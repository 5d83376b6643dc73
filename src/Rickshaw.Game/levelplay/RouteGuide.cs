using System.Numerics;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.LevelPlay;

/// <summary>
/// Keeps the route marking the player follows true to where the rickshaw is. A player who leaves
/// the marked route (a wrong turn, a detour, a reset) sees it planned again along the roads from
/// where the rickshaw now is within a moment. When the tank would not last the rest of the fare,
/// the marking leads to the nearest fuel point first, and back on to the goal once refuelled.
/// The marking it keeps is whichever of the level's route markings is shown.
/// </summary>
public sealed class RouteGuide : Component
{
    // Looked at a few times a second: a re-plan shows within a second of leaving the route.
    private const float CheckSeconds = 0.25f;
    /// <summary>Further than this from the marked route, metres, the rickshaw has left it: more
    /// than the other lane of the same road, and more than cutting a junction's corner over the
    /// sidewalk (planned again from there, the route would send the player round the block).</summary>
    public float OffRoute = 9f;
    /// <summary>Further than this behind the route's start, metres, the route is planned again from
    /// where the rickshaw is.</summary>
    private const float BehindStartMetres = 2f;
    /// <summary>An unhurried average speed, m/s, by which the fuel left is judged.</summary>
    public float ExpectedSpeed = 7f;
    /// <summary>Seconds of fuel kept in hand on top of the drive.</summary>
    public float FuelMargin = 15f;
    /// <summary>Seconds the engine runs while parked and boarding at the pick-up, on top of the drive.</summary>
    public float StopSeconds = 13f;

    public RoadGraph Roads = null!;
    /// <summary>The town's fuel points; one that has served is switched off and no longer offered.</summary>
    public List<SceneObject> FuelPoints = new();

    // Room for the longest route across town, so planning again never grows them.
    private const int RoutePoints = 512;
    private readonly List<Vector3> _planned = new(RoutePoints);
    private double _nextCheck;
    private LineRibbon? _marking;
    private SceneObject? _goal;
    private SceneObject? _fuelStop;
    private readonly List<Vector3> _reserveRoute = new(RoutePoints);
    private float _reserveMetres;

    /// <summary>Where the marking leads now: a fuel point the tank needs, or the bay the arrow points at.</summary>
    public SceneObject? Goal => _fuelStop ?? _goal;

    /// <summary>The route marking the player follows now, as last seen; null before play.</summary>
    public LineRibbon? Marking => _marking is { Object.ActiveInScene: true } ? _marking : null;

    /// <summary>True while the marking leads to a fuel point first.</summary>
    public bool ToFuel => _fuelStop is not null;

    protected override void EachFrame()
    {
        if (Time.GameSeconds < _nextCheck) return;
        _nextCheck = Time.GameSeconds + CheckSeconds;
        var gm = GameManager.instance;
        if (gm?.Player is not { Destroyed: false } player || gm.ClocksStopped) return;
        var bay = player.GetComponentInChildren<ArrowDirection>()?.target;
        var marking = ShownMarking(gm);
        if (bay is null || marking is null) return;

        var replan = marking != _marking || bay != _goal;
        if (replan) _reserveMetres = ShiftReserve(gm);
        _marking = marking;
        _goal = bay;
        if (_fuelStop is { ActiveInScene: false }) (_fuelStop, replan) = (null, true);
        if (_fuelStop is null && gm.StartEngine && !FuelLasts(gm, player, marking))
        {
            _fuelStop = BestFuelPoint(player, bay);
            replan |= _fuelStop is not null;
        }
        if (replan || DistanceTo(marking.Points, player.Position) > OffRoute || BehindStart(marking.Points, player.Position))
            Plan(player, marking);
    }

    private static LineRibbon? ShownMarking(GameManager gm)
    {
        if (gm.DropWayShown is { ActiveInScene: true } toDrop) return toDrop.GetComponent<LineRibbon>();
        if (gm.PickWayShown is { ActiveInScene: true } toPick) return toPick.GetComponent<LineRibbon>();
        return null;
    }

    private void Plan(SceneObject player, LineRibbon marking)
    {
        var goal = Goal!;
        if (!Roads.FindRouteFrom(player.Position, player.Forward, goal.Position, _planned)) return;
        if (_fuelStop is null) ParkingBay.LeadInto(_planned, goal.Position, goal.Forward);
        marking.Points.Clear();
        marking.Points.EnsureCapacity(RoutePoints);
        marking.Points.AddRange(_planned);
    }

    /// <summary>Whether the fuel in the tank lasts the rest of the fare at an unhurried pace: the
    /// marked way to the bay, and from the pick-up on to the drop-off while the passenger waits.</summary>
    private bool FuelLasts(GameManager gm, SceneObject player, LineRibbon marking)
    {
        var metres = DistanceAlong(marking.Points, player.Position);
        var stops = 0f;
        if (gm.DropWayShown is { } toDrop && marking.Object != toDrop)
        {
            metres += RoadGraph.PolylineLength(toDrop.GetComponent<LineRibbon>()!.Points);
            stops = StopSeconds;
        }
        var seconds = (metres + _reserveMetres) / ExpectedSpeed + stops + FuelMargin;
        return gm.imgPetrol.FillAmount >= seconds * GameManager.FuelPerSecond;
    }

    /// <summary>On a shift another fare follows this one, and nobody knows where: the tank must
    /// also take the rickshaw from this fare's drop bay to the nearest fuel point. A story level
    /// ends at its drop.</summary>
    private float ShiftReserve(GameManager gm)
    {
        if (gm.ModeCount != GameManager.FreeRideMode || gm.DropTarget is not { } drop) return 0;
        var fuel = NearestFuelPoint(drop.Position);
        if (fuel is null || !Roads.FindRoute(drop.Position, fuel.Position, drop.Forward, _reserveRoute)) return 0;
        return RoadGraph.PolylineLength(_reserveRoute);
    }

    /// <summary>The fuel point that makes the shortest way on to the bay through it.</summary>
    private SceneObject? BestFuelPoint(SceneObject player, SceneObject bay)
    {
        SceneObject? best = null;
        var bestLength = float.MaxValue;
        foreach (var point in FuelPoints)
        {
            if (!point.ActiveInScene) continue;
            if (!Roads.FindRouteFrom(player.Position, player.Forward, point.Position, _planned)) continue;
            var length = RoadGraph.PolylineLength(_planned);
            if (!Roads.FindRoute(point.Position, bay.Position, point.Forward, _planned)) continue;
            length += RoadGraph.PolylineLength(_planned);
            if (length >= bestLength) continue;
            bestLength = length;
            best = point;
        }
        return best;
    }

    private SceneObject? NearestFuelPoint(Vector3 from)
    {
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var point in FuelPoints)
        {
            if (!point.ActiveInScene) continue;
            var d = Vector3.Distance(point.Position, from);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = point;
        }
        return best;
    }

    private static float DistanceTo(List<Vector3> points, Vector3 p)
    {
        var best = float.MaxValue;
        for (var i = 1; i < points.Count; i++) best = MathF.Min(best, Flat(p - Nearest(points[i - 1], points[i], p)).Length());
        return best;
    }

    /// <summary>Whether <paramref name="p"/> stands back along the road from where the route begins
    /// (put back there by a reset, or backed up): near enough not to have left it, but with the
    /// marking starting some way ahead, as if the road between were not part of the way.</summary>
    private static bool BehindStart(List<Vector3> points, Vector3 p)
    {
        if (points.Count < 2) return false;
        var first = Flat(points[1] - points[0]);
        if (first.LengthSquared() < 1e-8f) return false;
        return Vector3.Dot(Flat(p - points[0]), Vector3.Normalize(first)) < -BehindStartMetres;
    }

    /// <summary>How much of the route lies beyond the point of it nearest to <paramref name="p"/>.</summary>
    private static float DistanceAlong(List<Vector3> points, Vector3 p)
    {
        var best = float.MaxValue;
        var left = 0f;
        for (var i = points.Count - 1; i >= 1; i--)
        {
            var on = Nearest(points[i - 1], points[i], p);
            var d = Flat(p - on).Length();
            if (d < best)
            {
                best = d;
                left = RemainingFrom(points, i, on);
            }
        }
        return points.Count < 2 ? 0 : left;
    }

    private static float RemainingFrom(List<Vector3> points, int segmentEnd, Vector3 on)
    {
        var length = Vector3.Distance(on, points[segmentEnd]);
        for (var i = segmentEnd + 1; i < points.Count; i++) length += Vector3.Distance(points[i - 1], points[i]);
        return length;
    }

    private static Vector3 Nearest(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = Flat(b - a);
        var length = ab.LengthSquared();
        return length < 1e-8f ? a : a + (b - a) * Math.Clamp(Vector3.Dot(Flat(p - a), ab) / length, 0f, 1f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
