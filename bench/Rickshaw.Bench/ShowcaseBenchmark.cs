using System.Diagnostics;
using Rickshaw.Content.Scenes;
using Rickshaw.Desktop;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Bench;

/// <summary>
/// The showcase in a real 1280×720 window with 2,000 extra mesh objects, frames uncapped and
/// without vsync so the figure is the frame's own cost. Run it under Xvfb on Mesa:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Rickshaw.Bench -- showcase
/// Options: --objects N (2000), --moving N (0: all static), --frames N (600), --screenshot FILE;
/// --level N times the gameplay scene at that level instead; --size WxH another window size;
/// --adaptive lets the 3D view drop its resolution as players' windows do (off: the figure is at full resolution).
/// </summary>
public sealed class ShowcaseBenchmark : IBenchmark
{
    private const string SceneName = "Showcase Crowd";
    private const int Warmup = 60;
    private const double TargetMs = 16.7;

    public string Name => "showcase";
    public string Description => "showcase scene with 2,000 mesh objects in a 1280x720 window: median and p99 frame time";

    public int Run(string[] args)
    {
        var objects = Option(args, "--objects", 2000);
        var moving = Option(args, "--moving", 0);
        var frames = Option(args, "--frames", 600);
        var level = Option(args, "--level", -1);
        var size = args.SkipWhile(a => a != "--size").Skip(1).FirstOrDefault()?.Split('x');
        var (width, height) = size is [var w, var h] ? (LaunchOptions.Whole("--size", w, 320, 7680), LaunchOptions.Whole("--size", h, 200, 4320)) : (1280, 720);
        var screenshot = args.SkipWhile(a => a != "--screenshot").Skip(1).FirstOrDefault();
        var save = Path.Combine(Path.GetTempPath(), $"rickshaw-bench-{Environment.ProcessId}");
        var options = new LaunchOptions { Scene = level < 0 ? SceneName : null, Level = level < 0 ? null : level, Frames = Warmup + frames, SaveDir = save, Screenshot = screenshot };
        using var session = new GameSession(options, scenes => scenes.Add(new SceneEntry(SceneName, ShowcaseScene.Build(objects, moving))));
        var host = new WindowHost(session, new WindowSettings(width, height, TargetFps: 0, VSync: false, Resizable: false, AdaptiveResolution: args.Contains("--adaptive")), screenshot);

        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        var shown = 0;
        var drawCalls = 0;
        var cpuAtWarmup = TimeSpan.Zero;
        host.FrameShown = figures =>
        {
            var elapsed = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            if (++shown > Warmup) times.Add(elapsed);
            else if (shown == Warmup) cpuAtWarmup = Process.GetCurrentProcess().TotalProcessorTime;
            drawCalls = figures.DrawCalls;
        };
        var status = host.Run();
        // Processor time of all the process's threads (Mesa's rasteriser threads included) per
        // frame: steadier than the wall clock on a shared machine, and what a slower one will feel.
        var cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtWarmup).TotalMilliseconds / Math.Max(1, times.Count);
        Directory.Delete(save, recursive: true);
        if (status != 0 || times.Count == 0) return status == 0 ? 1 : status;

        var meshes = session.Engine.ActiveScene!.Components.Count(c => c is MeshRenderer);
        times.Sort();
        var median = times[times.Count / 2];
        var p99 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
        var what = level < 0 ? $"showcase: {meshes} mesh objects ({moving} of the extra ones moving)" : $"level {level}: {meshes} mesh objects";
        Console.WriteLine($"{what}, {times.Count} frames after {Warmup} warm-up, {drawCalls} mesh draw calls per frame");
        Console.WriteLine($"frame time: median {median:F2} ms, p99 {p99:F2} ms, mean {times.Average():F2} ms (target: median <= {TargetMs} ms); processor time {cpuPerFrame:F2} ms per frame");
        // The target holds for the showcase as it stands; the other loads are for looking into.
        var standard = level < 0 && objects == 2000 && moving == 0 && width == 1280 && height == 720;
        Summary.Print(what, $"median {median:F2} ms", $"<= {TargetMs} ms", !standard || median <= TargetMs);
        return standard && median > TargetMs ? 1 : 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? LaunchOptions.Whole(name, args[i + 1], 0, int.MaxValue) : fallback;
    }
}
