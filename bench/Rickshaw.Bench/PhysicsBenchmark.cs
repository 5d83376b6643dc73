using System.Diagnostics;
using System.Numerics;
using Rickshaw.Platform;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Bench;

/// <summary>
/// One physics step of a busy street: a town of 400 static building colliders on a ground slab,
/// the player's rickshaw driving circles on its springs, 30 kinematic traffic bodies moved round
/// their blocks by waypoint movers, each with a trigger zone, and 10 static triggers on the
/// rickshaw's way. Then the same town at scale: 1,000 traffic bodies, one in ten with a zone, and
/// 100 static triggers, 200 triggers in all, to show the cost grows with what is there and not
/// with every pair of it. Each engine frame lasts one fixed step, so the figures are per step and
/// include the vehicle's and the movers' own work. Reports time and bytes allocated per step.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int Buildings = 400;
    private const float Block = 10f, Street = 14f;
    /// <summary>Radius of the circle the rickshaw drives at its speed and steering, metres (measured).</summary>
    private const float Circle = 18f;

    private sealed record Load(string Name, int Traffic, int ZoneEvery, int StaticTriggers, int WarmupSteps, int MeasuredSteps, double TargetMicros)
    {
        public int Triggers => (Traffic + ZoneEvery - 1) / ZoneEvery + StaticTriggers;
    }

    // The warm-up is long enough for the JIT to settle on its optimised code, which allocates while it works.
    private static readonly Load[] Loads =
    [
        new("street", Traffic: 30, ZoneEvery: 1, StaticTriggers: 10, WarmupSteps: 3000, MeasuredSteps: 10000, TargetMicros: 1000),
        new("scale", Traffic: 1000, ZoneEvery: 10, StaticTriggers: 100, WarmupSteps: 1000, MeasuredSteps: 2000, TargetMicros: 2000),
    ];

    public string Name => "physics";
    public string Description => "physics step: 1 vehicle, 30 traffic bodies, 40 triggers, 400 static colliders (target <= 1 ms, 0 B); " +
                                 "and 1,000 traffic bodies with 200 triggers (target <= 2 ms, 0 B)";

    private sealed class DriveInCircles : IInputSource
    {
        public void Sample(InputFrame frame)
        {
            frame.SetAxis(InputNames.Vertical, 1f);
            frame.SetAxis(InputNames.Horizontal, 0.35f);
        }
    }

    private sealed class ContactCounter : Component
    {
        public int Calls;
        protected internal override void OnTriggerEntry(Collider other) => Calls++;
        protected internal override void OnTriggerStay(Collider other) => Calls++;
        protected internal override void OnTriggerExit(Collider other) => Calls++;
    }

    public int Run(string[] args)
    {
        var status = 0;
        foreach (var load in Loads)
            if (!Measure(load)) status = 1;
        return status;
    }

    private static bool Measure(Load load)
    {
        var engine = new Engine();
        ContactCounter counter = null!;
        VehicleController car = null!;
        engine.Scenes.Add(new SceneEntry("Bench", s => (counter, car) = Build(s, load)));
        engine.Scenes.LoadNow("Bench");
        engine.Input.Source = new DriveInCircles();
        for (var i = 0; i < load.WarmupSteps; i++) engine.Frame(GameTime.FixedStep);

        var micros = new double[load.MeasuredSteps];
        var ticksToMicros = 1_000_000.0 / Stopwatch.Frequency;
        var callsBefore = counter.Calls;
        var travelled = 0f;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < load.MeasuredSteps; i++)
        {
            var from = car.Object.Position;
            var start = Stopwatch.GetTimestamp();
            engine.Frame(GameTime.FixedStep);
            micros[i] = (Stopwatch.GetTimestamp() - start) * ticksToMicros;
            travelled += Vector3.Distance(from, car.Object.Position);
        }
        var bytesPerStep = (double)(GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / load.MeasuredSteps;

        Array.Sort(micros);
        var median = micros[load.MeasuredSteps / 2];
        var p99 = micros[(int)(load.MeasuredSteps * 0.99)];
        Console.WriteLine($"physics, {load.Name}: {Buildings} static colliders, 1 vehicle, {load.Traffic} traffic bodies, {load.Triggers} triggers; {load.MeasuredSteps} steps after {load.WarmupSteps} warm-up");
        Console.WriteLine($"  vehicle drove {travelled:F0} m, ends at {car.Speed:F1} m/s with {car.WheelsOnGround} wheels down at {car.Object.Position}; {counter.Calls - callsBefore} trigger calls on it");
        Console.WriteLine($"  per step: median {median:F1} us, p99 {p99:F1} us, {bytesPerStep:F1} bytes allocated");
        var met = median <= load.TargetMicros && bytesPerStep == 0;
        Console.WriteLine(met ? $"  target met (<= {load.TargetMicros} us, 0 bytes)" : $"  TARGET MISSED (<= {load.TargetMicros} us, 0 bytes)");
        Summary.Print($"physics step, {load.Traffic} traffic, {load.Triggers} triggers", $"median {median:F1} us, {bytesPerStep:F0} B",
            $"<= {load.TargetMicros} us, 0 B", met);
        return met;
    }

    private static (ContactCounter, VehicleController) Build(Scene scene, Load load)
    {
        var ground = scene.CreateObject("Ground");
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000, 1, 1000);

        // Blocks on a 24 x 24 grid centred on the origin, one building each, leaving an open
        // square of 60 m radius in the middle for the rickshaw; streets between the blocks.
        const int perSide = 24;
        var pitch = Block + Street;
        var offset = (perSide - 1) * pitch / 2;
        var centres = new List<Vector3>();
        for (var i = 0; i < perSide * perSide && centres.Count < Buildings; i++)
        {
            var centre = new Vector3(i % perSide * pitch - offset, 0, i / perSide * pitch - offset);
            if (centre.Length() < 60) continue;
            centres.Add(centre);
            var o = scene.CreateObject($"Building{centres.Count}");
            var height = 6 + i % 5 * 3;
            o.Position = centre + new Vector3(0, height / 2f, 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(Block, height, Block);
        }

        // Traffic: each loops round its own block, in the middle of the streets around it; where
        // there are more bodies than blocks, the next ones start a corner further round.
        var half = pitch / 2;
        for (var i = 0; i < load.Traffic; i++)
        {
            var block = centres[i * 7 % centres.Count];
            var corners = new[]
            {
                block + new Vector3(-half, 0.8f, -half), block + new Vector3(-half, 0.8f, half),
                block + new Vector3(half, 0.8f, half), block + new Vector3(half, 0.8f, -half),
            };
            var first = i / centres.Count % corners.Length;
            var o = scene.CreateObject($"Traffic{i}");
            o.Position = corners[first];
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.8f, 1.5f, 4f);
            o.AddComponent<RigidBody>().IsKinematic = true;
            if (i % load.ZoneEvery == 0)
            {
                var zone = scene.CreateObject("Zone", o);
                zone.LocalPosition = new Vector3(0, 0, 5);
                var trigger = zone.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                trigger.Size = new Vector3(3, 2, 6);
            }
            var mover = o.AddComponent<WaypointMover>();
            mover.Loop = true;
            mover.Speed = 8;
            mover.MoveOnStart = true;
            for (var k = 0; k < corners.Length; k++) mover.Points.Add(corners[(first + k) % corners.Length]);
        }

        // The player's rickshaw in a street, and triggers along the circle it drives.
        var car = scene.CreateObject("Rickshaw");
        car.Tag = "Player";
        car.Position = new Vector3(0, 0.2f, 0);
        var chassis = car.AddComponent<BoxCollider>();
        chassis.Size = new Vector3(1.4f, 1.5f, 2.75f);
        chassis.Center = new Vector3(0, 1.15f, 0);
        car.AddComponent<RigidBody>();
        var drive = car.AddComponent<VehicleController>();
        drive.TopSpeed = 12;
        car.AddComponent<PlayerDriver>();
        var counter = car.AddComponent<ContactCounter>();
        // Ten on the rickshaw's circle; any more stand in the streets the traffic drives.
        const int onCircle = 10;
        for (var i = 0; i < load.StaticTriggers; i++)
        {
            var angle = i * MathF.Tau / onCircle;
            var t = scene.CreateObject($"Trigger{i}");
            t.Position = i < onCircle
                ? new Vector3(Circle - MathF.Cos(angle) * Circle, 1, MathF.Sin(angle) * Circle)
                : centres[i * 13 % centres.Count] + new Vector3(-half, 1, 0);
            var box = t.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4, 2, 4);
        }
        return (counter, drive);
    }
}
