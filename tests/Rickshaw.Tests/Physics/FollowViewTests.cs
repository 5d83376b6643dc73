using System.Numerics;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Physics;

/// <summary>How the chase, near and bonnet views follow a driven rickshaw: how far the picture runs
/// behind the steering, and what the chase view does when the rickshaw backs up to a wall.</summary>
public class FollowViewTests
{
    private static readonly FollowView Chase = new("Chase", 8.5f, 4.4f, 9f, TurnTime: 0.12f);
    private static readonly FollowView Near = new("Near", 5.2f, 2.6f, 7f);
    private static readonly FollowView Bonnet = new("Bonnet", -1.3f, 1.55f, 14f);

    private static (PhysicsFixture, VehicleController, FollowCamera) Drive(FollowView first, Action<Scene>? more = null)
    {
        VehicleController car = null!;
        FollowCamera rig = null!;
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.StaticBox(s, "Road", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
            car = VehicleTests.BuildRickshaw(s, new Vector3(0, 0.6f, -150));
            rig = s.CreateObject("Camera").AddComponent<FollowCamera>();
            rig.Target = car.Object;
            rig.MinDistance = 3.5f;
            rig.Views.AddRange([first, .. new[] { Chase, Near, Bonnet }.Where(v => v != first)]);
            more?.Invoke(s);
        });
        f.Engine.IsDrawn = true;
        return (f, car, rig);
    }

    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180 / MathF.PI;

    private static float Gap(float a, float b) => MathF.Abs(MathF.IEEERemainder(a - b, 360));

    public static TheoryData<string> Views => new() { "Chase", "Near", "Bonnet" };

    /// <summary>A 300 ms tap of full right steering at about 25 km/h: the fixed views turn with the
    /// rickshaw frame by frame; the chase view runs no further behind its heading than a camera
    /// turning after it with a time constant of 0.15 s would.</summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void After_a_steering_tap_the_view_runs_no_further_behind_the_heading_than_its_time_constant_allows(string name)
    {
        var view = new[] { Chase, Near, Bonnet }.Single(v => v.Name == name);
        var (f, car, rig) = Drive(view);
        car.Input.Throttle = 0.6f;
        f.Host.RunSeconds(3);
        car.Input.Throttle = 0.3f;
        var slowest = Yaw(car.Object.Forward);
        var worst = float.MinValue;
        var (worstLag, worstAllowed) = (0f, 0f);
        for (var frame = 0; frame < 90; frame++)
        {
            car.Input.Steer = frame < 18 ? 1 : 0;
            f.Host.RunFrames(1);
            var heading = Yaw(car.Object.Forward);
            slowest += MathF.IEEERemainder(heading - slowest, 360) * (1 - MathF.Exp(-(1f / 60) / 0.15f));
            // How far the picture looks left of (behind, in this right turn) the rickshaw's heading.
            var lag = MathF.IEEERemainder(heading - Yaw(rig.Object.Forward), 360);
            var allowed = view.TurnTime > 0 ? MathF.IEEERemainder(heading - slowest, 360) + 0.3f : 0.3f;
            if (MathF.Abs(lag) - allowed > worst) (worst, worstLag, worstAllowed) = (MathF.Abs(lag) - allowed, lag, allowed);
        }
        var turned = Gap(Yaw(car.Object.Forward), 0);
        Assert.True(turned > 10, $"the tap turned the rickshaw only {turned:F1}°");
        Assert.True(worst <= 0, $"{name}: the view ran {worstLag:F1}° off the heading where {worstAllowed:F1}° is allowed");
        // A second after the tap the picture is square behind the rickshaw again.
        Assert.InRange(Gap(Yaw(rig.Object.Forward), Yaw(car.Object.Forward)), 0, 1);
    }

    [Fact]
    public void In_a_steady_turn_the_chase_view_looks_a_little_into_the_turn()
    {
        var (f, car, rig) = Drive(Chase);
        car.Input.Throttle = 0.5f;
        f.Host.RunSeconds(2);
        foreach (var steer in new[] { 1f, -1f })
        {
            car.Input.Steer = steer;
            f.Host.RunSeconds(1.5);
            // Positive: the camera looks to the right of where the rickshaw is heading.
            var into = MathF.IEEERemainder(Yaw(rig.Object.Forward) - Yaw(car.Object.Forward), 360) * steer;
            Assert.InRange(into, 2f, 15f);
        }
    }

    [Fact]
    public void Backing_up_to_a_building_the_chase_view_pulls_in_along_its_arm_and_cuts_to_the_driver_rather_than_climbing_over()
    {
        const float face = -170f;
        var (f, car, rig) = Drive(Chase, s => PhysicsFixture.StaticBox(s, "Building", new Vector3(0, 15, face - 5), new Vector3(40, 30, 10)));
        f.Host.RunSeconds(1);
        var body = car.GetComponent<RigidBody>()!;
        var box = car.GetComponent<BoxCollider>()!;
        var armElevation = MathF.Atan2(Chase.Height - rig.PivotHeight, Chase.Distance);
        var lastReach = float.NaN;
        var cuts = 0;
        var wasBehind = true;
        var failures = new List<string>();
        car.Input.Brake = 0.5f;
        for (var frame = 0; frame < 60 * 8 && failures.Count < 5; frame++)
        {
            // Backing on until the rear is a hand's breadth from the wall, then standing there.
            if (car.Object.Position.Z < face + box.Size.Z / 2 + 0.5f) (car.Input.Brake, car.Input.Handbrake) = (0, true);
            f.Host.RunFrames(1);
            var eye = rig.Object.Position;
            var pivot = car.Object.Position + Vector3.UnitY * rig.PivotHeight;
            if (eye.Z < face + rig.WallGap - 0.05f) failures.Add($"frame {frame}: camera {eye} in the building's wall");
            var offset = eye - pivot;
            // Ahead of the pivot it is the driver's view, at the windscreen; behind, it must be clear of the body.
            var behind = Vector3.Dot(offset, car.Object.Forward) < 0;
            if (behind != wasBehind) cuts++;
            wasBehind = behind;
            if (!behind) continue;
            var local = car.Object.InverseTransformPoint(eye) - box.Center;
            var half = box.Size / 2 + new Vector3(0.15f);
            if (MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z)
                failures.Add($"frame {frame}: camera {eye} inside the rickshaw");
            var flat = new Vector2(offset.X, offset.Z).Length();
            var elevation = MathF.Atan2(offset.Y, flat);
            if (MathF.Abs(elevation - armElevation) > 1.5f * MathF.PI / 180)
                failures.Add($"frame {frame}: camera {eye} left its arm ({elevation * 180 / MathF.PI:F1}° up where the arm is {armElevation * 180 / MathF.PI:F1}°)");
            var reach = offset.Length();
            if (reach - lastReach is > 0.5f or < -0.5f) failures.Add($"frame {frame}: camera leapt along its arm from {lastReach:F2} m to {reach:F2} m");
            lastReach = reach;
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // It backed right up to the wall, and the view went to the driver's once, not back and forth.
        Assert.InRange(car.Object.Position.Z - face, 0, 2.2f);
        Assert.True(body.Velocity.Length() < 0.5f);
        Assert.False(wasBehind, "backed against the wall, the camera is still behind the rickshaw");
        Assert.Equal(1, cuts);
    }
}
