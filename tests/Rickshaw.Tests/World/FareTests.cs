using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Roads;
using static Rickshaw.Tests.World.ShippedWorld;

namespace Rickshaw.Tests.World;

public class FareTests
{
    private static readonly List<KerbSpot> Spots = KerbSpots.Of(Plan);
    private static readonly ShiftRules Rules = new();

    /// <summary>A shift of <paramref name="count"/> fares from the first level's stand, each fare
    /// starting where the last one was set down, as the rickshaw does.</summary>
    private static List<Fare> Shift(int seed, int count)
    {
        var fares = new List<Fare>();
        var generator = new FareGenerator(Spots, Roads, Rules, seed);
        // The first fare has no earlier drop, so the first level's spawn stands in for it.
        var at = Levels[0].Spawn.Position;
        var heading = Levels[0].Spawn.Forward;
        for (var i = 0; i < count; i++)
        {
            var fare = generator.Next(at, heading);
            fares.Add(fare);
            at = fare.Drop.Bay;
            // A facing is a rotation; turning +Z by it gives the direction the rickshaw points in
            // when parked, which the generator takes as its next heading.
            heading = Vector3.Transform(Vector3.UnitZ, fare.Drop.Facing);
        }
        return fares;
    }

    [Fact]
    public void A_shift_needs_three_kerb_spots_to_deal_from()
    {
        Assert.Throws<ArgumentException>(() => new FareGenerator(Spots.Take(2).ToList(), Roads, Rules, 1));
        _ = new FareGenerator(Spots.Take(3).ToList(), Roads, Rules, 1);
    }

    [Fact]
    public void A_seed_deals_the_same_shift_again_and_another_seed_a_different_one()
    {
        var once = Shift(7, 25);
        var again = Shift(7, 25);
        var other = Shift(8, 25);
        Assert.Equal(once.Select(f => (f.Pick, f.Drop, f.Seconds)), again.Select(f => (f.Pick, f.Drop, f.Seconds)));
        // Numbering starts at 1 and has no gaps, in dealing order.
        Assert.Equal(Enumerable.Range(1, 25), once.Select(f => f.Number));
        Assert.NotEqual(once.Select(f => f.Pick), other.Select(f => f.Pick));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(-123456)]
    public void No_fare_begins_by_turning_round_on_the_road_out_of_a_bay(int seed)
    {
        var turnsRound = new List<string>();
        var (at, heading) = (Levels[0].Spawn.Position, Levels[0].Spawn.Forward);
        foreach (var fare in Shift(seed, 150))
        {
            // As the route guide leads the rickshaw, the way it stands: out of the last drop bay to
            // the pick-up, and out of the pick bay on the ride.
            var pick = Vector3.Transform(Vector3.UnitZ, fare.Pick.Facing);
            foreach (var (leg, from, facing, to) in new[] { ("way to the pick-up", at, heading, fare.Pick.Bay), ("ride", fare.Pick.Bay, pick, fare.Drop.Bay) })
            {
                var guided = new List<Vector3>();
                Assert.True(Roads.FindRouteFrom(from, facing, to, guided));
                if (TurnCue.NextTurn(guided, from, facing, 30).Way == TurnCue.Way.Round) turnsRound.Add($"fare {fare.Number}'s {leg}");
            }
            (at, heading) = (fare.Drop.Bay, Vector3.Transform(Vector3.UnitZ, fare.Drop.Facing));
        }
        Assert.Empty(turnsRound);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(-123456)]
    public void Fares_keep_away_from_the_last_drop_ride_a_fair_way_and_follow_the_lanes(int seed)
    {
        var fares = Shift(seed, 150);
        // Starts where the shift helper starts and moves to each drop at the end of the loop, so
        // the pick distance is measured from the same place the generator was given.
        var from = Levels[0].Spawn.Position;
        foreach (var fare in fares)
        {
            var where = $"seed {seed}, fare {fare.Number}";
            Assert.True(Vector3.Distance(fare.Pick.Bay, from) >= Rules.PickAtLeast, $"{where}: picked up {Vector3.Distance(fare.Pick.Bay, from)} m from the last drop");
            Assert.True(Vector3.Distance(fare.Drop.Bay, fare.Pick.Bay) >= Rules.PickAtLeast, $"{where}: set down where it was picked up");
            // The way to the pick is held to a maximum along the road, whereas the minimum above
            // is in a straight line.
            Assert.InRange(RoadGraph.PolylineLength(fare.RouteToPick), 0, Rules.PickAtMost);
            Assert.InRange(fare.RideLength, Rules.RideAtLeast, Rules.RideAtMost);
            Assert.True(EndsInTheBay(fare.RouteToPick, fare.Pick.Bay, Vector3.Transform(Vector3.UnitZ, fare.Pick.Facing)), $"{where}: the route does not end in the pick bay");
            Assert.True(EndsInTheBay(fare.RouteToDrop, fare.Drop.Bay, Vector3.Transform(Vector3.UnitZ, fare.Drop.Facing)), $"{where}: the route does not end in the drop bay");
            // Time is granted for the fare's route length, recomputed here from the rules; a fare
            // that took its seconds from another length would fail.
            Assert.Equal(Rules.SecondsFor(fare.RouteLength), fare.Seconds);
            from = fare.Drop.Bay;
        }
        // Over a shift the fares go all over town, not round one block.
        Assert.True(fares.Select(f => f.Pick).Distinct().Count() > 100);
    }

    [Theory]
    // route metres, seconds added: 1.6 × (metres ÷ 8 + 2 × 2), rounded
    [InlineData(0, 6)]
    [InlineData(200, 46)]
    [InlineData(400, 86)]
    [InlineData(600, 126)]
    public void A_fare_adds_time_by_its_route_length(float metres, float seconds) =>
        Assert.Equal(seconds, Rules.SecondsFor(metres));

    /// <summary>
    /// For 200 m the full-pace pay is 50 + 140 = 190 and the reference 27 s. In 13.5 s the pace
    /// would be 2 but is held at 1.5, giving 285, the same as in 5 s; 500 s is held at 0.5, giving
    /// 95.
    /// </summary>
    [Theory]
    // ride metres, ride seconds, coins: (50 + 0.7 × metres) × pace (reference ÷ taken, 0.5 to 1.5), to 5
    [InlineData(200, 27, 190)]    // at the reference pace: 200 ÷ 8 + 2 s
    [InlineData(200, 13.5f, 285)] // twice as quick pays the most, half as much again
    [InlineData(200, 5, 285)]
    [InlineData(200, 54, 95)]     // twice as slow pays half
    [InlineData(200, 500, 95)]
    [InlineData(400, 52, 330)]
    public void A_ride_pays_by_distance_and_speed(float metres, float seconds, int coins) =>
        Assert.Equal(coins, Rules.Pay(metres, seconds));

    // A town 300 m a side from the origin: thirds at 100 and 200 m, north and east the far ones.
    [Theory]
    [InlineData(150, 150, "middle")]
    [InlineData(100, 199, "middle")] // a third begins where the last ends
    [InlineData(250, 150, "east")]
    [InlineData(50, 150, "west")]
    [InlineData(150, 250, "north")]
    [InlineData(150, 50, "south")]
    [InlineData(250, 250, "north-east")]
    [InlineData(50, 250, "north-west")]
    [InlineData(250, 50, "south-east")]
    [InlineData(99, 0, "south-west")]
    [InlineData(300, 300, "north-east")] // the town's edge
    [InlineData(-40, 420, "north-west")] // past it, as a kerb at the edge may be
    public void A_fare_says_which_part_of_town_it_is_in(float x, float z, string part) =>
        Assert.Equal(part, GameManager.PartOfTown(new Vector3(x, 0, z), Vector3.Zero, new Vector3(300, 0, 300)));

    [Fact]
    public void Kerb_spots_lie_at_the_kerb_of_every_road_with_the_passenger_on_the_sidewalk()
    {
        var fuel = Plan.Data.FuelPoints.Select(p => Plan.Parking(p).Position).ToList();
        // Both sides of every stretch of every road, less a few by the fuel stations and waving people.
        var stretches = Plan.RoadsNorthSouth * Plan.Data.BlocksZ + Plan.RoadsEastWest * Plan.Data.BlocksX;
        // A stretch has two sides with one candidate spot for each place along it, which sets the
        // upper bound; 24 is the most that may be dropped.
        Assert.InRange(Spots.Count, stretches * 2 * KerbSpots.Alongs.Length - 24, stretches * 2 * KerbSpots.Alongs.Length);
        foreach (var spot in Spots)
        {
            Assert.InRange(Roads.DistanceToLane(spot.Bay), 0.2f, 1.2f);
            Assert.All(fuel, f => Assert.True(Vector3.Distance(f, spot.Bay) >= LevelLayouts.ClearOfFuelPoints));
            Assert.Equal(Plan.Data.KerbHeight, spot.Stand.Y, 3);
            var toRoad = spot.Bay - spot.Stand;
            // Measured flat, since the stand is raised by the kerb height and the bay is not.
            Assert.InRange(new Vector2(toRoad.X, toRoad.Z).Length(), 2.5f, 4f);
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, spot.StandFacing), toRoad) > 0, $"the passenger at {spot.Stand} faces away from the road");
        }
    }

    [Fact]
    public void Every_kerb_spot_stands_clear_of_buildings_and_props_with_a_short_walk_to_the_seat()
    {
        var (fixture, _) = WorldFixture.WithTown();
        // A frame is run before the scene's navigation is questioned.
        fixture.Host.RunFrames(1);
        var navigation = fixture.Scene.Navigation;
        var path = new List<Vector3>();
        foreach (var spot in Spots)
        {
            Assert.True(navigation.IsWalkable(spot.Stand), $"the passenger at {spot.Stand} stands in something");
            // The seat anchor is an offset in the vehicle's own space, so it is turned by the
            // bay's facing before being added.
            var seat = spot.Bay + Vector3.Transform(VehicleModels.SeatAnchor, spot.Facing);
            Assert.True(navigation.FindPath(spot.Stand, seat, path), $"no walk from {spot.Stand} to the seat at {seat}");
            // The stand is at most 4 m from the bay, so 8 m leaves room to step round the vehicle
            // but not to walk round a building.
            Assert.True(RoadGraph.PolylineLength(path) < 8, $"the walk from {spot.Stand} to the seat is a detour");
        }
    }
}
