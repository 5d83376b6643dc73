using System.Numerics;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Tests.Physics;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>Street furniture that gives way: a rickshaw running into a post, a bin or a bench at
/// 30 km/h drives on, and the thing lies knocked over behind it.</summary>
public class KnockOverTests
{
    /// <summary>What stands in the way (its size, and how far off the rickshaw's centre line):
    /// a lamp post met head-on or on a corner, a bin, a bench across the way.</summary>
    public static TheoryData<string, float, float, float> Things => new()
    {
        { "post head-on", 0.25f, 5.5f, 0f },
        { "post on a corner", 0.25f, 5.5f, 0.6f },
        { "bin", 0.55f, 0.9f, -0.3f },
        { "bench", 1.8f, 0.9f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Things))]
    public void A_rickshaw_running_into_it_at_30_kmh_drives_on_and_leaves_it_lying(string thing, float width, float height, float offset)
    {
        const float speed = 30 / 3.6f;
        VehicleController car = null!;
        KnockOver prop = null!;
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.StaticBox(s, "Road", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
            car = VehicleTests.BuildRickshaw(s, new Vector3(0, 0.6f, -150));
            car.TopSpeed = speed + 0.01f;
            var o = s.CreateObject(thing);
            o.Position = new Vector3(offset, 0, -120);
            var trigger = o.AddComponent<BoxCollider>();
            (trigger.IsTrigger, trigger.Size, trigger.Center) = (true, new Vector3(width, height, 0.5f), new Vector3(0, height / 2, 0));
            prop = o.AddComponent<KnockOver>();
            var part = s.CreateObject("Part", o);
            part.LocalPosition = new Vector3(0, height / 2, 0);
            part.LocalScale = new Vector3(width, height, 0.5f);
            part.AddComponent<MeshRenderer>();
        });
        f.Host.RunSeconds(0.5);
        car.GetComponent<RigidBody>()!.Velocity = Vector3.UnitZ * speed;
        car.Input.Throttle = 1;
        var slowest = float.MaxValue;
        while (car.Object.Position.Z < -115)
        {
            f.Host.RunFrames(1);
            slowest = MathF.Min(slowest, car.Speed);
        }
        Assert.True(prop.Down, $"the {thing} still stands");
        Assert.True(slowest > speed * 0.95f, $"the {thing} slowed the rickshaw to {slowest * 3.6f:F1} km/h");
        f.Host.RunSeconds(1);
        // Lying, toppled the way the rickshaw was going, its foot where it stood.
        var up = prop.Object.Up;
        Assert.InRange(up.Y, 0f, 0.25f);
        Assert.True(up.Z > 0.9f, $"the {thing} fell toward {up}");
        Assert.Equal(new Vector3(offset, 0, -120), prop.Object.Position);
    }
}
