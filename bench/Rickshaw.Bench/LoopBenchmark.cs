using System.Collections;
using System.Diagnostics;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Bench;

/// <summary>
/// The cost of the engine loop itself: 1,000 active components with an each-frame callback,
/// nested a few objects deep as scenes are, and 100 timed sequences waiting (and now and then
/// resuming). Reports the time and the bytes allocated per frame once the loop has warmed up.
/// </summary>
public sealed class LoopBenchmark : IBenchmark
{
    private const int Components = 1000;
    private const int Sequences = 100;
    private const int WarmupChunk = 200;
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(3);
    private const int MeasuredFrames = 20000;

    public string Name => "loop";
    public string Description => $"engine frame with {Components} each-frame components and {Sequences} waiting sequences (target <= 50 us, 0 B)";

    private sealed class Ticker : Component
    {
        public float Sum;
        protected internal override void EachFrame() => Sum += Time.DeltaTime;
    }

    /// <summary>A sequence that waits about a second at a time, for ever: a few of the hundred
    /// resume in any one frame. It keeps its wait and yields it again, as a long-running sequence
    /// does to stay free of allocations.</summary>
    private sealed class Waiter : Component
    {
        public float Seconds = 1;
        public int Resumed;
        protected internal override void OnStart() => StartSequence(WaitForever(Wait.Seconds(Seconds)));
        private IEnumerator WaitForever(Wait wait)
        {
            while (true)
            {
                yield return wait;
                Resumed++;
            }
        }
    }

    public int Run(string[] args)
    {
        var (empty, _, _, _) = Measure(_ => { }, expectedSequences: 0);
        var (median, p99, bytesPerFrame, resumes) = Measure(Build, Sequences);
        Console.WriteLine($"loop: {Components} each-frame components, {Sequences} waiting sequences ({resumes} resumes while measured), {MeasuredFrames} frames after {WarmupTime.TotalSeconds:F0} s of warm-up");
        Console.WriteLine($"  per frame: median {median:F1} us, p99 {p99:F1} us, {bytesPerFrame:F1} bytes allocated");
        Console.WriteLine($"  an empty scene's frame (physics world step, input): median {empty:F1} us");
        var met = median <= 50 && bytesPerFrame == 0;
        Console.WriteLine(met ? "  target met (<= 50 us, 0 bytes)" : "  TARGET MISSED (<= 50 us, 0 bytes)");
        Summary.Print($"engine frame, {Components} components", $"median {median:F1} us, {bytesPerFrame:F0} B", "<= 50 us, 0 B", met);
        return met ? 0 : 1;
    }

    private static (double Median, double P99, double BytesPerFrame, int Resumes) Measure(Action<Scene> build, int expectedSequences)
    {
        var engine = new Engine();
        engine.Scenes.Add(new SceneEntry("Bench", build));
        engine.Scenes.LoadNow("Bench");
        // Input is sampled every frame too: a held axis and button, as while driving.
        var host = new HeadlessHost(engine);
        host.Input.SetAxis(InputNames.Vertical, 1);
        host.Input.Hold(InputNames.Brake);
        // Warm up by the clock as well as by frames: the runtime recompiles hot code with full
        // optimisation only after it has been busy for a while, and until then frames run slow.
        var warmup = Stopwatch.StartNew();
        while (warmup.Elapsed < WarmupTime) host.RunFrames(WarmupChunk);
        if (engine.Sequences.Count != expectedSequences)
            throw new InvalidOperationException($"expected {expectedSequences} waiting sequences, found {engine.Sequences.Count}");

        var waiters = engine.ActiveScene!.Components.OfType<Waiter>().ToList();
        var resumedBefore = waiters.Sum(w => w.Resumed);
        var micros = new double[MeasuredFrames];
        var ticksToMicros = 1_000_000.0 / Stopwatch.Frequency;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            micros[i] = (Stopwatch.GetTimestamp() - start) * ticksToMicros;
        }
        var bytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / MeasuredFrames;
        Array.Sort(micros);
        return (micros[MeasuredFrames / 2], micros[(int)(MeasuredFrames * 0.99)], bytesPerFrame, waiters.Sum(w => w.Resumed) - resumedBefore);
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
                if (made % (Components / Sequences) == 0) holder.AddComponent<Waiter>().Seconds = 0.5f + made * 0.001f;
            }
        }
    }
}
