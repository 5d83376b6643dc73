using System.Collections;
using System.Diagnostics;
using Rickshaw.Platform;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Bench;

/// <summary>
/// The cost of the engine loop itself: 1,000 active components with an each-frame callback,
/// nested a few objects deep as scenes are, and 100 timed sequences waiting. Reports the time and
/// the bytes allocated per frame once the loop has warmed up.
/// </summary>
public sealed class LoopBenchmark : IBenchmark
{
    private const int Components = 1000;
    private const int Sequences = 100;
    private const int WarmupFrames = 2000;
    private const int MeasuredFrames = 20000;

    public string Name => "loop";
    public string Description => $"engine frame with {Components} each-frame components and {Sequences} waiting sequences (target <= 50 us, 0 B)";

    private sealed class Ticker : Component
    {
        public float Sum;
        protected internal override void EachFrame() => Sum += Time.DeltaTime;
    }

    private sealed class Waiter : Component
    {
        // One wait kept and yielded again, as a long-running sequence does in steady state.
        private readonly Wait _wait = Wait.Seconds(3600);
        protected internal override void OnStart() => StartSequence(WaitForever());
        private IEnumerator WaitForever()
        {
            while (true) yield return _wait;
        }
    }

    public int Run(string[] args)
    {
        var engine = new Engine();
        engine.Scenes.Add(new SceneEntry("Bench", Build));
        engine.Scenes.LoadNow("Bench");
        const float frame = 1f / 60f;
        for (var i = 0; i < WarmupFrames; i++) engine.Frame(frame);
        if (engine.Sequences.Count != Sequences)
        {
            Console.Error.WriteLine($"expected {Sequences} waiting sequences, found {engine.Sequences.Count}");
            return 1;
        }

        var micros = new double[MeasuredFrames];
        var ticksToMicros = 1_000_000.0 / Stopwatch.Frequency;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            engine.Frame(frame);
            micros[i] = (Stopwatch.GetTimestamp() - start) * ticksToMicros;
        }
        var bytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / MeasuredFrames;

        Array.Sort(micros);
        var median = micros[MeasuredFrames / 2];
        var p99 = micros[(int)(MeasuredFrames * 0.99)];
        Console.WriteLine($"loop: {Components} each-frame components, {Sequences} waiting sequences, {MeasuredFrames} frames after {WarmupFrames} warm-up");
        Console.WriteLine($"  per frame: median {median:F1} us, p99 {p99:F1} us, {bytesPerFrame:F1} bytes allocated");
        var met = median <= 50 && bytesPerFrame == 0;
        Console.WriteLine(met ? "  target met (<= 50 us, 0 bytes)" : "  TARGET MISSED (<= 50 us, 0 bytes)");
        return met ? 0 : 1;
    }

    /// <summary>Ten roots, each with a chain of children three deep, so activity checks walk parents.</summary>
    private static void Build(Scene scene)
    {
        var made = 0;
        for (var root = 0; root < 10; root++)
        {
            var parent = scene.CreateObject($"Group {root}");
            for (var i = 0; i < Components / 10; i++, made++)
            {
                var holder = parent;
                for (var depth = 0; depth < 3; depth++) holder = scene.CreateObject($"Node {made}.{depth}", holder);
                holder.AddComponent<Ticker>();
                if (made % (Components / Sequences) == 0) holder.AddComponent<Waiter>();
            }
        }
    }
}
