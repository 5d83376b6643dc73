using System.Diagnostics;
using System.Globalization;
using Rickshaw.Content;
using Rickshaw.Desktop;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Harness;

/// <summary>
/// The window's own soak: menu and level in turn, round after round, in one windowed process as
/// a player's evening goes (it needs a display: run it under xvfb-run). Each round shows the main
/// menu for a while, then a story level (the next one each round) with the autopilot driving, then
/// the menu again. At each round's return to the menu it samples resident memory; every frame it
/// times the stretch between two presented frames, leaving out the frames that load a scene and
/// the one after (which puts its meshes on the graphics card). The headless soak cannot see the
/// window's own memory (textures, meshes, fonts, the renderer's buffers).
/// </summary>
public sealed class WindowSoakHarness : IHarness
{
    private const int WarmUpRounds = 10;
    private const double ResidentSpreadLimitMb = 30;
    private const double LongestFrameLimitMs = 250;
    private const int MenuFrames = 90, LevelFrames = 300;

    public string Name => "windowsoak";
    public string Description =>
        $"--rounds N (50): menu and level in turn in a window; resident memory from round {WarmUpRounds} on within {ResidentSpreadLimitMb} MB, " +
        $"no frame outside a scene load over {LongestFrameLimitMs} ms";

    public int Run(string[] args)
    {
        var rounds = Options.Int(args, "--rounds", 50);
        var countLeaks = args.Contains("--leaks");
        if (rounds <= WarmUpRounds) throw new ArgumentException($"--rounds: more than {WarmUpRounds} are needed to see past the warm-up");
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("windowsoak: needs a display; run it under xvfb-run");
            return 2;
        }
        var saveDir = Directory.CreateTempSubdirectory("rickshaw-windowsoak-").FullName;
        try
        {
            return Soak(rounds, saveDir, countLeaks);
        }
        finally
        {
            Directory.Delete(saveDir, recursive: true);
        }
    }

    private static int Soak(int rounds, string saveDir, bool countLeaks)
    {
        var options = LaunchOptions.Parse(["--autoplay", "--save-dir", saveDir]);
        var residentMb = new List<double>();
        var round = 0;
        var framesInScene = 0;
        var loading = 2;
        var longestMs = 0.0;
        var longestWhere = "";
        var roundLongestMs = 0.0;
        var roundLongestWhy = "";
        var cpuBefore = Environment.CpuUsage.TotalTime;
        var pausedBefore = GC.GetTotalPauseDuration();
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime();
        var clock = Stopwatch.StartNew();
        var sinceLastFrame = Stopwatch.StartNew();
        using var session = new GameSession(options);
        var engine = session.Engine;
        var scenes = new List<WeakReference<Scene>>();
        options.AfterSceneLoad.Add(e =>
        {
            scenes.Add(new WeakReference<Scene>(e.ActiveScene!));
            framesInScene = 0;
            loading = 2;
        });
        var host = new WindowHost(session, new WindowSettings(), null)
        {
            FrameShown = _ =>
            {
                var frameMs = sinceLastFrame.Elapsed.TotalMilliseconds;
                sinceLastFrame.Restart();
                // What the frame's time went on: the process's processor time on all its threads
                // (the renderer's too) and the collector's pauses; the rest it waited for a core.
                var cpu = Environment.CpuUsage.TotalTime;
                var paused = GC.GetTotalPauseDuration();
                var cpuMs = (cpu - cpuBefore).TotalMilliseconds;
                var pausedMs = (paused - pausedBefore).TotalMilliseconds;
                var jit = System.Runtime.JitInfo.GetCompilationTime();
                var jitMs = (jit - jitBefore).TotalMilliseconds;
                (cpuBefore, pausedBefore, jitBefore) = (cpu, paused, jit);
                var scene = engine.ActiveScene?.Name ?? "";
                if (loading > 0) loading--;
                else
                {
                    if (frameMs > roundLongestMs)
                    {
                        roundLongestMs = frameMs;
                        roundLongestWhy = string.Create(CultureInfo.InvariantCulture, $" ({scene} frame {framesInScene}: processor {cpuMs:F0} ms on all threads, collector paused {pausedMs:F0} ms, compiling code {jitMs:F0} ms)");
                    }
                    if (frameMs > longestMs)
                    {
                        longestMs = frameMs;
                        longestWhere = string.Create(CultureInfo.InvariantCulture, $"round {round}, {scene}, frame {framesInScene}");
                    }
                }
                framesInScene++;
                if (scene == GameSetup.MainMenuScene && framesInScene == MenuFrames)
                {
                    residentMb.Add(Resident());
                    var leaks = countLeaks ? $", unloaded scenes reachable {ReachableUnloaded(scenes, engine.ActiveScene!)}" : "";
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"round {round,3} ({clock.Elapsed.TotalSeconds,5:F0} s): resident {residentMb[^1],7:F1} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0,6:F1} MB, longest frame {roundLongestMs:F0} ms{roundLongestWhy}{leaks}"));
                    roundLongestMs = 0;
                    if (round == rounds)
                    {
                        engine.Services.Quit();
                        return;
                    }
                    round++;
                    engine.Store.SetInt(ProgressKeys.CurrentLevel, round % 12);
                    engine.Scenes.Load(GameSetup.GamePlayScene);
                }
                else if (scene == GameSetup.GamePlayScene && framesInScene == LevelFrames) engine.Scenes.Load(GameSetup.MainMenuScene);
                // Whatever the run starts on (the title), it goes on to the menu.
                else if (scene != GameSetup.MainMenuScene && scene != GameSetup.GamePlayScene && framesInScene == MenuFrames) engine.Scenes.Load(GameSetup.MainMenuScene);
            },
        };
        var status = host.Run();

        if (status != 0 || residentMb.Count <= WarmUpRounds)
        {
            Console.WriteLine($"windowsoak: the run ended early (status {status}, {residentMb.Count} rounds)");
            return 1;
        }
        var settled = residentMb.Skip(WarmUpRounds).ToList();
        var spread = settled.Max() - settled.Min();
        var ok = spread <= ResidentSpreadLimitMb && longestMs <= LongestFrameLimitMs;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"windowsoak: {rounds} rounds in {clock.Elapsed.TotalSeconds:F0} s; resident from round {WarmUpRounds} to {rounds}: {settled.Min():F1} to {settled.Max():F1} MB, spread {spread:F1} MB (limit {ResidentSpreadLimitMb}); " +
            $"longest frame outside scene loads {longestMs:F0} ms at {longestWhere} (limit {LongestFrameLimitMs}): {(ok ? "ok" : "FAILED")}"));
        return ok ? 0 : 1;
    }

    /// <summary>How many scenes other than the active one survive a full collection (it is taken
    /// after the resident sample, and it moves the collector's rhythm, so only with --leaks).</summary>
    private static int ReachableUnloaded(List<WeakReference<Scene>> scenes, Scene active)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        scenes.RemoveAll(w => !w.TryGetTarget(out _));
        var alive = 0;
        foreach (var w in scenes)
            if (w.TryGetTarget(out var s) && s != active) alive++;
        return alive;
    }

    private static double Resident()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / 1048576.0;
    }
}
