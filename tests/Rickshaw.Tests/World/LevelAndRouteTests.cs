/*
 * Checks the levels and routes of the shipped town against the rules a drive relies on. The tests
 * share the plan, road graph and placed levels that ShippedWorld loads once into static fields,
 * and only read them, so they need no order among themselves. Theories take a level index from
 * LevelIndexes and look the level up, while the facts compare levels with one another or plan
 * routes of their own. Positions are in metres with Y up, so road geometry is judged on X and Z.
 */
using System.Numerics;
using Rickshaw.Game.Roads;
using Rickshaw.Content.DataFiles;
using Rickshaw.Content.World;
using static Rickshaw.Tests.World.ShippedWorld;

namespace Rickshaw.Tests.World;

public class LevelAndRouteTests
{
    [Theory]
    [MemberData(nameof(LevelIndexes), MemberType = typeof(ShippedWorld))]
    public void Level_places_lie_on_their_lanes_and_routes_join_them(int index)
    {
        var level = Levels[index];
        // The spawn is on a lane centre; pick and drop are parking spots between the lane and the kerb.
        Assert.True(Roads.DistanceToLane(level.Spawn.Position) < 0.05f, $"spawn is {Roads.DistanceToLane(level.Spawn.Position)} m off its lane");
        foreach (var parking in new[] { level.Pick, level.Drop })
        {
            // The lower bound matters as much as the upper one: a bay at 0 m would be on the
            // lane's centre, with the rickshaw parked in the traffic line instead of beside the
            // kerb.
            var off = Roads.DistanceToLane(parking.Position);
            Assert.InRange(off, 0.2f, 1.2f);
            AssertFacesAlongItsLane(parking);
        }
        AssertFacesAlongItsLane(level.Spawn);
        // The passenger waits on the raised sidewalk beside the pick spot, facing the road.
        Assert.Equal(Plan.Data.KerbHeight, level.PassengerStart.Position.Y, 3);
        // This vector also drops from the sidewalk to the road, so the distance below is taken on
        // X and Z alone. The dot product only asks that the passenger faces the road's half of the
        // circle, not straight at the bay.
        var toRoad = level.Pick.Position - level.PassengerStart.Position;
        Assert.InRange(new Vector2(toRoad.X, toRoad.Z).Length(), 2.5f, 4f);
        Assert.True(Vector3.Dot(level.PassengerStart.Forward, toRoad) > 0);

        Assert.True(Vector3.Distance(level.RouteToPick[0], level.Spawn.Position) < 0.05f);
        Assert.True(EndsInTheBay(level.RouteToPick, level.Pick.Position, level.Pick.Forward), $"the route to the pick-up ends at {level.RouteToPick[^1]}");
        // The second leg starts on the lane beside the bay, not in it, so its first point may be
        // as far off as the 1.2 m allowed above between a bay and its lane.
        Assert.True(Vector3.Distance(level.RouteToDrop[0], level.Pick.Position) < 1.2f);
        Assert.True(EndsInTheBay(level.RouteToDrop, level.Drop.Position, level.Drop.Forward), $"the route to the drop-off ends at {level.RouteToDrop[^1]}");
        Assert.All(level.RouteToPick.Concat(level.RouteToDrop), p => Assert.True(OnRoad(p), $"route point {p} is off the roads"));
        Assert.InRange(level.TimerSeconds, 30, 400);
    }

    /// <summary>Neither leg of a level opens with a half circle on the road, as the route guide
    /// leads it: from the spawn, and out of the pick bay with the rickshaw parked along it.</summary>
    [Theory]
    [MemberData(nameof(LevelIndexes), MemberType = typeof(ShippedWorld))]
    public void Neither_leg_begins_by_turning_round(int index)
    {
        var level = Levels[index];
        foreach (var (leg, from, to) in new[] { ("to the pick-up", level.Spawn, level.Pick), ("to the drop-off", level.Pick, level.Drop) })
        {
            var guided = new List<Vector3>();
            // Planned afresh with the heading given, because the stored routes start from a place
            // on the lane and need not show what the guide would tell a driver facing this way.
            Assert.True(Roads.FindRouteFrom(from.Position, from.Forward, to.Position, guided));
            Assert.True(Rickshaw.Game.LevelPlay.TurnCue.NextTurn(guided, from.Position, from.Forward, 30).Way != Rickshaw.Game.LevelPlay.TurnCue.Way.Round,
                $"level {index + 1}: the way {leg} begins by turning round");
        }
    }

    /// <summary>
    /// One axis is enough: a point in the middle of a stretch is close to the road it follows but
    /// far from the crossing ones. Only a point inside a block fails both halves.
    /// </summary>
    private static bool OnRoad(Vector3 p) =>
        MathF.Abs(p.X - NearestRoad(p.X, Plan.RoadX)) <= Plan.HalfRoad || MathF.Abs(p.Z - NearestRoad(p.Z, Plan.RoadZ)) <= Plan.HalfRoad;

    /// <summary>
    /// Plans a route to a point 5 m ahead of the pose and compares its overall direction with the
    /// pose. A dot product above 0.99 allows about 8 degrees between them; facing against the lane
    /// makes the route end elsewhere or run another way.
    /// </summary>
    private static void AssertFacesAlongItsLane(Pose pose)
    {
        // Keeping to the left, the nearer kerb is on the left: the road's centre line on the right.
        var route = Roads.FindRoute(pose.Position, pose.Position + pose.Forward * 5, pose.Forward)!;
        var along = route[^1] - route[0];
        Assert.True(Vector3.Dot(Vector3.Normalize(along), pose.Forward) > 0.99f, $"pose at {pose.Position} faces against its lane");
    }

    [Fact]
    public void Levels_differ_and_together_cover_the_town()
    {
        var picks = Levels.Select(l => l.Pick.Position).ToList();
        var drops = Levels.Select(l => l.Drop.Position).ToList();
        var places = picks.Concat(drops).ToList();
        // Picks come first in the list, so an index below the number of levels is a pick and the
        // rest are drops. Starting b at a + 1 compares each pair once and no place with itself.
        for (var a = 0; a < places.Count; a++)
        for (var b = a + 1; b < places.Count; b++)
            Assert.True(Vector3.Distance(places[a], places[b]) > 10, $"pick/drop places {a} and {b} are the same spot");

        // Every district of a 3 by 3 split of the town is driven through by some level.
        var half = Plan.RoadX(Plan.Data.BlocksX);
        var visited = new bool[3, 3];
        foreach (var level in Levels)
        foreach (var p in level.RouteToPick.Concat(level.RouteToDrop))
        {
            // Maps -half..half to 0..3 and cuts to a whole cell: 0 gives 1.5 and so cell 1. A
            // point exactly at half gives 3, which the clamp brings back to 2. Z uses the same
            // half, so the split presumes a square town centred on the origin.
            var dx = Math.Clamp((int)((p.X + half) / (2 * half) * 3), 0, 2);
            var dz = Math.Clamp((int)((p.Z + half) / (2 * half) * 3), 0, 2);
            visited[dx, dz] = true;
        }
        Assert.All(visited.Cast<bool>(), Assert.True);
    }

    [Fact]
    public void Routes_keep_to_the_left_lane_of_every_road()
    {
        foreach (var level in Levels)
        foreach (var route in new[] { level.RouteToPick, level.RouteToDrop })
            for (var i = 1; i < route.Count; i++)
            {
                var step = route[i] - route[i - 1];
                if (step.Length() < 6) continue; // junction curves and short ends
                var forward = Vector3.Normalize(step);
                var mid = (route[i] + route[i - 1]) / 2;
                // A stretch running along X lies on a road with a fixed Z, so the centre line, the
                // offset and the left side are all read on the axis across the direction of
                // travel.
                var centreLine = MathF.Abs(forward.X) > 0.9f ? NearestRoad(mid.Z, Plan.RoadZ) : NearestRoad(mid.X, Plan.RoadX);
                var offset = MathF.Abs(forward.X) > 0.9f ? mid.Z - centreLine : mid.X - centreLine;
                var leftSign = MathF.Abs(forward.X) > 0.9f ? RoadGrid.LeftOf(forward).Z : RoadGrid.LeftOf(forward).X;
                // Offset and left sign agree only on the left. Northbound, left is negative X, so
                // a lane 1.75 m that way gives a positive product; the opposite lane gives a
                // negative one.
                Assert.True(offset * leftSign > 1f, $"level {level.Index}: a stretch at {mid} runs on the right of its road");
            }
    }

    /// <summary>
    /// Roads bound the blocks on both sides, hence the inclusive loop: n blocks have n + 1 roads.
    /// The same count serves RoadX and RoadZ. On a tie the lower index stays.
    /// </summary>
    private static float NearestRoad(float coordinate, Func<int, float> road)
    {
        var best = road(0);
        for (var i = 1; i <= Plan.Data.BlocksX; i++)
            if (MathF.Abs(road(i) - coordinate) < MathF.Abs(best - coordinate)) best = road(i);
        return best;
    }

    [Fact]
    public void A_point_behind_on_the_same_lane_is_reached_round_the_block()
    {
        var place = new RoadPlace { Road = "EW4", Segment = 3, Along = 0.7f, Heading = "E" };
        var ahead = Plan.Lane(place);
        var behind = Plan.Lane(new RoadPlace { Road = "EW4", Segment = 3, Along = 0.3f, Heading = "E" });
        var forwardRoute = Roads.FindRoute(behind.Position, ahead.Position, behind.Forward)!;
        // Two points mean one straight stretch, with no junction between start and goal.
        Assert.Equal(2, forwardRoute.Count);
        var backRoute = Roads.FindRoute(ahead.Position, behind.Position, ahead.Forward)!;
        // No U-turns: once round a block is 4 stretches, at least 3 block sides long.
        Assert.True(RoadGraph.PolylineLength(backRoute) > 3 * Plan.Data.BlockSize);
        // Pairs each point with the next. A step longer than one pitch would mean the route jumps
        // past a junction without a point there.
        Assert.All(backRoute.Zip(backRoute.Skip(1)), s => Assert.True(Vector3.Distance(s.First, s.Second) < Plan.Pitch + 1));
    }

    [Fact]
    public void Later_levels_start_short_of_fuel_some_so_short_that_the_fare_needs_a_stop_at_a_fuel_point()
    {
        Assert.All(Levels.Where(l => l.Index < 6), l => Assert.Equal(1f, l.StartFuel));
        var needStop = Levels.Where(l => l.FuelStop is not null).ToList();
        Assert.True(needStop.Count >= 2 && needStop.All(l => l.Index >= 6), "later levels need a fuel stop");
        Assert.Contains(Levels, l => l.FuelStop is null && l.StartFuel < 1);
        foreach (var level in needStop)
        {
            // Short of the fare even at a brisk pace, but enough to reach the fuel point.
            Assert.True(level.StartFuel / Rickshaw.Game.LevelPlay.GameManager.FuelPerSecond < level.ReferenceSeconds);
            // StartFuel is a share of a full tank, so dividing it by the use per second, as above,
            // gives the seconds it lasts.
            Assert.True(level.StartFuel <= Rickshaw.Game.LevelPlay.GameManager.LowFuel, "the low-fuel warning shows");
        }
    }

    [Fact]
    public void Timers_leave_a_quarter_to_two_fifths_over_the_reference_drive_and_a_tutorial_twice_the_drive()
    {
        var timing = DataFile.Load<LevelData>(LevelData.FileName).Timing;
        Assert.NotNull(Levels[0].Tutorial);
        foreach (var level in Levels)
        {
            var stop = level.FuelStop is null ? 0 : timing.RefuelSeconds;
            var referenceDrive = level.ReferenceSeconds;
            Assert.True(referenceDrive >= level.RouteLength / timing.ReferenceSpeed + 2 * timing.ParkSeconds + stop - 0.01f);
            // The share of the timer left over: for a 90 s reference drive, 120 s leaves 0.25 and
            // 150 s leaves 0.40, the two ends of the range.
            if (level.Tutorial is null) Assert.InRange(1 - referenceDrive / level.TimerSeconds, 0.25f, 0.40f);
            else Assert.True(level.TimerSeconds >= 2 * referenceDrive, $"level {level.Index}: {level.TimerSeconds} s for a {referenceDrive:F0} s drive");
        }
    }
}
