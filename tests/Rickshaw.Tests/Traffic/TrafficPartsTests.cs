/*
 * Checks single parts of the traffic on their own, each built by hand in a Fixture scene. The
 * first test covers a waypoint-driven car whose trigger zone halts it for the player. The others
 * cover AiVehicle, built by Mover: how its speed ratios add up, how it gathers speed and rolls its
 * axles, and how far a collision throws it. Tests that depend on time step the fixture's host,
 * while others call the vehicle directly.
 */
using System.Numerics;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;
using Rickshaw.Tests.Platform;

namespace Rickshaw.Tests.Traffic;

public class TrafficPartsTests
{
    /// <summary>
    /// The tag must match "Player" exactly: the lower-case "player" does not halt the car.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Traffic", false)]
    [InlineData("player", false)]
    [InlineData("Untagged", false)]
    public void A_traffic_vehicle_halts_while_the_player_is_in_its_zone_and_drives_on_after(string tag, bool halts)
    {
        WaypointMover mover = null!;
        SceneObject visitor = null!;
        var f = new Fixture((_, s) =>
        {
            var car = s.CreateObject("Car");
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4);
            var zone = s.CreateObject("Zone", car);
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(3, 2, 6);
            // The zone reaches from 2 to 8 units ahead of the car's middle, so it begins right at
            // the nose of the 4-long car.
            trigger.Center = new Vector3(0, 0, 5);
            mover = car.AddComponent<WaypointMover>();
            mover.Points.AddRange([Vector3.Zero, new Vector3(0, 0, 1000)]);
            mover.Speed = 5;
            mover.MoveOnStart = true;
            car.AddComponent<Animator>();
            car.AddComponent<TrafficHandler>();
            visitor = s.CreateObject("Visitor");
            visitor.Tag = tag;
            visitor.Position = new Vector3(50, 0, 0);
            visitor.AddComponent<BoxCollider>();
            visitor.AddComponent<RigidBody>().IsKinematic = true;
        });
        var car = mover.Object;
        var animator = car.GetComponent<Animator>()!;
        f.Host.RunSeconds(1);
        // Six units ahead falls inside the zone. The half second that follows gives the trigger
        // time to report and the car time to halt before its place is noted.
        visitor.Position = car.Position + new Vector3(0, 0, 6);
        f.Host.RunSeconds(0.5);
        var held = car.Position;
        f.Host.RunSeconds(2);
        // Compared exactly: a halted car must not creep at all, while one driving on covers about
        // 10 units in these two seconds.
        Assert.Equal(halts, car.Position == held);
        Assert.Equal(halts, animator.GetBool(TrafficHandler.StopParameter));
        Assert.Equal(halts, f.Log.Contains("Enter Player"));

        visitor.Position = new Vector3(50, 0, 0);
        f.Host.RunSeconds(0.5);
        Assert.False(animator.GetBool(TrafficHandler.StopParameter));
        var before = car.Position.Z;
        f.Host.RunSeconds(1);
        // After the visitor has gone the car is back at its full speed of 5, so one second moves
        // it 5 units.
        Assert.Equal(5f, car.Position.Z - before, 1);
    }

    private static (Fixture F, AiVehicle Ai, SceneObject Axle) Mover()
    {
        AiVehicle ai = null!;
        SceneObject axle = null!;
        var f = new Fixture((_, s) =>
        {
            var o = s.CreateObject("Cart");
            axle = s.CreateObject("Axle", o);
            ai = o.AddComponent<AiVehicle>();
            ai.axRotationMultiplier = 90;
            ai.ax = [axle];
        });
        // A fixed seed makes every run draw the same random numbers.
        f.Engine.Random.Reseed(3);
        return (f, ai, axle);
    }

    [Theory]
    [InlineData(new[] { 0.5f, 0.5f }, 1f)]
    [InlineData(new[] { 0.5f, -0.25f }, 0.25f)]
    [InlineData(new[] { 1f, -1.5f }, -0.5f)]
    public void Speed_ratios_add_up_and_set_the_target(float[] ratios, float expected)
    {
        var (_, ai, _) = Mover();
        foreach (var r in ratios) ai.AddSpeedRatio(r);
        // The ratios are summed with their signs and may go below zero: 1 and -1.5 give -0.5, and
        // so a negative target speed.
        Assert.Equal(expected, ai.SpeedRatio, 5);
        Assert.Equal(expected * ai.speedMax, ai.SpeedTarget, 4);
    }

    [Fact]
    public void Standing_it_moves_nothing_given_a_ratio_it_gathers_speed_up_to_its_target_and_rolls_its_axles()
    {
        var (f, ai, axle) = Mover();
        var cart = ai.Object;
        f.Host.RunSeconds(2);
        Assert.Equal(Vector3.Zero, ai.VectorSpeed);
        // Called by hand as well, to show that even a direct drive step leaves a standing cart and
        // its axle where they are.
        ai.Drive();
        Assert.Equal(Vector3.Zero, cart.Position);
        Assert.Equal(Quaternion.Identity, axle.LocalRotation);

        ai.AddSpeedRatio(0.5f);
        var speeds = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            f.Host.RunSeconds(0.5);
            speeds.Add(ai.SpeedCurrent);
        }
        // Comparing with the sorted list allows equal neighbours, so the speed may level off but
        // must not drop.
        Assert.Equal(speeds.OrderBy(x => x), speeds);
        Assert.InRange(speeds[^1], 4.9f, 5f);
        // Along its own forward axis; the axle turns 90 degrees per unit driven, here in one frame.
        var from = cart.Position;
        var turned = axle.LocalRotation;
        f.Host.RunFrames(1);
        var step = cart.Position - from;
        Assert.Equal(0f, step.X, 5);
        // VectorSpeed is the distance moved in one frame, not in one second, so it equals the step
        // itself.
        Assert.Equal(ai.VectorSpeed.Z, step.Z, 5);
        // The angle between two rotations is twice the arc cosine of their dot product. The
        // absolute value is taken because q and -q are the same rotation, and the clamp keeps
        // rounding above 1 from giving NaN. A step of 0.1 units should give 9 degrees.
        var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(turned, axle.LocalRotation)), 0, 1)) * 180 / MathF.PI;
        Assert.Equal(90 * step.Z, angle, 1);
    }

    [Fact]
    public void A_collision_throws_it_forward_two_or_three_whole_units()
    {
        var (_, ai, _) = Mover();
        var cart = ai.Object;
        // Turned a quarter round, the cart faces along the X axis, so a throw along its own
        // forward leaves Z at 0.
        cart.Rotation = SceneObject.Euler(0, 90, 0);
        var jumps = new HashSet<float>();
        for (var i = 0; i < 200; i++)
        {
            var from = cart.Position;
            ai.Collided();
            // Rounding lets lengths that differ only by float error fall together in the set.
            jumps.Add(MathF.Round(Vector3.Distance(from, cart.Position), 4));
            Assert.Equal(0f, cart.Position.Z, 3);
        }
        // Both lengths must turn up within the 200 throws, and no other length may.
        Assert.Equal([2f, 3f], jumps.Order());
    }
}
