using System.Numerics;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;
using Rickshaw.Tests.Physics;

namespace Rickshaw.Tests.Passengers;

/// <summary>A pedestrian never stands inside the rickshaw: one it drives at steps aside, one it has
/// reached is put beside it, and one boarding a rickshaw held still is left to walk up to the seat.</summary>
public class StepAsideTests
{
    private static (PhysicsFixture, RigidBody, SceneObject) Street(float offset)
    {
        RigidBody car = null!;
        SceneObject walker = null!;
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.StaticBox(s, "Road", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
            car = VehicleTests.BuildRickshaw(s, new Vector3(0, 0.6f, -150)).GetComponent<RigidBody>()!;
            walker = s.CreateObject("Pedestrian");
            walker.Position = new Vector3(offset, 0, -130);
            walker.AddComponent<StepAside>();
        });
        return (f, car, walker);
    }

    private static bool Inside(RigidBody car, Vector3 at)
    {
        var box = car.GetComponent<BoxCollider>()!;
        var local = car.Object.InverseTransformPoint(at) - box.Center;
        return MathF.Abs(local.X) < box.Size.X / 2 && MathF.Abs(local.Z) < box.Size.Z / 2;
    }

    [Theory]
    // Where the pedestrian stands across the rickshaw's path, metres right of its centre line.
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(-0.9f)]
    public void A_pedestrian_in_the_way_of_a_rickshaw_at_30_kmh_steps_aside_and_is_never_inside_it(float offset)
    {
        var (f, car, walker) = Street(offset);
        f.Host.RunSeconds(0.5);
        car.Velocity = Vector3.UnitZ * (30 / 3.6f);
        car.GetComponent<Rickshaw.Platform.Movement.VehicleController>()!.Input.Throttle = 1;
        while (car.Object.Position.Z < -120)
        {
            f.Host.RunFrames(1);
            Assert.False(Inside(car, walker.Position), $"the pedestrian at {walker.Position} is inside the rickshaw at {car.Object.Position}");
        }
        // Stepped aside, not swept along the street.
        Assert.InRange(walker.Position.Z, -130.01f, -129.99f);
        Assert.InRange(MathF.Abs(walker.Position.X), 0.6f, 1.5f);
    }

    [Fact]
    public void A_pedestrian_the_rickshaw_stands_over_is_put_beside_it_unless_it_is_held_still_for_boarding()
    {
        var (f, car, walker) = Street(0.2f);
        f.Host.RunSeconds(0.5);
        car.IsKinematic = true;
        car.Object.Position = new Vector3(0, car.Object.Position.Y, -130);
        f.Host.RunFrames(5);
        Assert.Equal(new Vector3(0.2f, 0, -130), walker.Position);

        car.IsKinematic = false;
        f.Host.RunFrames(1);
        Assert.False(Inside(car, walker.Position), $"the pedestrian at {walker.Position} is inside the rickshaw");
        Assert.True(walker.Position.X > 0, "stepped out across the rickshaw rather than off its nearer side");
    }
}
