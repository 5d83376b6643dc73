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
/// rickshaw's way. Each engine frame lasts one fixed step, so the figures are per step and include
/// the vehicle's and the movers' own work. Reports time and bytes allocated per step.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int Buildings = 400;
    private const int Traffic = 30;
    private const int StaticTriggers = 10;
    // Long enough for the JIT to settle on its optimised code, which allocates while it works.
    private const int WarmupSteps = 3000;
    private const int MeasuredSteps = 10000;
    private const float Block = 10f, Street = 14f;
    /// <summary>Radius of the circle the rickshaw drives at its speed and steering, metres (measured).</summary>
    private const float Circle = 18f;

    public string Name => "physics";
    public string Description => $"physics step: 1 vehicle, {Traffic} traffic bodies, {Traffic + StaticTriggers} triggers, {Buildings} static colliders (target <= 1 ms, 0 B)";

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
        var engine = new Engine();
        ContactCounter counter = null!;
        VehicleController car = null!;
        engine.Scenes.Add(new SceneEntry("Bench", s => (counter, car) = Build(s)));
        engine.Scenes.LoadNow("Bench");
        engine.Input.Source = new DriveInCircles();
        for (var i = 0; i < WarmupSteps; i++) engine.Frame(GameTime.FixedStep);

        var micros = new double[MeasuredSteps];
        var ticksToMicros = 1_000_000.0 / Stopwatch.Frequency;
        var callsBefore = counter.Calls;
        var travelled = 0f;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredSteps; i++)
        {
            var from = car.Object.Position;
            var start = Stopwatch.GetTimestamp();
            engine.Frame(GameTime.FixedStep);
            micros[i] = (Stopwatch.GetTimestamp() - start) * ticksToMicros;
            travelled += Vector3.Distance(from, car.Object.Position);
        }
        var bytesPerStep = (double)(GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / MeasuredSteps;

        Array.Sort(micros);
        var median = micros[MeasuredSteps / 2];
        var p99 = micros[(int)(MeasuredSteps * 0.99)];
        Console.WriteLine($"physics: {Buildings} static colliders, 1 vehicle, {Traffic} traffic bodies, {Traffic + StaticTriggers} triggers; {MeasuredSteps} steps after {WarmupSteps} warm-up");
        Console.WriteLine($"  vehicle drove {travelled:F0} m, ends at {car.Speed:F1} m/s with {car.WheelsOnGround} wheels down at {car.Object.Position}; {counter.Calls - callsBefore} trigger calls on it");
        Console.WriteLine($"  per step: median {median:F1} us, p99 {p99:F1} us, {bytesPerStep:F1} bytes allocated");
        var met = median <= 1000 && bytesPerStep == 0;
        Console.WriteLine(met ? "  target met (<= 1 ms, 0 bytes)" : "  TARGET MISSED (<= 1 ms, 0 bytes)");
        Summary.Print($"physics step, {Traffic} traffic", $"median {median:F1} us, {bytesPerStep:F0} B", "<= 1000 us, 0 B", met);
        return met ? 0 : 1;
    }

    private static (ContactCounter, VehicleController) Build(Scene scene)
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

        // Traffic: each loops round its own block, in the middle of the streets around it.
        for (var i = 0; i < Traffic; i++)
        {
            var block = centres[i * 7 % centres.Count];
            var half = pitch / 2;
            var o = scene.CreateObject($"Traffic{i}");
            o.Position = block + new Vector3(-half, 0.8f, -half);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.8f, 1.5f, 4f);
            o.AddComponent<RigidBody>().IsKinematic = true;
            var zone = scene.CreateObject("Zone", o);
            zone.LocalPosition = new Vector3(0, 0, 5);
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(3, 2, 6);
            var mover = o.AddComponent<WaypointMover>();
            mover.Loop = true;
            mover.Speed = 8;
            mover.MoveOnStart = true;
            mover.Points.AddRange([
                block + new Vector3(-half, 0.8f, -half), block + new Vector3(-half, 0.8f, half),
                block + new Vector3(half, 0.8f, half), block + new Vector3(half, 0.8f, -half)]);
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
        for (var i = 0; i < StaticTriggers; i++)
        {
            var angle = i * MathF.Tau / StaticTriggers;
            var t = scene.CreateObject($"Trigger{i}");
            t.Position = new Vector3(Circle - MathF.Cos(angle) * Circle, 1, MathF.Sin(angle) * Circle);
            var box = t.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4, 2, 4);
        }
        return (counter, drive);
    }
}
