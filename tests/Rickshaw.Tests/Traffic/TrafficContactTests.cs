using System.Numerics;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Physics;
using Rickshaw.Tests.LevelPlay;
using Rickshaw.Tests.Physics;

namespace Rickshaw.Tests.Traffic;

/// <summary>The rickshaw and a traffic vehicle it runs into both hear of the collision.</summary>
public class TrafficContactTests
{
    /// <summary>The car, moved by the game, shoves the rickshaw off it within one physics step: the
    /// contact that did it is gone by the step's end, and must still count.</summary>
    [Fact]
    public void A_rickshaw_thrown_into_a_traffic_car_and_the_car_both_hear_of_the_collision()
    {
        var run = GamePlayRun.Start(level: 3);
        run.Press("StartEngineButton");
        run.Host.RunSeconds(1);
        var rickshaw = run.Gm.Player;
        var car = run.Scene.FindComponent<TrafficControl>()!.Cars.MinBy(c => Vector3.Distance(c.Object.Position, rickshaw.Position))!.Object;
        var rickshawLog = rickshaw.AddComponent<ContactLog>();
        var carLog = car.AddComponent<ContactLog>();
        rickshaw.SetPositionAndRotation(car.Position - car.Forward * 6 + Vector3.UnitY * 0.3f, car.Rotation);
        var body = rickshaw.GetComponent<RigidBody>()!;
        body.Velocity = car.Forward * 15;
        run.Host.RunFrames(30);

        Assert.True(body.Velocity.Length() < 10, $"the car stopped the rickshaw: still {body.Velocity.Length()} m/s");
        Assert.Equal(1, rickshawLog.Count("collision-entry"));
        Assert.EndsWith(car.Name, rickshawLog.Events.First(e => e.Contains("collision-entry")));
        Assert.Equal(1, carLog.Count("collision-entry"));
        Assert.EndsWith(rickshaw.Name, carLog.Events.First(e => e.Contains("collision-entry")));
    }
}
