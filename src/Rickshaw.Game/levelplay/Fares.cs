using System.Numerics;
using Rickshaw.Game.Roads;

namespace Rickshaw.Game.LevelPlay;

/// <summary>A place at the kerb where a fare is picked up or set down: the bay on the road beside
/// the kerb, facing along the lane, and where the passenger stands on the sidewalk, facing the road.</summary>
public readonly record struct KerbSpot(Vector3 Bay, Quaternion Facing, Vector3 Stand, Quaternion StandFacing);

/// <summary>One fare of a free-ride shift: where it is picked up and set down, the lane routes from
/// where the rickshaw stands to the pick bay and on to the drop bay, and the seconds it adds to the
/// shift clock once delivered.</summary>
public sealed record Fare(int Number, KerbSpot Pick, KerbSpot Drop, IReadOnlyList<Vector3> RouteToPick,
    IReadOnlyList<Vector3> RouteToDrop, float Seconds)
{
    /// <summary>The passenger's ride, metres along the lanes.</summary>
    public float RideLength => RoadGraph.PolylineLength(RouteToDrop);
    /// <summary>From where the rickshaw stood to the drop bay, metres along the lanes.</summary>
    public float RouteLength => RoadGraph.PolylineLength(RouteToPick) + RideLength;
}

/// <summary>
/// How a free-ride shift is played: the clock it starts with, how far fares reach, the time a
/// delivery adds and what it pays. A fare's time is Factor × (route length ÷ ReferenceSpeed +
/// ParkSeconds × 2), rounded: a driver at the reference pace banks the Factor's share over it, a
/// slow one eats into the clock. Boarding and alighting cost nothing: the clock holds for them.
/// </summary>
public sealed class ShiftRules
{
    public float StartSeconds = 90;
    /// <summary>Metres per second of an unhurried driver, corners included.</summary>
    public float ReferenceSpeed = 8;
    public float ParkSeconds = 2;
    public float Factor = 1.6f;
    /// <summary>A pick bay lies at least this far (straight line) from where the rickshaw stands,
    /// so no fare is picked up where the last one was set down.</summary>
    public float PickAtLeast = 40;
    /// <summary>The drive to the pick bay is at most this long along the lanes.</summary>
    public float PickAtMost = 260;
    /// <summary>A ride is between these lengths along the lanes.</summary>
    public float RideAtLeast = 120;
    public float RideAtMost = 340;
    /// <summary>Pay for a ride at the reference pace: a flag fall and so much a metre, rounded to 5.</summary>
    public int FlagFall = 50;
    public float PayPerMetre = 0.7f;
    /// <summary>A quicker ride pays up to this many times as much, a slow one down to the floor.</summary>
    public float FastestBonus = 1.5f;
    public float SlowestShare = 0.5f;

    /// <summary>The seconds a fare adds to the shift clock, for its whole route in metres.</summary>
    public float SecondsFor(float routeLength) =>
        MathF.Round(Factor * (routeLength / ReferenceSpeed + 2 * ParkSeconds));

    /// <summary>The coins a ride of <paramref name="rideLength"/> metres pays when it took
    /// <paramref name="rideSeconds"/> from the passenger sitting down to the drop bay taking the rickshaw.</summary>
    public int Pay(float rideLength, float rideSeconds)
    {
        var reference = rideLength / ReferenceSpeed + ParkSeconds;
        var pace = rideSeconds > 0 ? Math.Clamp(reference / rideSeconds, SlowestShare, FastestBonus) : FastestBonus;
        var coins = (FlagFall + PayPerMetre * rideLength) * pace;
        return (int)MathF.Round(coins / 5) * 5;
    }
}

/// <summary>
/// Deals the fares of a shift from the town's kerb spots, the same ones for the same seed: each
/// pick bay well away from where the rickshaw stands (so never where the last fare got out), each
/// ride a fair length along the lanes and ending elsewhere than it began, and neither way led out
/// of a bay by turning round on the road.
/// </summary>
public sealed class FareGenerator
{
    // Random draws before settling for the best fare seen: the lengths nearly always hold within a
    // few, but now and then most spots in reach lie behind a rickshaw that may not turn round.
    private const int Tries = 80;
    // A spot the guide would lead to by turning round on the road first, within this many metres,
    // is taken only when nothing better is drawn: pulling out of a bay into a half circle ends in
    // the kerb.
    private const float StartWithin = 30f;
    private const float TurnRoundMiss = 1000f;

    private readonly IReadOnlyList<KerbSpot> _spots;
    private readonly RoadGraph _roads;
    private readonly ShiftRules _rules;
    private readonly Random _random;
    private int _dealt;
    private readonly List<Vector3> _asGuided = new();

    public FareGenerator(IReadOnlyList<KerbSpot> spots, RoadGraph roads, ShiftRules rules, int seed)
    {
        if (spots.Count < 3) throw new ArgumentException("a shift needs at least three kerb spots", nameof(spots));
        _spots = spots;
        _roads = roads;
        _rules = rules;
        _random = new Random(seed);
    }

    /// <summary>The next fare, for a rickshaw standing at <paramref name="from"/> facing <paramref name="heading"/>.</summary>
    public Fare Next(Vector3 from, Vector3 heading)
    {
        var pick = Choose(from, heading, _rules.PickAtLeast, _rules.PickAtMost, out var toPick);
        var pickSpot = _spots[pick];
        var drop = Choose(pickSpot.Bay, Vector3.Transform(Vector3.UnitZ, pickSpot.Facing), _rules.PickAtLeast,
            _rules.RideAtMost, out var toDrop, _rules.RideAtLeast);
        var length = RoadGraph.PolylineLength(toPick) + RoadGraph.PolylineLength(toDrop);
        return new Fare(++_dealt, pickSpot, _spots[drop], toPick, toDrop, _rules.SecondsFor(length));
    }

    /// <summary>A spot at least <paramref name="apart"/> metres (straight) from <paramref name="from"/>
    /// whose lane route from there is <paramref name="shortest"/> to <paramref name="longest"/>
    /// long; after <see cref="Tries"/> draws, the drawn spot whose route came nearest that range.</summary>
    private int Choose(Vector3 from, Vector3 heading, float apart, float longest, out List<Vector3> route, float shortest = 0)
    {
        var best = -1;
        var bestMiss = float.MaxValue;
        List<Vector3>? bestRoute = null;
        for (var attempt = 0; attempt < Tries; attempt++)
        {
            var index = _random.Next(_spots.Count);
            var spot = _spots[index];
            if (Flat(spot.Bay - from).Length() < apart) continue;
            var candidate = _roads.FindRoute(from, spot.Bay, heading);
            if (candidate is null) continue;
            ParkingBay.LeadInto(candidate, spot.Bay, Vector3.Transform(Vector3.UnitZ, spot.Facing));
            var length = RoadGraph.PolylineLength(candidate);
            var miss = length < shortest ? shortest - length : length > longest ? length - longest : 0;
            if (BeginsByTurningRound(from, heading, spot.Bay)) miss += TurnRoundMiss;
            if (miss >= bestMiss) continue;
            (best, bestMiss, bestRoute) = (index, miss, candidate);
            if (miss == 0) break;
        }
        route = bestRoute ?? throw new InvalidOperationException($"no kerb spot is reachable from {from}");
        return best;
    }

    /// <summary>Whether the way the route guide plans from <paramref name="from"/> begins by turning round.</summary>
    private bool BeginsByTurningRound(Vector3 from, Vector3 heading, Vector3 to) =>
        _roads.FindRouteFrom(from, heading, to, _asGuided) && TurnCue.NextTurn(_asGuided, from, heading, StartWithin).Way == TurnCue.Way.Round;

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
