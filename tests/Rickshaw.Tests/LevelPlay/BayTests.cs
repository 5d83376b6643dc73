using System.Numerics;
using Rickshaw.Content;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>The pick and drop bays as a player meets them: what counts as parked in one, and the
/// kerb beside it kept clear to pull in to.</summary>
public class BayTests
{
    [Theory]
    // Where the rickshaw (2.75 m by 1.4 m, its middle 0.1 m behind its box's) stands, facing along
    // the bay (5.6 m by 3.2 m): metres to the bay's right (toward the road's middle) and ahead of
    // its middle; whether the parking gauge comes on.
    [InlineData(0f, 0f, true)]
    [InlineData(0.55f, 0f, true)]   // the middle of the lane beside the bay: all inside
    [InlineData(1.0f, 0f, true)]    // its road-side flank a hand's breadth over the line: 93 % in
    [InlineData(1.25f, 0f, false)]  // a third of a metre over the line: 75 % in
    [InlineData(1.8f, 0f, false)]   // middle on the road-side edge line: little more than a third in
    [InlineData(0f, 1.5f, true)]    // nose over the front line: 94 % in
    [InlineData(0f, 2.0f, false)]   // a third of the body past the front line
    [InlineData(0f, -1.8f, true)]   // tail over the back line: 90 % in
    [InlineData(0f, -2.4f, false)]  // tail a metre over the back line: 68 % in
    [InlineData(0f, -3.0f, false)]  // middle on the back line: half out
    [InlineData(-1.15f, 0f, false)] // 82 % in the lines, but a rear wheel up on the kerb
    [InlineData(-0.7f, 0f, true)]   // close in to the kerb, wheels on the road
    [InlineData(2.6f, 0f, false)]   // over the middle of the road
    [InlineData(-2.4f, 0f, false)]  // up on the sidewalk beside the bay
    public void The_parking_gauge_comes_on_only_with_most_of_the_rickshaw_inside_the_lines_and_no_wheel_on_the_sidewalk(float right, float ahead, bool parks)
    {
        var run = GamePlayRun.Start(level: 3);
        var pick = run.Gm.NewPickPoint[3];
        run.Gm.Player.SetPositionAndRotation(pick.Position + pick.Right * right + pick.Forward * ahead + new Vector3(0, 0.3f, 0),
            pick.Rotation);
        run.Host.RunSeconds(0.3);
        Assert.Equal(parks, run.Ui.ParkingImage.Object.ActiveSelf);
    }

    public static TheoryData<int> Levels() => new(Enumerable.Range(0, 12));

    /// <summary>A player who keeps the rickshaw on the route marking to its end is parked in the
    /// bay, pick-up and drop-off, centred in it with the painted edges showing on both sides.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Stopped_where_the_route_marking_ends_the_rickshaw_is_parked_in_the_middle_of_the_bay(int level)
    {
        var toPick = Playing(level);
        AssertParkedAtTheMarkingsEnd(toPick, toPick.Gm.NewPickPoint[level], toPick.Gm.NewPickPointWay[level], "pick-up");
        var toDrop = Playing(level);
        toDrop.Gm.DropPassanger();
        AssertParkedAtTheMarkingsEnd(toDrop, toDrop.Gm.NewDropPoint[level], toDrop.Gm.NewDropPointWay[level], "drop-off");
    }

    private static GamePlayRun Playing(int level)
    {
        var run = GamePlayRun.Start(level);
        if (level == 0) run.Gm.SkipScene(); // level 0 opens with its call first
        return run;
    }

    private static void AssertParkedAtTheMarkingsEnd(GamePlayRun run, SceneObject bay, SceneObject way, string which)
    {
        var points = way.GetComponent<LineRibbon>()!.Points;
        var end = points[^1];
        var facing = SceneObject.LookRotation(Vector3.Normalize((end - points[^2]) with { Y = 0 }), Vector3.UnitY);
        // The traffic starts where it likes, now and then a car of it over a bay: out of the way.
        foreach (var o in run.Scene.Objects)
            if (o.GetComponent<Rickshaw.Game.Passengers.TrafficDriver>() is not null) o.SetActive(false);
        run.Gm.Player.SetPositionAndRotation(end + new Vector3(0, 0.3f, 0), facing);
        run.Host.RunSeconds(0.3);
        var (_, right) = ParkingBay.Offset(end, bay.Position, bay.Forward);
        Assert.True(MathF.Abs(right) < 0.1f, $"{which}: the marking ends {right:F2} m to the side of the bay's middle line");
        Assert.True(run.Ui.ParkingImage.Object.ActiveSelf, $"{which}: not parked at the marking's end {end} (bay {bay.Position})");
    }

    [Theory]
    // Facing along the bay (0), turned round (180: come the other way) or across it: where the
    // rickshaw stopped, what it is told.
    [InlineData(2.4f, 0f, 0f, Rickshaw.Game.LevelPlay.ParkingHint.CloserToKerb)]     // level with it, on the road side
    [InlineData(-2.4f, 0f, 0f, Rickshaw.Game.LevelPlay.ParkingHint.OffTheSidewalk)]  // level with it, up on the sidewalk
    [InlineData(2.4f, 0f, 180f, Rickshaw.Game.LevelPlay.ParkingHint.CloserToKerb)]
    [InlineData(0f, -5.5f, 0f, Rickshaw.Game.LevelPlay.ParkingHint.IntoTheBay)]     // short of it
    [InlineData(0.55f, -4.5f, 0f, Rickshaw.Game.LevelPlay.ParkingHint.IntoTheBay)]  // short of it, in the lane beside
    [InlineData(2.4f, -5.5f, 0f, Rickshaw.Game.LevelPlay.ParkingHint.IntoTheBay)]   // short and beside: the marking leads in
    [InlineData(2.4f, -5.5f, 30f, Rickshaw.Game.LevelPlay.ParkingHint.IntoTheBay)]  // short, slanting in from the lane
    [InlineData(0f, 5f, 0f, Rickshaw.Game.LevelPlay.ParkingHint.BackIntoTheBay)]    // past it
    [InlineData(0f, 5f, 180f, Rickshaw.Game.LevelPlay.ParkingHint.IntoTheBay)]      // come the other way, short of it
    [InlineData(2.4f, -5f, 180f, Rickshaw.Game.LevelPlay.ParkingHint.BackIntoTheBay)] // come the other way, past it
    [InlineData(4.5f, 5f, 90f, Rickshaw.Game.LevelPlay.ParkingHint.LineUp)]        // across the road beside it: neither way in
    [InlineData(3f, -5f, -90f, Rickshaw.Game.LevelPlay.ParkingHint.LineUp)]
    [InlineData(0f, -3f, 180f, Rickshaw.Game.LevelPlay.ParkingHint.BackIntoTheBay)]  // on the end line, a nudge short
    [InlineData(0f, 0f, 0f, null)]       // parked: the gauge shows instead
    [InlineData(0f, 0f, 180f, null)]
    [InlineData(0.3f, 0.3f, 12f, null)]  // slanted a little, all but a corner inside the lines: parked too
    [InlineData(1.5f, 2f, 25f, Rickshaw.Game.LevelPlay.ParkingHint.CloserToKerb)] // slanted with its middle in the bay, its nose well out over the road
    [InlineData(0f, -20f, 0f, null)]     // still on the way
    public void Stopped_close_to_the_bay_but_not_in_it_the_player_is_told_what_is_missing(float right, float ahead, float yawDegrees, string? hint)
    {
        var run = GamePlayRun.Start(level: 3);
        var pick = run.Gm.NewPickPoint[3];
        var facing = pick.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        run.Gm.Player.SetPositionAndRotation(pick.Position + pick.Right * right + pick.Forward * ahead + new Vector3(0, 0.3f, 0),
            facing);
        run.Host.RunSeconds(1);
        var card = run.Widget("KerbHint");
        Assert.Equal(hint is not null, card.ActiveSelf);
        if (hint is not null) Assert.Equal(hint, card.FindChild("KerbHintText")!.GetComponent<Rickshaw.Platform.Ui.TextLabel>()!.Text);
    }

    [Fact]
    public void Nothing_solid_stands_on_the_sidewalk_beside_any_bay()
    {
        var run = GamePlayRun.Start(level: 3);
        var hits = new List<Collider>();
        var blocked = new List<string>();
        for (var level = 0; level < run.Gm.NewPickPoint.Count; level++)
        foreach (var bay in new[] { run.Gm.NewPickPoint[level], run.Gm.NewDropPoint[level] })
        {
            var kerbward = -bay.Right;
            // From the kerb's edge to where the passenger waits, along the bay and a little past it.
            for (var along = -4f; along <= 4f; along += 1f)
            for (var side = 2.0f; side <= 3.4f; side += 0.7f)
            {
                hits.Clear();
                var at = bay.Position + kerbward * side + bay.Forward * along + Vector3.UnitY;
                if (run.Scene.Physics.OverlapSphere(at, 0.35f, 1 << GameSetup.DefaultLayer, hits, includeTriggers: false) > 0)
                    blocked.Add($"level {level} {bay.Name}: {hits[0].Object.Name} at {at}");
            }
        }
        Assert.Empty(blocked);
    }
}
