using System.Diagnostics;
using System.Globalization;
using Rickshaw.Desktop;

namespace Rickshaw.Bench;

/// <summary>
/// The whole story headless under the autopilot, from an empty save: all twelve levels, menu and
/// level 0's intro included. Reports game seconds per wall second, and how much of each level's
/// timer the autopilot left.
/// </summary>
public sealed class AutoplayBenchmark : IBenchmark
{
    private const int Levels = 12;
    private const double TargetRatio = 200;

    public string Name => "autoplay";
    public string Description => $"headless autoplay of all {Levels} levels, game seconds per wall second (target >= {TargetRatio})";

    public int Run(string[] args)
    {
        var saveDir = Path.Combine(Path.GetTempPath(), $"rickshaw-autoplay-{Environment.ProcessId}");
        var options = LaunchOptions.Parse(["--headless", "--autoplay", "--quit-after-levels",
            Levels.ToString(CultureInfo.InvariantCulture), "--save-dir", saveDir]);
        int status;
        double gameSeconds;
        var clock = Stopwatch.StartNew();
        using (var session = new GameSession(options))
        {
            status = Desktop.Program.RunHeadless(session);
            gameSeconds = session.Engine.Time.GameSeconds;
        }
        var wall = clock.Elapsed.TotalSeconds;
        try { Directory.Delete(saveDir, recursive: true); }
        catch (IOException) { }

        var run = options.Autoplay;
        foreach (var r in run.Results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {r.Level,2}: {(r.Completed ? "completed" : "failed   ")} timer {r.Timer,5:F0} s, left {r.TimeLeft,5:F1} s ({r.ShareLeft:P0})"));
        var ratio = gameSeconds / wall;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: {run.LevelsCompleted}/{Levels} levels, {gameSeconds:F0} s of game time in {wall:F1} s of wall time: {ratio:F0} game s per wall s (target >= {TargetRatio})"));
        if (status != 0 || run.LevelsCompleted != Levels) return 1;
        return ratio >= TargetRatio ? 0 : 1;
    }
}
