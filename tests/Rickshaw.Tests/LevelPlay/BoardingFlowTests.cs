/*
 * Puts the rickshaw straight into a bay of a running level and lets simulated time pass, so that
 * boarding and alighting start by themselves, then checks what they did to its pose, its cues and
 * the clock. The route from pick-up to drop-off becoming active is the sign that boarding is over.
 * Each test starts its own run, and within one the order matters: park, let the wait pass, then
 * measure.
 */
using System.Numerics;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>After the passenger climbs in, the player drives on from where the rickshaw was parked,
/// the way it faced, and is led on ahead rather than told to turn round.</summary>
public class BoardingFlowTests
{
    public static TheoryData<int> Levels() => new(Enumerable.Range(0, 12));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Parked_along_the_bay_the_rickshaw_stays_put_and_its_first_cue_after_boarding_is_not_turn_round(int level)
    {
        var run = GamePlayRun.Start(level);
        if (level == 0) run.Gm.SkipScene(); // level 0 opens with its call first
        var gm = run.Gm;
        var bay = gm.NewPickPoint[level];
        gm.Player.SetPositionAndRotation(bay.Position + new Vector3(0, 0.3f, 0), bay.Rotation);
        // Steps frame by frame so that the cues are watched from the moment the drop route shows;
        // the limit of 1200 frames turns a boarding that never ends into a failure, not a hang.
        for (var frames = 0; !gm.NewDropPointWay[level].ActiveSelf; frames++)
        {
            Assert.True(frames < 20 * 60, "the passenger never boarded");
            run.Host.RunFrames(1);
        }
        // Gathered over 60 frames, as a cue on show for only part of that time would be missed by
        // a single look at the end.
        var cues = new HashSet<string>();
        var card = run.Widget("TurnCue");
        for (var i = 0; i < 60; i++)
        {
            run.Host.RunFrames(1);
            if (card.ActiveSelf) cues.Add(card.GetComponentInChildren<TextLabel>()!.Text);
        }
        // Height is left out because the rickshaw was set down 0.3 m above the bay's position.
        Assert.True(Vector3.Distance(bay.Position with { Y = 0 }, gm.Player.Position with { Y = 0 }) < 0.2f, "the rickshaw was moved out of the bay");
        Assert.True(Vector3.Dot(gm.Player.Forward, bay.Forward) > 0.99f, "the rickshaw was turned");
        Assert.DoesNotContain(cues, c => c.StartsWith("Turn round", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(170f)]
    public void Boarding_and_alighting_leave_the_rickshaw_facing_the_way_it_came_into_the_bay(float yawDegrees)
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        var bay = gm.NewPickPoint[3];
        var facing = bay.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        gm.Player.SetPositionAndRotation(bay.Position + new Vector3(0, 0.3f, 0), facing);
        // 1 when facing along the bay, -1 when facing against it: 180 and 170 degrees both give
        // -1.
        var way = MathF.Sign(Vector3.Dot(gm.Player.Forward, bay.Forward));
        run.Host.RunSeconds(2.0 + 0.6);
        // Above 0.99 means within about 8 degrees of the bay's line. At 170 degrees the rickshaw
        // starts at 0.985, so it passes only if it has been straightened, without being turned to
        // the other end.
        Assert.True(Vector3.Dot(gm.Player.Forward, bay.Forward) * way > 0.99f, "the pick-up swung the rickshaw round");

        run.Host.RunSeconds(10);
        var drop = gm.NewDropPoint[3];
        gm.Player.SetPositionAndRotation(drop.Position + new Vector3(0, 0.3f, 0),
            drop.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        run.Host.RunSeconds(2.1);
        Assert.True(Vector3.Dot(gm.Player.Forward, drop.Forward) * way > 0.99f, "the drop-off swung the rickshaw round");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(GameManager.FreeRideMode)]
    public void The_clock_holds_while_the_passenger_climbs_in_and_runs_before_and_after(int mode)
    {
        var run = GamePlayRun.Load(level: 3, mode: mode, seed: 5);
        run.Host.RunFrames(1);
        var gm = run.Gm;
        gm.CameraMiniMapSetCullingMask();
        var bay = mode == 0 ? gm.NewPickPoint[3] : gm.CurrentFare.PickPoint[0];
        var shown = mode == 0 ? gm.NewDropPointWay[3] : gm.CurrentFare.DropPointPath[0];
        var start = gm.TimeLeft;
        run.Host.RunSeconds(1);
        Assert.Equal(start - 1, gm.TimeLeft, 1);

        gm.Player.SetPositionAndRotation(bay.Position + new Vector3(0, 0.3f, 0), bay.Rotation);
        run.Host.RunSeconds(2.1); // the parking gauge fills: the player's own time
        var accepted = gm.TimeLeft;
        // 1 s and then 2.1 s have run, 3.1 s at most off the clock; the upper bound lets it stop
        // up to 0.2 s sooner.
        Assert.InRange(accepted, start - 3.15f, start - 2.9f);
        while (!shown.ActiveSelf) run.Host.RunFrames(1);
        // However many frames the boarding took, the clock must read the same to a tenth of a
        // second.
        Assert.Equal(accepted, gm.TimeLeft, 1);
        run.Host.RunSeconds(1);
        Assert.Equal(accepted - 1, gm.TimeLeft, 1);
    }
}
