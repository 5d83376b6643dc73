using System.Numerics;
using Rickshaw.Content;
using Rickshaw.Platform.Physics;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>The pick and drop bays as a player meets them: what counts as parked in one, and the
/// kerb beside it kept clear to pull in to.</summary>
public class BayTests
{
    [Theory]
    // Where the rickshaw stands, facing along the bay: metres to the bay's right (toward the
    // road's middle) and ahead of its middle; whether the parking gauge comes on.
    [InlineData(0f, 0f, true)]
    [InlineData(0.55f, 0f, true)]   // the middle of the lane the route leads down, beside the bay
    [InlineData(0f, 2.5f, true)]    // nose near the bay's far end, middle still inside
    [InlineData(0f, 4f, false)]     // only its tail over the bay's end, on past it
    [InlineData(0f, -4.2f, false)]  // short of the bay, its nose over the line
    [InlineData(2.6f, 0f, false)]   // in the other lane
    public void The_parking_gauge_comes_on_only_with_the_rickshaw_s_middle_in_the_painted_bay(float right, float ahead, bool parks)
    {
        var run = GamePlayRun.Start(level: 3);
        var pick = run.Gm.NewPickPoint[3];
        run.Gm.Player.SetPositionAndRotation(pick.Position + pick.Right * right + pick.Forward * ahead + new Vector3(0, 0.3f, 0),
            pick.Rotation);
        run.Host.RunSeconds(0.3);
        Assert.Equal(parks, run.Ui.ParkingImage.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(2.0f, 0f, Rickshaw.Game.LevelPlay.ParkingHint.CloserToKerb)]
    [InlineData(-2.4f, 0f, Rickshaw.Game.LevelPlay.ParkingHint.OffTheSidewalk)]
    [InlineData(0f, -5.5f, Rickshaw.Game.LevelPlay.ParkingHint.IntoTheBay)]
    [InlineData(0f, 0f, null)]       // parked: the gauge shows instead
    [InlineData(0f, -20f, null)]     // still on the way
    public void Stopped_close_to_the_bay_but_not_in_it_the_player_is_told_what_is_missing(float right, float ahead, string? hint)
    {
        var run = GamePlayRun.Start(level: 3);
        var pick = run.Gm.NewPickPoint[3];
        run.Gm.Player.SetPositionAndRotation(pick.Position + pick.Right * right + pick.Forward * ahead + new Vector3(0, 0.3f, 0),
            pick.Rotation);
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
