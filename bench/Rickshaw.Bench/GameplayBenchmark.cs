using System.Diagnostics;
using System.Globalization;
using Rickshaw.Content;
using Rickshaw.Desktop;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Storage;

namespace Rickshaw.Bench;

/// <summary>
/// The gameplay scene in play in the real window at 1280×720, uncapped: the engine started, the
/// rickshaw driving down its street, the HUD and the minimap up. Reports the median and the 99th
/// percentile frame time after a warm-up. With --state it holds the level in one of the screens a
/// player meets (intro, call, low fuel, complete, fail, pause) instead, and --screenshot writes
/// the last frame, which is how the game's look is checked without a screen.
/// </summary>
public sealed class GameplayBenchmark : IBenchmark
{
    private const int WarmupFrames = 300;
    private const double TargetMedianMs = 16.7;

    public string Name => "gameplay";
    public string Description =>
        $"gameplay scene in play in a 1280x720 window, median and p99 frame time (target median <= {TargetMedianMs} ms); " +
        "options: --level N, --frames N, --quality high|low, --size WxH, --state play|intro|call|callpause|lowfuel|refuel|complete|fail|pause|shift|story|title|menu|garage, --screenshot FILE, " +
        "(shift: a free-ride shift the autopilot drives, ended on the clock after two fares, so the summary shows; " +
        "story: the story's phone calls, which the autopilot answers; " +
        "callpause: level 0's phone ringing, then the level paused, about 32 s in: give it --frames enough for that) " +
        "--adaptive (let the 3D view drop resolution as players' windows do; off, it is drawn at the full 1280x720)";

    internal enum Stage { Play, Intro, Call, CallPause, LowFuel, Refuel, Complete, Fail, Pause, Shift, Story, Title, Menu, Garage }

    public int Run(string[] args)
    {
        var level = 3;
        var frames = 900;
        var stage = Stage.Play;
        string? screenshot = null;
        var adaptive = false;
        var quality = GraphicsQuality.High;
        var (width, height) = (1280, 720);
        for (var i = 0; i < args.Length; i += 2)
        {
            if (args[i] == "--adaptive")
            {
                adaptive = true;
                i--;
                continue;
            }
            if (i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"gameplay: {args[i]} needs a value");
                return 2;
            }
            switch (args[i])
            {
                case "--level": level = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--state": stage = Enum.Parse<Stage>(args[i + 1], ignoreCase: true); break;
                case "--screenshot": screenshot = args[i + 1]; break;
                case "--quality": quality = Enum.Parse<GraphicsQuality>(args[i + 1], ignoreCase: true); break;
                case "--size":
                    var size = args[i + 1].Split('x');
                    (width, height) = (LaunchOptions.Whole("--size", size[0], 320, 7680), LaunchOptions.Whole("--size", size[^1], 200, 4320));
                    break;
                default:
                    Console.Error.WriteLine($"gameplay: unknown option {args[i]}");
                    return 2;
            }
        }
        if (stage is Stage.Intro or Stage.Call or Stage.CallPause) level = 0;

        var saveDir = Path.Combine(Path.GetTempPath(), $"rickshaw-bench-{Environment.ProcessId}");
        // The graphics quality and the window's size are the player's settings, read from the save folder as the game reads them.
        Directory.CreateDirectory(saveDir);
        File.WriteAllText(Path.Combine(saveDir, SettingsFile.FileName),
            $$"""{ "display": { "quality": "{{quality.ToString().ToLowerInvariant()}}", "width": {{width}}, "height": {{height}} } }""");
        // Under a level quota the autopilot leaves the summary up rather than starting a new shift.
        string[] play = stage switch
        {
            Stage.Shift => ["--mode", "1", "--autoplay", "--seed", "5", "--quit-after-levels", "1"],
            Stage.Story => ["--scene", "Story", "--autoplay"],
            // The screens before a level, left standing as a player reading them leaves them.
            Stage.Title => ["--scene", GameSetup.StartupScene],
            Stage.Menu => ["--scene", GameSetup.MainMenuScene],
            Stage.Garage => ["--scene", Rickshaw.Content.Menu.GarageScene.Name],
            _ => ["--level", level.ToString(CultureInfo.InvariantCulture)],
        };
        var options = LaunchOptions.Parse([.. play,
            "--frames", (frames + WarmupFrames).ToString(CultureInfo.InvariantCulture), "--save-dir", saveDir]);
        options.AfterSceneLoad.Add(engine =>
        {
            engine.ActiveScene!.CreateObject("BenchStage").AddComponent<StageSetter>().Stage = stage;
            if (stage == Stage.Play) engine.Input.Source = new Throttle(engine.Input.Source);
        });

        using var session = new GameSession(options);
        var host = new WindowHost(session, new WindowSettings(width, height, TargetFps: 0, VSync: false, Resizable: false, AdaptiveResolution: adaptive),
            screenshot);
        var times = new List<double>(frames);
        var drawCalls = 0;
        long triangles = 0, vertexBytes = 0, uploaded = 0;
        var last = Stopwatch.GetTimestamp();
        var shown = 0;
        var cpuAtWarmup = TimeSpan.Zero;
        long bytesAtWarmup = 0, bytesLast = 0;
        var collectionsAtWarmup = 0;
        // The frames that allocated, with how much: a one-off growth shows as one frame, garbage
        // made every frame as many.
        // Of those, what the game's own thread made: the rest is a worker's (drawing, saving, sound).
        var allocating = new List<(int Frame, long Bytes, long GameThread)>(frames);
        long gameThreadLast = 0;
        host.FrameShown = figures =>
        {
            var now = Stopwatch.GetTimestamp();
            if (++shown > WarmupFrames)
            {
                times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                triangles += figures.Triangles;
                vertexBytes += figures.VertexBytesDrawn;
                uploaded += figures.UploadedBytes;
                var bytes = GC.GetTotalAllocatedBytes(precise: true);
                var gameThread = GC.GetAllocatedBytesForCurrentThread();
                if (bytes > bytesLast && bytesLast > 0) allocating.Add((shown, bytes - bytesLast, gameThread - gameThreadLast));
                bytesLast = bytes;
                gameThreadLast = gameThread;
            }
            else if (shown == WarmupFrames)
            {
                cpuAtWarmup = Process.GetCurrentProcess().TotalProcessorTime;
                collectionsAtWarmup = GC.CollectionCount(0);
                bytesAtWarmup = GC.GetTotalAllocatedBytes(precise: true);
            }
            last = now;
            drawCalls = figures.DrawCalls;
        };
        var status = host.Run();
        try { Directory.Delete(saveDir, recursive: true); }
        catch (IOException) { }
        if (status != 0) return status;
        if (times.Count == 0)
        {
            Console.Error.WriteLine("gameplay: no frame was measured");
            return 1;
        }
        // All the process's threads, Mesa's rasteriser threads included: a figure a busy machine disturbs less.
        var cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtWarmup).TotalMilliseconds / times.Count;
        // Every thread of the process (the scene's moving parts are gathered on one of their own): what it allocates per frame ends as collector pauses.
        var bytesPerFrame = (double)(bytesLast - bytesAtWarmup) / times.Count;
        var collections = GC.CollectionCount(0) - collectionsAtWarmup;
        times.Sort();
        var median = times[times.Count / 2];
        var p99 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
        var what = stage switch
        {
            Stage.Story => "the story's calls",
            Stage.Title or Stage.Menu or Stage.Garage => $"the {stage.ToString().ToLowerInvariant()} screen",
            _ => $"gameplay level {level} ({stage.ToString().ToLowerInvariant()})",
        };
        Console.WriteLine($"{what}, {times.Count} frames at {width}x{height}, {quality.ToString().ToLowerInvariant()} quality" +
                          $"{(adaptive ? ", adaptive 3D resolution" : "")}, {drawCalls} draw calls per frame");
        Console.WriteLine($"drawn per frame: {triangles / times.Count} triangles, {vertexBytes / times.Count / 1024.0:F1} KiB of vertices, " +
                          $"{uploaded / times.Count / 1024.0:F1} KiB of vertices and indices sent");
        var over20 = times.Count(t => t > 20) * 100.0 / times.Count;
        Console.WriteLine($"frame time: median {median:F2} ms, p99 {p99:F2} ms, {over20:F1} % over 20 ms (target median <= {TargetMedianMs} ms: " +
                          $"{(median <= TargetMedianMs ? "met" : "NOT met")}); processor time {cpuPerFrame:F2} ms per frame");
        Console.WriteLine($"allocated: {bytesPerFrame:F1} bytes per frame (all threads), {collections} collections while measured, " +
                          $"{allocating.Count} frames allocated{(allocating.Count > 0 ? ": " + string.Join(", ", allocating.Take(8).Select(a => $"{a.Bytes} B ({a.GameThread} B on the game thread) in frame {a.Frame}")) : "")}");
        // Steady play makes no garbage at all: any byte is a collector pause waiting to happen.
        var met = median <= TargetMedianMs && bytesLast == bytesAtWarmup;
        Summary.Print($"gameplay frame ({stage.ToString().ToLowerInvariant()})", $"median {median:F2} ms, {bytesPerFrame:F1} B", $"<= {TargetMedianMs} ms, 0 B", met);
        return 0;
    }

    /// <summary>Holds the throttle open a little, as a player cruising down the street does.</summary>
    internal sealed class Throttle(IInputSource? inner) : IInputSource
    {
        public void Sample(InputFrame frame)
        {
            inner?.Sample(frame);
            frame.SetAxis(InputNames.Vertical, 0.5f);
        }
    }

    /// <summary>Puts the level into the benchmarked screen once the level controller has started.</summary>
    internal sealed class StageSetter : Component
    {
        public Stage Stage;
        private const int ShiftFares = 2;
        private bool _done;

        protected internal override void EachFrame()
        {
            // Done, it costs the measured frames nothing more than this test.
            if (_done) return;
            var gm = GameManager.instance;
            var ui = Ui_Handler.instance;
            if (gm is null || ui is null) return;
            if (Stage == Stage.Shift)
            {
                // Two fares delivered, the clock runs out: the summary has something to say.
                if (gm.ShiftFares < ShiftFares) return;
                gm.ShiftClock = 0.5f;
            }
            // The pause panel over the phone once it really rings, answer button and all.
            if (Stage == Stage.CallPause && Scene.Find("AnswerButton")?.ActiveInScene != true) return;
            _done = true;
            switch (Stage)
            {
                case Stage.Play:
                    Scene.Find("StartEngineButton")?.GetComponent<Rickshaw.Platform.Ui.Button>()?.Press();
                    break;
                case Stage.Call:
                    gm.StartFirstScene();
                    break;
                case Stage.LowFuel:
                    Scene.Find("StartEngineButton")?.GetComponent<Rickshaw.Platform.Ui.Button>()?.Press();
                    gm.imgPetrol.FillAmount = 0.3f;
                    break;
                case Stage.Refuel:
                    gm.FadingPannelPetrol();
                    gm.ImagePetrolPannelFiller.FillAmount = 0.4f;
                    break;
                case Stage.Complete:
                    ui.Completed();
                    break;
                case Stage.Fail:
                    gm.imgPetrol.FillAmount = 0;
                    ui.GameFail();
                    break;
                case Stage.Pause or Stage.CallPause:
                    ui.GamePause();
                    break;
            }
        }
    }
}
