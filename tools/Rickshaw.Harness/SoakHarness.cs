using System.Diagnostics;
using System.Globalization;
using Rickshaw.Desktop;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Harness;

/// <summary>
/// Hundreds of levels in one process under the autopilot, headless and silent as a long
/// session on a machine without a sound card runs. After every round of twelve levels it
/// collects garbage fully and records the process's resident memory, the managed heap and how
/// many unloaded scenes are still reachable. Memory that grows round after round is a leak.
/// </summary>
public sealed class SoakHarness : IHarness
{
    private const int LevelsPerRound = 12;
    private const double ResidentGrowthLimitMb = 10;
    private const double HeapGrowthLimitMb = 2;

    private readonly record struct Sample(int Round, double ResidentMb, double HeapMb, int ScenesAlive);

    public string Name => "soak";
    public string Description =>
        $"--levels N (480): autoplay N levels in one process; resident memory after the last round of {LevelsPerRound} " +
        $"within {ResidentGrowthLimitMb} MB of round 2, managed heap flat, no unloaded scene left reachable";

    public int Run(string[] args)
    {
        var levels = Options.Int(args, "--levels", 480);
        var rounds = levels / LevelsPerRound;
        if (rounds < 3) throw new ArgumentException("--levels: at least three rounds of twelve levels are needed to see a trend");
        var saveDir = Directory.CreateTempSubdirectory("rickshaw-soak-").FullName;
        try
        {
            return Soak(levels, saveDir);
        }
        finally
        {
            Directory.Delete(saveDir, recursive: true);
        }
    }

    private static int Soak(int levels, string saveDir)
    {
        var options = LaunchOptions.Parse(["--headless", "--autoplay", "--quit-after-levels",
            levels.ToString(CultureInfo.InvariantCulture), "--save-dir", saveDir]);
        var scenes = new List<WeakReference<Scene>>();
        var samples = new List<Sample>();
        var measuredRound = 0;
        var clock = Stopwatch.StartNew();
        options.AfterSceneLoad.Add(engine =>
        {
            scenes.Add(new WeakReference<Scene>(engine.ActiveScene!));
            var round = options.Autoplay.LevelsCompleted / LevelsPerRound;
            if (round == measuredRound) return;
            measuredRound = round;
            var sample = Measure(round, scenes, engine.ActiveScene!);
            samples.Add(sample);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round,3} ({options.Autoplay.LevelsCompleted,4} levels, {clock.Elapsed.TotalSeconds,5:F0} s): resident {sample.ResidentMb,7:F1} MB, managed heap {sample.HeapMb,6:F1} MB, unloaded scenes reachable {sample.ScenesAlive}"));
        });
        int status;
        using (var session = new GameSession(options)) status = Desktop.Program.RunHeadless(session);

        if (status != 0 || samples.Count < 3)
        {
            Console.WriteLine($"soak: the run ended early (status {status}, {options.Autoplay.LevelsCompleted} levels)");
            return 1;
        }
        var second = samples.Find(s => s.Round == 2);
        var last = samples[^1];
        var resident = last.ResidentMb - second.ResidentMb;
        var heap = last.HeapMb - second.HeapMb;
        var leakedScenes = samples.Max(s => s.ScenesAlive);
        var ok = resident <= ResidentGrowthLimitMb && heap <= HeapGrowthLimitMb && leakedScenes == 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {options.Autoplay.LevelsCompleted} levels; from round 2 to round {last.Round}: resident {resident:+0.0;-0.0;0.0} MB (limit {ResidentGrowthLimitMb}), " +
            $"managed heap {heap:+0.00;-0.00;0.00} MB (limit {HeapGrowthLimitMb}), unloaded scenes reachable at most {leakedScenes} (limit 0): {(ok ? "ok" : "FAILED")}"));
        return ok ? 0 : 1;
    }

    private static Sample Measure(int round, List<WeakReference<Scene>> scenes, Scene active)
    {
        // Aggressive also hands the freed pages back to the system, so what stays resident is
        // what is in use, not what the collector happened to keep committed from the last load.
        for (var i = 0; i < 2; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        var heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        var alive = 0;
        scenes.RemoveAll(w => !w.TryGetTarget(out _));
        foreach (var w in scenes)
            if (w.TryGetTarget(out var s) && s != active) alive++;
        using var self = Process.GetCurrentProcess();
        return new Sample(round, self.WorkingSet64 / 1048576.0, heap, alive);
    }
}
