using System.Numerics;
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
        Assert.True(body.Velocity.Length() > 1f && MathF.Abs(body.AngularVelocity.Y) > 0.5f, "the rickshaw was not creeping round");

        run.Press("ResetButton");
        var put = run.Gm.Player.Position;
        var fastest = 0f;
        for (var i = 0; i < 60; i++)
        {
            run.Host.RunFrames(1);
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }
        Assert.True(fastest < 0.2f, $"after the reset the rickshaw moved off at {fastest:F2} m/s");
        var drift = Vector2.Distance(new(put.X, put.Z), new(run.Gm.Player.Position.X, run.Gm.Player.Position.Z));
        Assert.True(drift < 0.1f, $"after the reset the rickshaw slid {drift:F2} m");
    }
}
