using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Rickshaw.Game.LevelPlay;

namespace Rickshaw.Harness;

/// <summary>
/// Kills the game while it plays, again and again, and checks the save each time. The game runs
/// as a player's would (its own process, the autopilot at the wheel, one save folder throughout)
/// and is killed with SIGKILL at a random moment, then started again on the same save. From an
/// empty save the autopilot's progress is fully determined by the levels it has completed, k:
/// "Coins" 500·k, "CurrentLevel" k mod 12, "LevelLock" min(k, 12). After every kill the save must
/// read back (never set aside as unreadable), match those for some k, and k must never go down.
/// Then the same with the kill placed exactly on each of the first renames the save makes
/// (strace's fault injection), where a save written in several steps would show a half-paid level.
/// </summary>
public sealed class KillHarness : IHarness
{
    private const int Levels = 12;

    public string Name => "kill";
    public string Description => "--kills N (200) --seed S (1): SIGKILL autoplay at random moments and between writes; the save stays whole and never goes back";

    private static string GameDll => typeof(Desktop.Program).Assembly.Location;

    public int Run(string[] args)
    {
        var kills = Options.Int(args, "--kills", 200);
        var seed = Options.Int(args, "--seed", 1);
        var folder = Directory.CreateTempSubdirectory("rickshaw-kill-").FullName;
        try
        {
            var failures = RandomKills(kills, seed, Path.Combine(folder, "random"));
            failures += InjectedKills(Path.Combine(folder, "injected"));
            Console.WriteLine(failures == 0 ? "kill: ok" : $"kill: {failures} FAILED");
            return failures == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int RandomKills(int kills, int seed, string saves)
    {
        var random = new Random(seed);
        var completed = 0;
        var failures = 0;
        var clock = Stopwatch.StartNew();
        for (var kill = 1; kill <= kills; kill++)
        {
            // From the first log line to well into a level, and now and then right at the start.
            var after = TimeSpan.FromMilliseconds(random.Next(0, 10) == 0 ? random.Next(0, 150) : random.Next(150, 2500));
            // A quota far beyond what a run lives to reach: every run ends by the kill.
            using (var game = Start(saves, "dotnet", [GameDll, .. GameArgs(saves, levels: 100_000)]))
            {
                if (game.WaitForExit(after)) Console.WriteLine($"kill {kill}: the game ended by itself before {after.TotalMilliseconds:F0} ms (status {game.ExitCode})");
                else game.Kill();
                game.WaitForExit();
            }
            if (Check(saves, ref completed) is { } problem)
            {
                failures++;
                Console.WriteLine($"kill {kill} after {after.TotalMilliseconds:F0} ms: {problem}");
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"random kills: {kills} SIGKILLs in {clock.Elapsed.TotalSeconds:F0} s, seed {seed}; {completed} levels completed across them; {failures} bad saves"));
        return failures;
    }

    /// <summary>strace kills the game at its n-th rename: exactly between one save and the next.</summary>
    private static int InjectedKills(string folder)
    {
        if (!OnPath("strace"))
        {
            Console.WriteLine("injected kills: strace is not installed; skipped");
            return 0;
        }
        var failures = 0;
        const int renames = 8;
        for (var n = 1; n <= renames; n++)
        {
            var saves = Path.Combine(folder, n.ToString(CultureInfo.InvariantCulture));
            using (var game = Start(saves, "strace", ["-f", "-o", "/dev/null", "-e", $"inject=rename:signal=KILL:when={n}", "dotnet", GameDll, .. GameArgs(saves)]))
                game.WaitForExit();
            var completed = 0;
            if (Check(saves, ref completed) is { } problem)
            {
                failures++;
                Console.WriteLine($"kill at rename {n}: {problem}");
            }
            // Resumed, the run must finish its levels from where the kill left it.
            using (var again = Start(saves, "dotnet", [GameDll, .. GameArgs(saves)])) again.WaitForExit();
            if (Check(saves, ref completed) is { } after)
            {
                failures++;
                Console.WriteLine($"resumed after the kill at rename {n}: {after}");
            }
        }
        Console.WriteLine($"injected kills: killed at each of renames 1..{renames}, each resumed; {failures} bad saves");
        return failures;
    }

    private static string[] GameArgs(string saves, int levels = Levels) =>
        // Straight into the level the save names: the menu would let the autopilot choose a level
        // and so blur which state a save should be in.
        ["--headless", "--scene", "GamePlay", "--autoplay", "--quit-after-levels", levels.ToString(CultureInfo.InvariantCulture), "--save-dir", saves];

    private static Process Start(string saves, string program, string[] args)
    {
        Directory.CreateDirectory(saves);
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }

    /// <summary>Null when the save is whole, consistent and not behind <paramref name="completed"/>
    /// levels (which it then advances); else what is wrong.</summary>
    private static string? Check(string saves, ref int completed)
    {
        if (Directory.GetFiles(saves, "progress.json.corrupt-*").Length > 0) return "the save was set aside as unreadable";
        var path = Path.Combine(saves, "progress.json");
        if (!File.Exists(path)) return completed == 0 ? null : "the save is gone";
        Dictionary<string, int> values;
        try
        {
            values = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path)) ?? [];
        }
        catch (JsonException e)
        {
            return $"the save does not read back: {e.Message}";
        }
        var coins = values.GetValueOrDefault(ProgressKeys.Coins);
        var k = coins / Ui_Handler.LevelReward;
        var expected = (k * Ui_Handler.LevelReward, k % Levels, Math.Min(k, Levels));
        var actual = (coins, values.GetValueOrDefault(ProgressKeys.CurrentLevel), values.GetValueOrDefault(ProgressKeys.LevelLock));
        if (actual != expected) return $"coins, level and lock {actual} do not fit {k} levels completed (expected {expected})";
        if (k < completed) return $"the save went back from {completed} to {k} levels completed";
        completed = k;
        return null;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));
}
