using Rickshaw.Content;
using Rickshaw.Content.Scenes;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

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

        for (var level = 0; level < 12; level++)
        {
            Assert.False(gm.NewPickPointWay[level].ActiveSelf);
            Assert.Equal(level == 3, gm.NewDropPointWay[level].ActiveSelf);
        }
        Assert.Same(gm.NewDropPoint[3], gm.Player.GetComponentInChildren<ArrowDirection>()!.target);
        var drop = run.Scene.FindWithTag(GamePlayScene.DropTag)!;
        Assert.Equal(gm.NewDropPoint[3].Position, drop.Position);
        Assert.Equal(1, run.Count(GamePlayScene.DropTag));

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
        Assert.Equal(gm.VehiclePosition.Position, gm.Player.Position);
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(gm.VehiclePosition.Rotation, gm.Player.Rotation)) > 0.9999f);
        gm.CallPick();
        Assert.Equal(0, run.ErrorsLogged());
    }

    [Fact]
    public void Reset_after_a_topple_comes_back_to_the_last_upright_pose_in_a_lane_not_the_start()
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        var spawn = gm.NewVehicleSpawnPosition[3];
        Assert.Equal(spawn.Position, gm.VehiclePosition.Position);
        // Along the lane it started in, then over on its side.
        var along = spawn.Position + spawn.Forward * 12;
        gm.Player.SetPositionAndRotation(along, spawn.Rotation);
        run.Host.RunSeconds(2);
        var kept = gm.VehiclePosition.Position;
        Assert.True(System.Numerics.Vector3.Distance(kept, spawn.Position) > 10, $"kept {kept}");
        gm.Player.SetPositionAndRotation(kept + new System.Numerics.Vector3(0, 0.5f, 0), SceneObject.Euler(0, 0, 90));
        run.Host.RunSeconds(2);
        Assert.Equal(kept, gm.VehiclePosition.Position);
        run.Press("ResetButton");
        Assert.Equal(kept, gm.Player.Position);
        Assert.True(gm.Player.Up.Y > 0.99f);
    }

    [Fact]
    public void The_first_level_tells_the_player_each_step_in_one_line_and_other_levels_do_not()
    {
        Assert.Null(GamePlayRun.Start(level: 3).Scene.Find("TutorialTip"));

        var run = GamePlayRun.Start(level: 0);
        run.Gm.SkipScene();
        run.Host.RunFrames(2);
        var tip = run.Widget("TutorialTip");
        string Tip() => tip.ActiveSelf ? tip.FindChild("TutorialTipText")!.GetComponent<Rickshaw.Platform.Ui.TextLabel>()!.Text : "";
        Assert.StartsWith("Hold W to drive", Tip());

        run.Host.Input.SetAxis(Rickshaw.Platform.Input.InputNames.Vertical, 1);
        run.Host.RunFrames(2);
        run.Host.Input.SetAxis(Rickshaw.Platform.Input.InputNames.Vertical, 0);
        Assert.Contains("blue route", Tip());

        var pick = run.Gm.NewPickPoint[0];
        run.Gm.Player.SetPositionAndRotation(pick.Position - pick.Forward * 15 + new System.Numerics.Vector3(0, 0.3f, 0), pick.Rotation);
        run.Host.RunSeconds(0.5);
        Assert.StartsWith("Stop inside the bay", Tip());

        // Each tip is one sentence.
        var tips = run.Scene.FindComponent<Rickshaw.Game.LevelPlay.TutorialTips>()!;
        foreach (var text in new[] { tips.Drive, tips.FollowToPick, tips.ParkAtPick, tips.FollowToDrop, tips.ParkAtDrop })
            Assert.Equal(1, text.Count(c => c is '.' or '!' or '?'));
    }
}
