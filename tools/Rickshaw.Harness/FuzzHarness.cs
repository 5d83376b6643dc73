/*
 * Spends a budget of frames on random play, cut into episodes that InputFuzz.Run plays one after
 * another, and merges their reports. A fault ends the run at once with status 1, whereas logged
 * component failures let it go on and turn the final status to 1.
 */
using System.Diagnostics;
using System.Globalization;

namespace Rickshaw.Harness;

/// <summary>The input fuzz at length: episodes of random play until the frames are used up.</summary>
public sealed class FuzzHarness : IHarness
{
    private const int EpisodeFrames = 20_000;

    public string Name => "fuzz";
    public string Description => "--frames N (1000000) --seed S (1) [--episode E]: random input across every scene, headless; --episode replays one";

    public int Run(string[] args)
    {
        var frames = Options.Int(args, "--frames", 1_000_000);
        var seed = Options.Int(args, "--seed", 1);
        var only = Options.Int(args, "--episode", -1);
        var clock = Stopwatch.StartNew();
        var scenes = new SortedSet<string>(StringComparer.Ordinal);
        var failures = new SortedSet<string>(StringComparer.Ordinal);
        var total = 0;
        // Rounds up so that a remainder gets an episode: 50,000 frames give 69,999 / 20,000 = 3
        // episodes, numbered 0 to 2, the last cut to 10,000 frames by the Math.Min below. Zero or
        // more in --episode runs that one alone.
        var episodes = only >= 0 ? [only] : Enumerable.Range(0, (frames + EpisodeFrames - 1) / EpisodeFrames);
        foreach (var episode in episodes)
        {
            var report = InputFuzz.Run(seed, episode, Math.Min(EpisodeFrames, frames - total));
            total += report.Frames;
            scenes.UnionWith(report.Scenes);
            // A set, so the same line logged in several episodes counts once.
            failures.UnionWith(report.ComponentFailures);
            if (report.Fault is not null)
            {
                Console.WriteLine($"fuzz: FAULT at {report.Fault}");
                Console.WriteLine($"replay: dotnet run -c Release --project tools/Rickshaw.Harness -- fuzz --seed {seed} --episode {episode}");
                return 1;
            }
        }
        foreach (var f in failures) Console.WriteLine($"component failure logged: {f}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fuzz: {total} frames in {clock.Elapsed.TotalSeconds:F0} s, seed {seed}, scenes {string.Join(", ", scenes)}; no fault; {failures.Count} distinct component failures logged"));
        return failures.Count == 0 ? 0 : 1;
    }
}
