/*
 * Puts the rickshaw into an awkward state in the real gameplay scene, presses the reset button and
 * watches the physics for a while afterwards. The states are creeping round on full lock, standing
 * beside a bay, parking in one, and waiting while the passenger gets in. Each test first brings
 * that state about, and some assert it before the press, because a reset from any other state
 * would pass without proving anything.
 */
using System.Numerics;
using Rickshaw.Game.Passengers;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Physics;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>What the reset control leaves behind: a rickshaw standing where it was put.</summary>
public class ResetTests
{
    [Fact]
    public void Reset_while_turning_slowly_leaves_the_rickshaw_standing_where_it_was_put_not_sliding_off_sideways()
    {
        var run = GamePlayRun.Start(level: 3);
        run.Gm.CameraMiniMapSetCullingMask();
        // Pulling away and then creeping round on full lock: slow, and turning hard for the speed,
        // as when nosing round against a wall before giving up and pressing reset.
        run.Host.Input.SetAxis(InputNames.Vertical, 1);
        run.Host.RunSeconds(0.8);
        run.Host.Input.SetAxis(InputNames.Vertical, 0);
        run.Host.Input.SetAxis(InputNames.Horizontal, 1);
        run.Host.RunSeconds(0.5);
        run.Host.Input.SetAxis(InputNames.Horizontal, 0);
        var body = run.Gm.Player.GetComponent<RigidBody>()!;
        // Guards the set-up: without both forward and turning speed there would be no motion for
        // the reset to clear, and the checks below would pass for nothing.
        Assert.True(body.Velocity.Length() > 1f && MathF.Abs(body.AngularVelocity.Y) > 0.5f, "the rickshaw was not creeping round");

        run.Press("ResetButton");
        // Read straight after the press, before another frame is asked for, so movement during the
        // next 60 frames counts as drift.
        var put = run.Gm.Player.Position;
        var fastest = 0f;
        for (var i = 0; i < 60; i++)
        {
            run.Host.RunFrames(1);
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }
        Assert.True(fastest < 0.2f, $"after the reset the rickshaw moved off at {fastest:F2} m/s");
        // Measured on the ground plane alone, so settling on the suspension does not count as
        // sliding.
        var drift = Vector2.Distance(new(put.X, put.Z), new(run.Gm.Player.Position.X, run.Gm.Player.Position.Z));
        Assert.True(drift < 0.1f, $"after the reset the rickshaw slid {drift:F2} m");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void Reset_beside_the_bay_puts_the_rickshaw_just_short_of_it_so_the_player_still_parks(int level)
    {
        var run = GamePlayRun.Start(level);
        if (level == 0) run.Gm.SkipScene(); // level 0 opens with its call first
        var bay = run.Gm.NewPickPoint[level];
        // Stopped up on the sidewalk level with the bay, where the hint says to come off it: the
        // followed marking runs through the bay right beside the rickshaw.
        var kerbward = new Vector3(-bay.Forward.Z, 0, bay.Forward.X);
        // The first guess is the bay's forward direction turned a quarter: facing +Z it gives -X.
        // It is flipped if it lies on the bay's right, so the rickshaw ends up on the same side of
        // the bay in each row.
        if (ParkingBay.Offset(bay.Position + kerbward, bay.Position, bay.Forward).Right > 0) kerbward = -kerbward;
        run.Gm.Player.SetPositionAndRotation(bay.Position + kerbward * 2.8f + Vector3.UnitY * 0.3f, bay.Rotation);
        run.Host.RunSeconds(0.5);
        run.Press("ResetButton");
        run.Host.RunSeconds(1);

        Assert.False(run.Ui.ParkingImage.Object.ActiveSelf, "the reset parked the rickshaw");
        var player = run.Gm.Player;
        var (ahead, right) = ParkingBay.Offset(player.Position, bay.Position, player.Forward);
        // Measured along the rickshaw's own heading, where a negative value means the bay is still
        // ahead. It must be at least a metre outside the parking reach, so that it does not park
        // by itself, yet no more than a bay's length and 6 m away.
        Assert.InRange(ahead, -ParkingBay.Length - 6f, -ParkingBay.ReachAlong - 1f);
        Assert.InRange(MathF.Abs(right), 0f, ParkingBay.ReachAcross + 1f);
        Assert.False(player.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_while_the_parking_gauge_fills_leaves_the_rickshaw_free_to_drive(bool atTheDrop)
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        run.Gm.CameraMiniMapSetCullingMask();
        // Moves the level on to its drop stage without a ride, so that the drop bay is the one
        // that parks the rickshaw.
        if (atTheDrop) gm.DropPassanger();
        var bay = atTheDrop ? gm.NewDropPoint[3] : gm.NewPickPoint[3];
        gm.Player.SetPositionAndRotation(bay.Position + new Vector3(0, 0.3f, 0), bay.Rotation);
        run.Host.RunSeconds(0.6);
        var body = gm.Player.GetComponent<RigidBody>()!;
        // While the gauge fills, the body is kinematic and ignores the throttle; the reset has to
        // undo that as well as move the rickshaw.
        Assert.True(run.Ui.ParkingImage.Object.ActiveSelf && body.IsKinematic, "the rickshaw was not parking");

        run.Press("ResetButton");
        run.Host.RunSeconds(0.5);
        // Taken half a second after the reset, so the distance checked below comes from driving
        // and not from the reset's own move.
        var put = gm.Player.Position;
        run.Host.Input.SetAxis(InputNames.Vertical, -1); // backing away from the bay it was put short of
        run.Host.RunSeconds(2);
        run.Host.Input.SetAxis(InputNames.Vertical, 0);

        Assert.False(body.IsKinematic, "the rickshaw stayed frozen after the reset");
        Assert.True(Vector3.Distance(put, gm.Player.Position) > 2f, "the rickshaw did not move after the reset");
    }

    [Fact]
    public void Reset_while_the_passenger_climbs_in_keeps_the_rickshaw_in_the_bay_and_the_passenger_rides_in_the_seat()
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        var bay = gm.NewPickPoint[3];
        gm.Player.SetPositionAndRotation(bay.Position + new Vector3(0, 0.3f, 0), bay.Rotation);
        run.Host.RunSeconds(2.0 + 5.5); // the gauge, then the passenger walks up and sits down
        // This is the moment between sitting down and boarding being finished: the passenger's
        // animator already sits, but the way to the drop is not shown until later.
        Assert.True(gm.CurrentPassenger.GetComponent<Animator>()!.GetBool(ActorParameters.SitCar), "the passenger had not sat down");

        run.Press("ResetButton");
        run.Host.RunSeconds(5);

        // The way to the drop is hidden at the start of a level, so its showing tells that
        // boarding ran to its end in spite of the reset.
        Assert.True(gm.NewDropPointWay[3].ActiveSelf, "the passenger never boarded");
        var seat = gm.Player.GetComponent<vehicleHandler>()!.SitPoint.Position;
        var rider = gm.CurrentPassenger.Position;
        // Height is left out, as the passenger's origin need not be level with the seat point; a
        // rickshaw moved away by the reset would show up as a gap on the ground plane.
        Assert.True(Vector2.Distance(new(seat.X, seat.Z), new(rider.X, rider.Z)) < 1f,
            $"the passenger rides {Vector2.Distance(new(seat.X, seat.Z), new(rider.X, rider.Z)):F1} m from the seat");
    }
}
