/*
 * Drives a three-wheeled vehicle through simulated physics and checks its speed, steering,
 * braking, righting and collisions against numeric bounds. Road builds the scene, with
 * BuildRickshaw assembling the vehicle inside the scene callback, and returns the fixture with the
 * controller. A test then writes the controller's Input, directly or through a PlayerDriver fed by
 * input axes, lets the host run simulated time, and reads back speed, pose or velocity. Without a
 * PlayerDriver the Input stays as last set, so one phase of a test carries its controls into the
 * next.
 */
using System.Numerics;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Physics;

public class VehicleTests
{
    /// <summary>A flat road, optionally a wall across it, and a rickshaw on it facing +Z.</summary>
    private static (PhysicsFixture, VehicleController) Road(float topSpeed = 16f, float acceleration = 6f, float handling = 0.5f, float? wallAt = null)
    {
        // Assigned inside the scene callback, which has to run before the fixture's constructor
        // returns; otherwise the caller would get null.
        VehicleController car = null!;
        var f = new PhysicsFixture(s =>
        {
            // The box is 1 thick and centred at y -0.5, so the road surface lies at y = 0. It ends
            // at z = 200, 350 m ahead of the start at -150.
            PhysicsFixture.StaticBox(s, "Road", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
            // The value is the wall's centre: for -90 the near face is at z = -90.5.
            if (wallAt is { } z) PhysicsFixture.StaticBox(s, "Wall", new Vector3(0, 2, z), new Vector3(20, 4, 1));
            // Starts 0.6 above the road and drops onto its springs, so a test that needs the
            // wheels down must run some time first.
            car = BuildRickshaw(s, new Vector3(0, 0.6f, -150));
            car.TopSpeed = topSpeed;
            car.Acceleration = acceleration;
            car.Handling = handling;
        });
        return (f, car);
    }

    /// <summary>
    /// The chassis box reaches 0.65 to either side of the origin and 1.2 ahead and behind, with its
    /// underside at 0.4. The clearances in the post and wall tests follow from these sizes.
    /// </summary>
    internal static VehicleController BuildRickshaw(Scene s, Vector3 position)
    {
        var o = s.CreateObject("Rickshaw");
        o.Tag = "Player";
        o.Position = position;
        var chassis = o.AddComponent<BoxCollider>();
        chassis.Size = new Vector3(1.3f, 1.0f, 2.4f);
        chassis.Center = new Vector3(0, 0.9f, 0);
        o.AddComponent<RigidBody>();
        return o.AddComponent<VehicleController>();
    }

    [Theory]
    [InlineData(16f, 6f)]
    [InlineData(22f, 4f)]
    public void Full_throttle_on_a_flat_road_reaches_top_speed_within_five_percent_and_no_more(float top, float accel)
    {
        var (f, car) = Road(top, accel);
        car.Input.Throttle = 1;
        // At constant acceleration 22 m/s at 4 m/s² takes 5.5 s; the other 8 s cover settling and
        // a slower approach to the top. Even 13.5 s at 22 m/s is 297 m, so the car stays on the
        // road.
        f.Host.RunSeconds(top / accel + 8);
        Assert.InRange(car.Speed, top * 0.95f, top * 1.001f);
        Assert.Equal(3, car.WheelsOnGround);
        // Level on its springs, its origin on the road, at speed as at rest.
        Assert.True(Vector3.Dot(car.Object.Up, Vector3.UnitY) > 0.999f, $"tilted on a flat road: up {car.Object.Up}");
        Assert.InRange(car.Object.Position.Y, -0.05f, 0.05f);
        Assert.InRange(MathF.Abs(car.Object.Position.X), 0, 0.2f);
    }

    [Fact]
    public void Higher_acceleration_gets_there_sooner()
    {
        // The top speed of 20 is out of reach in two seconds (6 m/s² gives about 12 m/s), so
        // acceleration alone decides the result.
        float SpeedAfterTwoSeconds(float accel)
        {
            var (f, car) = Road(20f, accel);
            f.Host.RunSeconds(1); // settle on the springs
            car.Input.Throttle = 1;
            f.Host.RunSeconds(2);
            return car.Speed;
        }
        var slow = SpeedAfterTwoSeconds(3f);
        var quick = SpeedAfterTwoSeconds(6f);
        // 3 m/s² for 2 s is about 6 m/s, and doubling the acceleration should about double the
        // speed.
        Assert.InRange(slow, 5f, 7f);
        Assert.InRange(quick / slow, 1.8f, 2.2f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_it_toward_that_side_and_better_handling_turns_tighter(float steer)
    {
        // Builds a new road per call, gets up to speed in a straight line, then returns the signed
        // heading in degrees after 1.5 s of full steering. The start heading is 0, so the heading
        // is also the change. Atan2 wraps at 180, so the turn must stay under half a circle.
        float HeadingChange(float handling)
        {
            var (f, car) = Road(handling: handling);
            car.Input.Throttle = 1;
            f.Host.RunSeconds(2);
            car.Input.Steer = steer;
            f.Host.RunSeconds(1.5);
            var forward = car.Object.Forward;
            Assert.True(Vector3.Dot(car.Object.Up, Vector3.UnitY) > 0.9f, "rolled over in a turn");
            // Right (+X) for positive steering.
            return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        }
        var loose = HeadingChange(0.1f);
        var tight = HeadingChange(0.9f);
        Assert.True(MathF.Sign(loose) == MathF.Sign(steer) && MathF.Abs(loose) > 30, $"turned {loose} degrees");
        // The 10 degree margin keeps a difference too small to matter from passing as better
        // handling.
        Assert.True(MathF.Abs(tight) > MathF.Abs(loose) + 10, $"handling 0.9 turned {tight}, 0.1 turned {loose}");
    }

    [Fact]
    public void Reverse_brakes_first_then_backs_up_slower_than_forward()
    {
        var (f, car) = Road();
        car.Input.Throttle = 1;
        f.Host.RunSeconds(3);
        // A whole new input drops the throttle set above; the brake alone then does both the
        // stopping and the backing up.
        car.Input = new DriveInput { Brake = 1 };
        f.Host.RunUntil(() => car.Speed < 0.1f, 3, "stopping under the brake");
        f.Host.RunSeconds(6);
        // Speed is negative in reverse, so the bound with the full share is the lower one. With a
        // share of 0.4 the range would be -6.41 to -5.44.
        Assert.InRange(car.Speed, -16f * car.ReverseShare - 0.01f, -16f * car.ReverseShare * 0.85f);
        Assert.True(car.ReverseShare < 0.5f);
    }

    [Fact]
    public void At_top_speed_it_stops_at_a_wall_instead_of_passing_through()
    {
        // At 12 m/s² the car reaches 30 m/s after 37.5 m, well within the 60 m to the wall, so it
        // hits at full speed.
        var (f, car) = Road(topSpeed: 30f, acceleration: 12f, wallAt: -90f);
        car.Input.Throttle = 1;
        f.Host.RunSeconds(10);
        Assert.True(car.Object.Position.Z < -90f, $"went through the wall to {car.Object.Position}");
    }

    [Fact]
    public void Freezing_the_body_stops_it_dead_and_releasing_lets_it_drive_on()
    {
        var (f, car) = Road();
        var body = car.GetComponent<RigidBody>()!;
        // The throttle stays down through the freeze, so the release alone has to set the car
        // moving again.
        car.Input.Throttle = 1;
        f.Host.RunSeconds(3);
        body.IsKinematic = true;
        // Gives the freeze one frame to take hold before the position is sampled; the comparison
        // after two more seconds is exact.
        f.Host.RunFrames(1);
        var at = car.Object.Position;
        f.Host.RunSeconds(2);
        Assert.Equal(at, car.Object.Position);
        Assert.Equal(0f, car.Speed);
        body.IsKinematic = false;
        f.Host.RunSeconds(2);
        Assert.True(car.Object.Position.Z > at.Z + 5, "did not drive on after release");
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(180f)]
    public void On_its_side_or_roof_it_rights_itself(float roll)
    {
        var (f, car) = Road();
        // Tipped before the first frame, with a 30 degree heading so that righting is not tested
        // only along the world axes.
        car.Object.Rotation = SceneObject.Euler(0, 30, roll);
        f.Host.RunSeconds(5);
        Assert.True(Vector3.Dot(car.Object.Up, Vector3.UnitY) > 0.95f, $"still tipped: up {car.Object.Up}");
        Assert.Equal(3, car.WheelsOnGround);
    }
    [Theory]
    // Vertical, Horizontal, Brake button -> throttle, foot brake, steer, handbrake.
    [InlineData(1f, 0f, false, 1f, 0f, 0f, false)]
    [InlineData(-0.5f, 0f, false, 0f, 0.5f, 0f, false)]
    [InlineData(0.3f, -1f, true, 0.3f, 0f, -1f, true)]
    [InlineData(0f, 0.25f, false, 0f, 0f, 0.25f, false)]
    public void The_player_driver_hands_the_vehicle_what_the_bindings_hold(float vertical, float horizontal, bool brakeButton,
        float throttle, float brake, float steer, bool handbrake)
    {
        var (f, car) = Road();
        car.Object.AddComponent<PlayerDriver>();
        // Every field starts at a value the expected one differs from, so a driver that leaves a
        // field untouched fails the test.
        car.Input = new DriveInput { Throttle = 0.9f, Brake = 0.9f, Steer = 0.9f, Handbrake = !handbrake };
        f.Host.Input.SetAxis(InputNames.Vertical, vertical);
        f.Host.Input.SetAxis(InputNames.Horizontal, horizontal);
        if (brakeButton) f.Host.Input.Hold(InputNames.Brake);
        // Steering builds up over several frames, so the exact comparison needs time for it to
        // arrive.
        f.Host.RunSeconds(0.5);
        Assert.Equal((throttle, brake, steer, handbrake), (car.Input.Throttle, car.Input.Brake, car.Input.Steer, car.Input.Handbrake));
    }

    [Fact]
    public void Backward_on_the_player_s_stick_brakes_then_reverses()
    {
        var (f, car) = Road();
        car.Object.AddComponent<PlayerDriver>();
        f.Host.Input.SetAxis(InputNames.Vertical, 1);
        f.Host.RunSeconds(2);
        Assert.True(car.Speed > 5, $"only {car.Speed} m/s under the throttle");
        // Full backward becomes full brake and no throttle, so the same stick position first takes
        // off the forward speed and then reverses.
        f.Host.Input.SetAxis(InputNames.Vertical, -1);
        f.Host.RunSeconds(4);
        Assert.True(car.Speed < -1, $"not reversing: {car.Speed} m/s");
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.9f, 0f)]
    [InlineData(0.5f, 33f)]
    public void Full_lock_turns_the_wheel_to_the_steer_limit_at_its_speed_which_narrows_as_it_goes_faster(float handling, float steerAngle)
    {
        var (f, car) = Road(handling: handling);
        // With 33 degrees set, the check at 5 m/s below works out as 0.576 rad / 1.0625 = 0.542
        // rad, about 31 degrees. With 0 set that check is skipped and the limits are compared only
        // with one another.
        car.SteerAngle = steerAngle;
        Assert.True(car.SteerLimitAt(15) < car.SteerLimitAt(5) && car.SteerLimitAt(5) < car.SteerLimitAt(0));
        f.Host.RunSeconds(1); // down on its wheels
        car.Input = new DriveInput { Throttle = 1, Steer = 1 };
        // The runs add up: the wheel is checked 0.2 s and 1.7 s after the input, at a low and a
        // higher speed.
        foreach (var seconds in new[] { 0.2, 1.5 })
        {
            f.Host.RunSeconds(seconds);
            // SteerLimitAt answers in radians and CurrentSteerAngle in degrees. The limit is taken
            // at the speed of this moment because it shrinks as the car gains speed.
            var limit = car.SteerLimitAt(car.Speed) * 180f / MathF.PI;
            Assert.InRange(car.CurrentSteerAngle, limit * 0.97f, limit * 1.03f);
        }
        // The set lock holds from a jogging pace on; at walking pace the bars turn further.
        if (steerAngle > 0) Assert.Equal(steerAngle * MathF.PI / 180f / (1f + 25f / 400f), car.SteerLimitAt(5), 5);
        Assert.InRange(car.SteerLimitAt(0.5f) / car.SteerLimitAt(5), 1.25f, 1.5f);
    }

    [Fact]
    public void A_steering_key_turns_the_bars_over_a_moment_and_letting_go_brings_them_back_quicker()
    {
        var (f, car) = Road();
        car.Object.AddComponent<PlayerDriver>();
        // Lets the driver start before the key goes down, so the three frames that follow are
        // frames of steering.
        f.Host.RunFrames(1);
        f.Host.Input.SetAxis(InputNames.Horizontal, 1);
        f.Host.RunFrames(3);
        // A tap of a few frames is a nudge, not full lock.
        Assert.InRange(car.Input.Steer, 0.1f, 0.5f);
        f.Host.RunSeconds(0.25);
        Assert.Equal(1f, car.Input.Steer);
        f.Host.Input.SetAxis(InputNames.Horizontal, 0);
        // 0.1 s has to undo a full lock that three frames brought no further than half way.
        f.Host.RunSeconds(0.1);
        Assert.Equal(0f, car.Input.Steer);
        // Across the middle to the other side, the way back is the quick one too.
        f.Host.Input.SetAxis(InputNames.Horizontal, 1);
        f.Host.RunSeconds(0.3);
        f.Host.Input.SetAxis(InputNames.Horizontal, -1);
        f.Host.RunSeconds(0.1);
        // From 1 it must lose at least 0.95 within 0.1 s, without already being far over on the
        // other side.
        Assert.InRange(car.Input.Steer, -0.5f, 0.05f);
    }

    [Theory]
    // Post across the rickshaw's path (x offset from its centre line), and whether it gets past.
    [InlineData(0f, false)]
    [InlineData(0.55f, true)]
    [InlineData(-0.55f, true)]
    public void A_post_met_head_on_stops_it_and_one_caught_on_a_corner_is_slid_past(float offset, bool passes)
    {
        var (f, car) = Road(topSpeed: 11, acceleration: 3);
        // The chassis is 0.65 wide on either side. A post at 0.55 covers 0.425 to 0.675, so it
        // overlaps the corner by 0.225; at 0 it stands squarely in the way.
        PhysicsFixture.StaticBox(f.Scene, "Post", new Vector3(offset, 2, -140), new Vector3(0.25f, 4, 0.25f));
        car.Input.Throttle = 1;
        f.Host.RunSeconds(8);
        var z = car.Object.Position.Z;
        if (passes) Assert.True(z > -130, $"held at the post at z {z}");
        else Assert.True(z < -140, $"went through a post met head-on to z {z}");
        Assert.True(Vector3.Dot(car.Object.Up, Vector3.UnitY) > 0.9f, "rolled over at the post");
    }

    [Fact]
    public void Scraping_along_a_wall_costs_speed_and_turns_it_along_the_wall()
    {
        // Runs the same 25 degree course with or without the wall, whose near face is at x = 2.5.
        // The distance is the straight line from start to end, so the two runs can be compared
        // directly.
        float DistanceIn6Seconds(bool wall, out float heading)
        {
            var (f, car) = Road(topSpeed: 11, acceleration: 3);
            if (wall) PhysicsFixture.StaticBox(f.Scene, "Wall", new Vector3(3, 2, -100), new Vector3(1, 4, 200));
            car.Object.Rotation = SceneObject.Euler(0, 25, 0);
            car.Input.Throttle = 1;
            var start = car.Object.Position;
            f.Host.RunSeconds(6);
            heading = MathF.Atan2(car.Object.Forward.X, car.Object.Forward.Z) * 180f / MathF.PI;
            return Vector3.Distance(start, car.Object.Position);
        }
        var free = DistanceIn6Seconds(false, out _);
        var scraped = DistanceIn6Seconds(true, out var heading);
        // A free run of 45 m would allow 27 to 44 m: the scrape must cost something, but not more
        // than 40 percent.
        Assert.InRange(scraped, free * 0.6f, free - 1f);
        // Heading 0 is parallel to the wall, so the car must have swung round from its 25 degrees.
        Assert.InRange(heading, -5f, 12f);

    }

    [Theory]
    [InlineData(0.45f)]
    [InlineData(0.85f)]
    public void Full_lock_at_25_kmh_brings_it_half_round_in_two_to_three_seconds(float handling)
    {
        var (f, car) = Road(topSpeed: 11, acceleration: 3, handling: handling);
        car.Input.Throttle = 1;
        f.Host.RunUntil(() => car.Speed > 25 / 3.6f, 10, "getting up to 25 km/h");
        // Holding about 25 km/h round the turn.
        car.Input = new DriveInput { Throttle = 0.35f, Steer = 1 };
        var turned = 0f;
        var last = car.Object.Forward;
        var seconds = 0.0;
        // Sums the unsigned angle between successive headings, which does not wrap at 180 as a
        // single heading would. The 5 s cap ends the loop for a car that never gets round, and the
        // range check then fails.
        while (turned < 180 && seconds < 5)
        {
            f.Host.RunFrames(1);
            // Counts a frame as one fixed step, so the fixture's frame must be that long for the
            // time to be right.
            seconds += Rickshaw.Platform.Timing.GameTime.FixedStep;
            var now = car.Object.Forward;
            // Pitch and roll are left out by flattening both headings. Rounding can push the dot
            // product of unit vectors past 1, where Acos gives NaN, hence the clamp.
            turned += MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(now with { Y = 0 }), Vector3.Normalize(last with { Y = 0 })), -1f, 1f)) * 180f / MathF.PI;
            last = now;
        }
        // About two to three seconds: the tyres, not the bars, set the last tenths for a loose model.
        Assert.InRange(seconds, 1.9, 3.2);
    }
    [Theory]
    // Degrees between the heading and the wall it runs into at 30 km/h, the throttle held.
    [InlineData(10f)]
    [InlineData(20f)]
    [InlineData(30f)]
    public void A_glancing_blow_along_a_wall_at_30_kmh_keeps_at_least_half_the_speed(float angle)
    {
        const float speed = 30 / 3.6f;
        // The top speed is just above the entry speed, so the throttle can hold the speed but not
        // add to it.
        var (f, car) = Road(topSpeed: speed + 0.01f, acceleration: 6);
        PhysicsFixture.StaticBox(f.Scene, "Wall", new Vector3(4, 2, -100), new Vector3(1, 4, 200));
        f.Host.RunSeconds(0.5);
        car.Object.Rotation = SceneObject.Euler(0, angle, 0);
        // Sets the velocity directly along the new heading, so the car has its 8.33 m/s without a
        // run-up that would change where it meets the wall.
        car.GetComponent<RigidBody>()!.Velocity = car.Object.Forward * speed;
        car.Input.Throttle = 1;
        // At 30 degrees the front corner lies about 1.16 to the side of the origin, so at 2.2 it
        // is at 3.36, just short of the wall face at 3.5. The frames that follow therefore contain
        // the impact.
        f.Host.RunUntil(() => car.Object.Position.X > 2.2f, 10, "reaching the wall");
        var slowest = float.MaxValue;
        for (var frame = 0; frame < 90; frame++)
        {
            f.Host.RunFrames(1);
            // Keeps the lowest horizontal speed, because the held throttle could win the loss back
            // before the end.
            slowest = MathF.Min(slowest, (car.GetComponent<RigidBody>()!.Velocity with { Y = 0 }).Length());
        }
        Assert.True(slowest >= speed / 2, $"at {angle}° the wall took it down to {slowest * 3.6f:F1} km/h");
        Assert.True(car.Object.Position.X < 3.5f, "went through the wall");
    }
}
