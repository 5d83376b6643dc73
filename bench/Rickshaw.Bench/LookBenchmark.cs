using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Rickshaw.Bench;

/// <summary>
/// What the game's look costs: the gameplay frame (the gameplay benchmark, level 3 in play at
/// 1280×720) at the high and the low graphics quality, side by side in one run with the same frame
/// of the commit before shadows, sky and facades came (a build of it in a folder of its own).
/// Each round runs the three in turn, each in a process of its own, the order turning each round
/// so a machine getting busier or quieter meanwhile weighs on all of them alike; the figures are
/// the medians of the rounds' medians.
/// </summary>
public sealed partial class LookBenchmark : IBenchmark
{
    /// <summary>The commit the look is measured against.</summary>
    public const string BaselineCommit = "62c919c";
    private const double HighTarget = 1.15;
    // The low quality draws what the baseline drew; this much is the noise of a shared machine.
    private const double LowTarget = 1.03;

    public string Name => "look";
    public string Description =>
        $"gameplay frame at high and low quality against commit {BaselineCommit}'s, side by side (targets high <= {HighTarget}x, low <= {LowTarget}x); " +
        "options: --baseline DIR (a Release build of that commit; made with git worktree and dotnet build when not given), --rounds N, --frames N";

    public int Run(string[] args)
    {
        string? baseline = null;
        var rounds = 3;
        var frames = 600;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--baseline": baseline = args[i + 1]; break;
                case "--rounds": rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"look: unknown option {args[i]}");
                    return 2;
            }
        }
        baseline ??= MakeBaseline();
        if (baseline is null) return 1;
        var baselineBench = Path.Combine(baseline, "bench", "Rickshaw.Bench", "bin", "Release", "net10.0", "Rickshaw.Bench.dll");
        if (!File.Exists(baselineBench))
        {
            Console.Error.WriteLine($"look: no Release build of the benchmarks at {baselineBench}");
            return 2;
        }
        var self = typeof(LookBenchmark).Assembly.Location;
        (string Name, string Bench, string[] Extra)[] runs =
        [
            ($"commit {BaselineCommit}", baselineBench, []),
            ("high quality", self, ["--quality", "high"]),
            ("low quality", self, ["--quality", "low"]),
        ];
        var medians = runs.Select(_ => new List<double>()).ToArray();
        for (var round = 0; round < rounds; round++)
        {
            for (var k = 0; k < runs.Length; k++)
            {
                var r = (k + round) % runs.Length;
                var median = Gameplay(runs[r].Bench, [.. runs[r].Extra, "--frames", frames.ToString(CultureInfo.InvariantCulture)]);
                if (median is null) return 1;
                medians[r].Add(median.Value);
                Console.WriteLine($"round {round + 1}: {runs[r].Name} median {median:F2} ms");
            }
        }
        var figures = medians.Select(Median).ToArray();
        var high = figures[1] / figures[0];
        var low = figures[2] / figures[0];
        Console.WriteLine($"gameplay frame, median of {rounds} rounds of {frames} frames: commit {BaselineCommit} {figures[0]:F2} ms, " +
                          $"high {figures[1]:F2} ms ({high:F3}x), low {figures[2]:F2} ms ({low:F3}x)");
        var met = high <= HighTarget && low <= LowTarget;
        Summary.Print("look's cost: high, low against the frame before", $"{high:F3}x, {low:F3}x", $"<= {HighTarget}x, <= {LowTarget}x", met);
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    [GeneratedRegex(@"frame time: median (\d+(?:\.\d+)?) ms")]
    private static partial Regex MedianLine();

    /// <summary>One run of the gameplay benchmark of <paramref name="bench"/>; its median frame time in ms.</summary>
    private static double? Gameplay(string bench, string[] options)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
        start.ArgumentList.Add(bench);
        start.ArgumentList.Add("gameplay");
        foreach (var option in options) start.ArgumentList.Add(option);
        using var child = Process.Start(start)!;
        double? median = null;
        while (child.StandardOutput.ReadLine() is { } line)
            if (MedianLine().Match(line) is { Success: true } m) median = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        child.WaitForExit();
        if (median is null) Console.Error.WriteLine($"look: the gameplay benchmark of {bench} gave no median (exit status {child.ExitCode})");
        return median;
    }

    /// <summary>A Release build of the baseline commit in a worktree of this repository, made once and kept.</summary>
    private static string? MakeBaseline()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"rickshaw-look-baseline-{BaselineCommit}");
        if (!Directory.Exists(folder))
        {
            var repo = Path.GetDirectoryName(typeof(LookBenchmark).Assembly.Location)!;
            if (!Run("git", repo, "worktree", "add", "--detach", folder, BaselineCommit)) return null;
        }
        return Run("dotnet", folder, "build", "-c", "Release", "RickshawRounds.slnx") ? folder : null;
    }

    private static bool Run(string program, string folder, params string[] args)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) Console.Error.WriteLine($"look: {program} {string.Join(' ', args)} failed in {folder}");
        return process.ExitCode == 0;
    }
}
