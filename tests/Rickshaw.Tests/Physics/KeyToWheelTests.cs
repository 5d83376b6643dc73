using System.Numerics;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Physics;

/// <summary>How soon a key reaches the wheels, at a 60 Hz frame rate over 50 Hz physics.</summary>
public class KeyToWheelTests
{
    /// <summary>Counts the physics steps taken, so a test knows which frames took one.</summary>
    private sealed class StepCount : Component
    {
        public int Steps;
        protected internal override void EachPhysicsStep() => Steps++;
    }

    /// <summary>
    /// Six frames of 60 Hz hold five 50 Hz steps: one frame in six takes none. W goes down before a
    /// frame at each of the six places of that beat; the rickshaw must speed up in the first frame
    /// after that which takes a step, so at most one frame late, whether its driver was made before
    /// or after its vehicle.
    /// </summary>
    [Theory]
    [InlineData(0, false)] [InlineData(1, false)] [InlineData(2, false)]
    [InlineData(3, false)] [InlineData(4, false)] [InlineData(5, false)]
    [InlineData(0, true)] [InlineData(3, true)]
    public void A_key_pressed_before_a_frame_speeds_the_rickshaw_up_in_that_frame_s_physics(int phase, bool driverFirst)
    {
        VehicleController car = null!;
        StepCount count = null!;
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.StaticBox(s, "Road", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
            var o = s.CreateObject("Rickshaw");
            o.Position = new Vector3(0, 0.6f, 0);
            if (driverFirst) o.AddComponent<PlayerDriver>();
            var chassis = o.AddComponent<BoxCollider>();
            chassis.Size = new Vector3(1.3f, 1.0f, 2.4f);
            chassis.Center = new Vector3(0, 0.9f, 0);
            o.AddComponent<RigidBody>();
            car = o.AddComponent<VehicleController>();
            if (!driverFirst) o.AddComponent<PlayerDriver>();
            count = s.CreateObject("Steps").AddComponent<StepCount>();
        }, frameSeconds: 1f / 60f);
        var body = car.GetComponent<RigidBody>()!;
        // Settled on its springs, standing still, then on to the beat's place.
        f.Host.RunFrames(120 + phase);
        float Forward() => Vector3.Dot(body.Velocity, car.Object.Forward);
        var atRest = Forward();
        Assert.InRange(atRest, -0.01f, 0.01f);

        f.Host.Input.SetAxis(InputNames.Vertical, 1);
        var stepsBefore = count.Steps;
        int? firstFrameWithStep = null, firstFrameFaster = null;
        for (var frame = 1; frame <= 4 && firstFrameFaster is null; frame++)
        {
            f.Host.RunFrames(1);
            if (firstFrameWithStep is null && count.Steps > stepsBefore) firstFrameWithStep = frame;
            if (Forward() > atRest + 0.01f) firstFrameFaster = frame;
        }
        Assert.Equal(firstFrameWithStep, firstFrameFaster);
        Assert.InRange(firstFrameFaster!.Value, 1, 2);
    }
}
