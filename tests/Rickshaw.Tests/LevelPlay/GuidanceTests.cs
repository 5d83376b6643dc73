/*
 * Plays short stretches of a level through GamePlayRun and checks what guides the player: route
 * ribbons, direction arrow, help texts, tutorial tips and the reset button. Each test starts a run
 * of its own, so no state passes between them. The usual path is to change the game directly (move
 * the rickshaw, drop the fuel gauge, take the passenger aboard), let the host run some frames or
 * seconds so that the components react, and then assert. Routes are read from the points of the
 * LineRibbon on the level's way object, where a replanned route shows up too.
 */
using Rickshaw.Content;
using Rickshaw.Content.Scenes;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;
using Rickshaw.Game.Passengers;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>Guidance from the pick point to the drop point, and the reset control.</summary>
public class GuidanceTests
{
    [Fact]
    public void Once_the_passenger_is_aboard_guidance_turns_to_the_drop_point()
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        run.Host.RunSeconds(14); // past the set-up's own description
        gm.DropPassanger();

        // Goes through all twelve levels, not just the one played: every pick-up route must be
        // dark, level 3's own included, and of the drop-off routes only index 3 may be lit.
        for (var level = 0; level < 12; level++)
        {
            Assert.False(gm.NewPickPointWay[level].ActiveSelf);
            Assert.Equal(level == 3, gm.NewDropPointWay[level].ActiveSelf);
        }
        // Compares references, so an arrow aimed at some other object standing in the same place
        // would fail.
        Assert.Same(gm.NewDropPoint[3], gm.Player.GetComponentInChildren<ArrowDirection>()!.target);
        var drop = run.Scene.FindWithTag(TriggerTags.DropPoint)!;
        Assert.Equal(gm.NewDropPoint[3].Position, drop.Position);
        // The lookup by tag above gives a single object; the count rules out a second drop point
        // left active elsewhere.
        Assert.Equal(1, run.Count(TriggerTags.DropPoint));

        // The journey text has to be up 1.1 s after boarding and gone 12 s later, so its whole
        // showing must fit within about 13 s.
        run.Host.RunSeconds(1.1);
        Assert.True(gm.DescriptionPannel.ActiveSelf);
        Assert.Equal(GameManager.JourneyText, gm.Descriptiontext.Text);
        run.Host.RunSeconds(12);
        Assert.False(gm.DescriptionPannel.ActiveSelf);
    }

    [Fact]
    public void Reset_puts_the_rickshaw_back_on_the_reset_pose_and_calling_the_driver_without_one_does_nothing()
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        gm.Player.SetPositionAndRotation(new System.Numerics.Vector3(3, 0.5f, 7), SceneObject.Euler(0, 0, 80));
        run.Press("ResetButton");
        // Read after the press, so it compares with the reset pose as the button left it, which
        // need not be where the level began.
        Assert.Equal(gm.VehiclePosition.Position, gm.Player.Position);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(gm.VehiclePosition.Rotation, gm.Player.Rotation)) > 0.9999f);
        gm.CallPick();
        Assert.Equal(0, run.ErrorsLogged());
    }

    [Fact]
    public void Reset_puts_the_rickshaw_on_the_nearest_lane_facing_along_it_clear_of_the_post_it_hit_and_standing()
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        var spawn = gm.NewVehicleSpawnPosition[3];
        // Pins the reset pose to the spawn at the start, so the distance check further down can
        // tell a reset to the nearest lane from one to the starting place.
        Assert.Equal(spawn.Position, gm.VehiclePosition.Position);
        // Up on the sidewalk against a lamp post, turned toward the buildings, on its side.
        var post = run.Scene.Objects.First(o => o.Name == "Street lamp" && System.Numerics.Vector3.Distance(o.Position, spawn.Position) < 60);
        var lane = gm.Scene.FindComponent<Rickshaw.Game.Roads.RoadNetwork>()!.Roads.LaneAt(post.Position);
        // Stands 1.5 m short of the post, measured back along the lane. The extra turn is the left
        // factor of the product, so it is applied after the spawn's rotation, about the world's
        // axes.
        gm.Player.SetPositionAndRotation(post.Position with { Y = 0.8f } - lane.Direction * 1.5f, SceneObject.Euler(0, 90, 90) * spawn.Rotation);
        // Gives the body some speed, so that the reset has motion to clear before the last assert
        // can find exactly zero.
        gm.Player.GetComponent<Rickshaw.Platform.Physics.RigidBody>()!.Velocity = new System.Numerics.Vector3(3, 0, 3);
        run.Host.RunSeconds(0.5);
        run.Press("ResetButton");
        var at = gm.Player.Position;
        Assert.True(System.Numerics.Vector3.Distance(at, spawn.Position) > 10, "put back at the start");
        var roads = gm.Scene.FindComponent<Rickshaw.Game.Roads.RoadNetwork>()!.Roads;
        Assert.InRange(roads.DistanceToLane(at), 0, 0.05f);
        // Heights are dropped so that only ground distance counts: the rickshaw was put 1.5 m from
        // the post and must end more than 3 m from it.
        Assert.True(System.Numerics.Vector3.Distance(at with { Y = 0 }, post.Position with { Y = 0 }) > 3, "back against the post");
        Assert.True(gm.Player.Up.Y > 0.99f);
        Assert.True(System.Numerics.Vector3.Dot(gm.Player.Forward, roads.LaneAt(at, gm.Player.Forward).Direction) > 0.99f, "not facing along its lane");
        Assert.Equal(System.Numerics.Vector3.Zero, gm.Player.GetComponent<Rickshaw.Platform.Physics.RigidBody>()!.Velocity);
    }

    [Fact]
    public void The_first_level_tells_the_player_each_step_in_one_line_and_other_levels_do_not()
    {
        Assert.Null(GamePlayRun.Start(level: 3).Scene.Find("TutorialTip"));

        var run = GamePlayRun.Start(level: 0);
        run.Gm.SkipScene();
        run.Host.RunFrames(2);
        var tip = run.Widget("TutorialTip");
        // A hidden tip reads as an empty string, so text left over in an inactive widget can't
        // satisfy the checks below.
        string Tip() => tip.ActiveSelf ? tip.FindChild("TutorialTipText")!.GetComponent<Rickshaw.Platform.Ui.TextLabel>()!.Text : "";
        Assert.StartsWith("Hold W to drive", Tip());

        // Two frames of throttle are enough to move on to the next tip. No frame runs after the
        // release, so the text checked is the one those two frames left.
        run.Host.Input.SetAxis(Rickshaw.Platform.Input.InputNames.Vertical, 1);
        run.Host.RunFrames(2);
        run.Host.Input.SetAxis(Rickshaw.Platform.Input.InputNames.Vertical, 0);
        Assert.Contains("blue route", Tip());

        var pick = run.Gm.NewPickPoint[0];
        // Sets the rickshaw 15 m short of the pick point, facing the bay's way, and 0.3 m up so
        // that it settles on the road during the half second.
        run.Gm.Player.SetPositionAndRotation(pick.Position - pick.Forward * 15 + new System.Numerics.Vector3(0, 0.3f, 0), pick.Rotation);
        run.Host.RunSeconds(0.5);
        Assert.StartsWith("Stop inside the bay", Tip());

        // Each tip is one sentence.
        var tips = run.Scene.FindComponent<Rickshaw.Game.LevelPlay.TutorialTips>()!;
        // Counts every full stop, exclamation and question mark, so a decimal breaks the rule as
        // well: "Stop within 1.5 m." would count two.
        foreach (var text in new[] { tips.Drive, tips.FollowToPick, tips.ParkAtPick, tips.FollowToDrop, tips.ParkAtDrop })
            Assert.Equal(1, text.Count(c => c is '.' or '!' or '?'));
    }

    [Fact]
    public void Leaving_the_marked_route_plans_it_again_from_where_the_rickshaw_is_within_a_second()
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        var marking = gm.NewPickPointWay[3].GetComponent<Rickshaw.Platform.Rendering.LineRibbon>()!;
        var pick = gm.NewPickPoint[3];
        // A block away from the marked route, as after a wrong turn.
        var roads = run.Scene.FindComponent<Rickshaw.Game.Roads.RoadNetwork>()!.Roads;
        var spawn = gm.NewVehicleSpawnPosition[3];
        // Moves 44 m sideways from the spawn, then takes the lane found there, so the rickshaw
        // stands on a road and faces along it.
        var (lane, along) = roads.LaneAt(spawn.Position + spawn.Right * 44);
        gm.Player.SetPositionAndRotation(lane + new System.Numerics.Vector3(0, 0.3f, 0), SceneObject.LookRotation(along, System.Numerics.Vector3.UnitY));
        run.Host.RunSeconds(1);
        Assert.InRange(System.Numerics.Vector3.Distance(marking.Points[0] with { Y = 0 }, lane with { Y = 0 }), 0, 3);
        // Still into the same bay, through it the way the new route comes.
        var (ahead, right) = Rickshaw.Game.Roads.ParkingBay.Offset(marking.Points[^1], pick.Position, pick.Forward);
        // Offset splits the route's end into distance along the bay and across it. The absolute
        // values allow either direction through the bay, but only 0.1 m off its middle line.
        Assert.True(MathF.Abs(ahead) < Rickshaw.Game.Roads.ParkingBay.Length / 2 && MathF.Abs(right) < 0.1f, $"the new route ends at {marking.Points[^1]}, not in the bay at {pick.Position}");
        Assert.False(run.Scene.FindComponent<Rickshaw.Game.LevelPlay.RouteGuide>()!.ToFuel);
    }

    [Fact]
    public void Run_on_past_the_turn_the_route_is_planned_back_the_short_way_not_round_the_block()
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        run.Host.RunSeconds(0.5);
        var marking = gm.NewPickPointWay[3].GetComponent<Rickshaw.Platform.Rendering.LineRibbon>()!;
        var roads = run.Scene.FindComponent<Rickshaw.Game.Roads.RoadNetwork>()!.Roads;
        // Measured now, as a plain number, because the marking's points change once the route is
        // planned again.
        var planned = Rickshaw.Game.Roads.RoadGraph.PolylineLength(marking.Points);
        // Straight on over the junction where the route turns, and 15 m beyond its square.
        var turn = RouteTurn.First(marking.Points, roads);
        // Continues in the direction the route entered the junction, so the rickshaw has missed
        // the turn and stands 15 m beyond the junction's reach.
        var beyond = roads.JunctionCentre(turn.Junction) + turn.In * (roads.JunctionReach + 15);
        var (lane, along) = roads.LaneAt(beyond, turn.In);
        gm.Player.SetPositionAndRotation(lane + new System.Numerics.Vector3(0, 0.3f, 0), SceneObject.LookRotation(along, System.Numerics.Vector3.UnitY));
        run.Host.RunSeconds(1);

        var replanned = Rickshaw.Game.Roads.RoadGraph.PolylineLength(marking.Points);
        // The route found when setting off in the rickshaw's present direction serves as the
        // yardstick. If it is 300 m long, the replanned one must come in under 240 m.
        var before = Rickshaw.Game.Roads.RoadGraph.PolylineLength(roads.FindRoute(lane, gm.NewPickPoint[3].Position, along)!);
        Assert.True(replanned < before - 60, $"{replanned:F0} m planned back; driving on round the block is {before:F0} m");
        Assert.True(replanned < planned, $"{replanned:F0} m from 15 m past the turn, {planned:F0} m from the start");
    }

    [Fact]
    public void When_the_tank_would_not_last_the_fare_the_route_leads_to_a_fuel_point_first_and_on_once_refuelled()
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        var guide = run.Scene.FindComponent<Rickshaw.Game.LevelPlay.RouteGuide>()!;
        var marking = gm.NewPickPointWay[3].GetComponent<Rickshaw.Platform.Rendering.LineRibbon>()!;
        gm.CameraMiniMapSetCullingMask();
        run.Host.RunSeconds(1);
        Assert.False(guide.ToFuel, "a full tank lasts the fare");

        // The gauge's fill is the fuel level the guide goes by: at a tenth it must change its goal
        // within a second, where the full tank above left it alone.
        gm.imgPetrol.FillAmount = 0.1f;
        run.Host.RunSeconds(1);
        Assert.True(guide.ToFuel);
        var fuel = guide.Goal!;
        Assert.Equal(TriggerTags.PetrolCollider, fuel.Tag);
        Assert.InRange(System.Numerics.Vector3.Distance(marking.Points[^1] with { Y = 0 }, fuel.Position with { Y = 0 }), 0, 2.5f);

        // Refuelled there (the point serves once and goes): on to the bay.
        gm.imgPetrol.FillAmount = 1;
        fuel.SetActive(false);
        run.Host.RunSeconds(1);
        Assert.False(guide.ToFuel);
        // Checks the goal itself as well as the ribbon's end, since the two could disagree if only
        // one were updated.
        Assert.Same(gm.NewPickPoint[3], guide.Goal);
        Assert.InRange(System.Numerics.Vector3.Distance(marking.Points[^1] with { Y = 0 }, gm.NewPickPoint[3].Position with { Y = 0 }), 0, 2.5f);
    }

    [Fact]
    public void Help_speaks_of_the_pick_up_then_with_the_passenger_aboard_of_the_drop_off_then_of_the_delivery()
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        var record = gm._levelHandler[3];
        run.Press("HelpButton");
        Assert.Equal(record.LevelDescription[0], gm.Descriptiontext.Text);
        gm.DropPassanger();
        run.Press("HelpButton");
        Assert.Equal(record.DropDescription[0], gm.Descriptiontext.Text);
        // Help chooses by the state of the fare: the first level description before boarding, the
        // drop description with the passenger aboard, and the second level description once the
        // count is 1.
        gm.PassangerCount = 1;
        gm.HelpPannel();
        Assert.Equal(record.LevelDescription[1], gm.Descriptiontext.Text);
    }

    [Fact]
    public void Put_back_a_few_metres_behind_where_the_route_begins_the_route_is_drawn_again_from_the_rickshaw()
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        run.Host.RunSeconds(0.5);
        // This list is held across the replanning and read again below, so the check relies on the
        // ribbon refilling the same list rather than swapping in another.
        var points = gm.NewPickPointWay[3].GetComponent<Rickshaw.Platform.Rendering.LineRibbon>()!.Points;
        var along = System.Numerics.Vector3.Normalize((points[1] - points[0]) with { Y = 0 });
        // Within the off-route reach of the marking, but behind its start: the road between would
        // be left unmarked.
        var behind = points[0] - along * 7f;
        gm.Player.SetPositionAndRotation(behind + new System.Numerics.Vector3(0, 0.3f, 0), SceneObject.LookRotation(along, System.Numerics.Vector3.UnitY));
        run.Host.RunSeconds(0.5);

        var start = points[0] with { Y = 0 };
        // The old start lies 7 m from the rickshaw, so a route that was not redrawn fails the 2 m
        // limit.
        Assert.True(System.Numerics.Vector3.Distance(start, behind with { Y = 0 }) < 2f,
            $"the route begins {System.Numerics.Vector3.Distance(start, behind with { Y = 0 }):F1} m from the rickshaw");
    }

    [Fact]
    public void Reset_near_the_followed_route_puts_the_rickshaw_back_on_it_facing_on_along_it()
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        run.Host.RunSeconds(0.5);
        var points = gm.NewPickPointWay[3].GetComponent<Rickshaw.Platform.Rendering.LineRibbon>()!.Points;
        // Where the route turns the corner, the rickshaw ends up over the kerb on the outside of the turn.
        var turn = 1;
        // Takes the first point where the direction changes by more than about 26 degrees (dot
        // product under 0.9). A right-angled corner gives 0 and is taken; a 20 degree bend gives
        // 0.94 and is passed over.
        for (var i = 1; i < points.Count - 1; i++)
            if (System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(points[i] - points[i - 1]), System.Numerics.Vector3.Normalize(points[i + 1] - points[i])) < 0.9f) { turn = i; break; }
        var into = System.Numerics.Vector3.Normalize(points[turn] - points[turn - 1]);
        var corner = points[turn] + into * 7f;
        gm.Player.SetPositionAndRotation(corner + new System.Numerics.Vector3(0, 0.4f, 0), SceneObject.LookRotation(into, System.Numerics.Vector3.UnitY));
        run.Host.RunSeconds(0.5);
        run.Press("ResetButton");

        var at = gm.Player.Position with { Y = 0 };
        var nearest = float.MaxValue;
        var along = System.Numerics.Vector3.Zero;
        // Finds the closest spot on the route segment by segment. The clamp keeps it within the
        // segment: 12 m along a 10 m piece counts as its end. Two equal points give NaN, which
        // fails the comparison, so that piece is skipped.
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var ab = points[i] - a;
            var t = Math.Clamp(System.Numerics.Vector3.Dot(at - a, ab) / ab.LengthSquared(), 0f, 1f);
            var d = System.Numerics.Vector3.Distance(at, a + ab * t);
            if (d < nearest) (nearest, along) = (d, System.Numerics.Vector3.Normalize(ab));
        }
        Assert.True(nearest < 0.3f, $"put back {nearest:F1} m off the route");
        // The direction comes from the nearest segment in the order of travel, so facing back
        // along the route gives a negative value and fails.
        Assert.True(System.Numerics.Vector3.Dot(gm.Player.Forward, along) > 0.9f, "not facing on along the route");
    }
}
