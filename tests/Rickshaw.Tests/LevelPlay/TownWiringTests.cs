using Rickshaw.Content.Scenes;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Logging;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>The town's fuel points and waving pedestrians answer a rickshaw that drives into them.</summary>
public class TownWiringTests
{
    [Fact]
    public void A_rickshaw_at_a_fuel_point_is_noticed_and_refuelled()
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        gm.imgPetrol.FillAmount = 0.5f;
        var fuel = run.Scene.FindWithTag(GamePlayScene.FuelTag)!;
        gm.Player.SetPositionAndRotation(fuel.Position, fuel.Rotation);
        run.Host.RunSeconds(0.5);
        Assert.Contains((LogLevel.Info, "huhuuhuhuhuhu"), run.Log.Lines);
        Assert.Equal(1f, gm.imgPetrol.FillAmount);
        Assert.True(gm.BlankPannel.Object.ActiveSelf);
    }

    [Fact]
    public void A_pedestrian_waves_at_a_rickshaw_passing_in_front()
    {
        var run = GamePlayRun.Start(level: 3);
        var pedestrian = run.Scene.FindWithTag(GamePlayScene.WavingTag)!;
        var animator = pedestrian.GetComponent<Animator>()!;
        Assert.False(animator.GetBool("Waving"));
        // Facing the road: a few metres in front of them is the near lane.
        run.Gm.Player.SetPositionAndRotation(pedestrian.Position + pedestrian.Forward * 4, pedestrian.Rotation);
        run.Host.RunSeconds(0.5);
        Assert.True(animator.GetBool("Waving"));
    }
}
