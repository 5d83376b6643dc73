using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Rickshaw.Desktop;

namespace Rickshaw.Bench;

/// <summary>
/// Start-up: from starting a process to its first frame on screen, the game's title against an
/// empty raylib window of the same size, runs alternated so a busy machine slows both alike. Each
/// run is a fresh process (the runtime, the assemblies, the window, the fonts, the first scene);
/// the time ends when the child says its first frame is presented. The game runs its program's
/// whole start (options, data check, save folder) with the player's window settings; the empty
/// window opens with the same size and flags.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const int Runs = 10;
    private const double TargetRatio = 1.5;
    private const string FirstFrame = "first frame";

    public string Name => "startup";
    public string Description => $"process start to the first drawn title frame, against an empty 1280x720 raylib window, {Runs} runs each (target <= {TargetRatio}x)";

    public int Run(string[] args)
    {
        var game = new List<double>();
        var empty = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            game.Add(TimeChild("game"));
            empty.Add(TimeChild("empty"));
        }
        if (game.Contains(double.NaN) || empty.Contains(double.NaN))
        {
            Console.Error.WriteLine("startup: a child did not show its first frame (no display? run under xvfb-run)");
            return 1;
        }
        var gameMedian = Median(game);
        var emptyMedian = Median(empty);
        var ratio = gameMedian / emptyMedian;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup: game title {gameMedian:F0} ms (runs {string.Join(" ", game.Select(t => t.ToString("F0", CultureInfo.InvariantCulture)))})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"         empty window {emptyMedian:F0} ms (runs {string.Join(" ", empty.Select(t => t.ToString("F0", CultureInfo.InvariantCulture)))})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"         {ratio:F2}x the empty window (target <= {TargetRatio}x)"));
        var met = ratio <= TargetRatio;
        Summary.Print("start-up to the first title frame", string.Create(CultureInfo.InvariantCulture, $"{gameMedian:F0} ms, {ratio:F2}x empty window"),
            $"<= {TargetRatio}x", met);
        return met ? 0 : 1;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>Milliseconds from starting the child to its word that the first frame is up; NaN if it never says so.</summary>
    private static double TimeChild(string what)
    {
        var host = Environment.ProcessPath!;
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(typeof(StartupBenchmark).Assembly.Location);
        foreach (var a in (string[])["startup", "--child", what]) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var elapsed = double.NaN;
        while (child.StandardOutput.ReadLine() is { } line)
            if (line == FirstFrame && double.IsNaN(elapsed)) elapsed = clock.Elapsed.TotalMilliseconds;
        child.WaitForExit();
        return elapsed;
    }

    /// <summary>One timed run, in a process of its own; the program's entry hands it over before
    /// anything else, so both kinds of run start alike.</summary>
    public static int Child(string what) => what == "empty" ? EmptyWindow() : GameTitle();

    // Kept apart from the game's run so that compiling it loads none of the game's assemblies.
    private static int EmptyWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flags the player's window opens with (the window settings' defaults).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, WindowHost.Title);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Say();
        Raylib.CloseWindow();
        return 0;
    }

    // The program as the player starts it, data check and all, on a save folder of its own.
    private static int GameTitle()
    {
        var saveDir = Path.Combine(Path.GetTempPath(), $"rickshaw-startup-{Environment.ProcessId}");
        try
        {
            return Rickshaw.Desktop.Program.Run(["--save-dir", saveDir, "--frames", "1"], _ => Say());
        }
        finally
        {
            try { Directory.Delete(saveDir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Say()
    {
        Console.WriteLine(FirstFrame);
        Console.Out.Flush();
    }
}
