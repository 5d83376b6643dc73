using System.Diagnostics;
using System.Globalization;
using Rickshaw.Desktop;

namespace Rickshaw.Bench;

/// <summary>
/// How evenly frames reach the screen as a player's game runs them: the autopilot plays from
/// level 1 on in a 1280×720 window with the player's default settings (the 60 frames a second
/// cap among them) for three minutes. Every stretch between two presents is timed; the frames
/// that load a scene, and the one after (which puts its meshes on the graphics card), are counted
/// apart. Prints, minute by minute, the frames over 20 ms (a frame late by more than a sixth of
/// the next), then the frames over 33 ms (a whole frame skipped) and the longest frame.
/// </summary>
public sealed class PacingBenchmark : IBenchmark
{
    private const double LateMs = 20, SkippedMs = 33;
    private const int LatePerMinuteTarget = 10;

    public string Name => "pacing";
    public string Description =>
        $"autopilot play in a 1280x720 window at the default settings for 3 minutes: frames over {LateMs} ms a minute and over {SkippedMs} ms outside scene loads " +
        $"(targets <= {LatePerMinuteTarget} a minute, none); options: --minutes M, --size WxH";

    public int Run(string[] args)
    {
        var minutes = 3;
        var (width, height) = (1280, 720);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--minutes": minutes = LaunchOptions.Whole("--minutes", args[i + 1], 1, 60); break;
                case "--size":
                    var parts = args[i + 1].Split('x');
                    (width, height) = (LaunchOptions.Whole("--size", parts[0], 320, 7680), LaunchOptions.Whole("--size", parts[^1], 200, 4320));
                    break;
                default:
                    Console.Error.WriteLine($"pacing: unknown option {args[i]}");
                    return 2;
            }
        }
        var saveDir = Directory.CreateTempSubdirectory("rickshaw-pacing-").FullName;
        try
        {
            return Measure(minutes, width, height, saveDir);
        }
        finally
        {
            Directory.Delete(saveDir, recursive: true);
        }
    }

    private static int Measure(int minutes, int width, int height, string saveDir)
    {
        var options = LaunchOptions.Parse(["--autoplay", "--level", "1", "--save-dir", saveDir]);
        var loading = 2;
        options.AfterSceneLoad.Add(_ => loading = 2);
        using var session = new GameSession(options);
        var late = new int[minutes];
        var skipped = 0;
        var loads = 0;
        var longest = 0.0;
        var longestAt = 0.0;
        var frames = 0;
        var intervals = new List<double>(minutes * 60 * 70);
        Stopwatch? clock = null;
        var last = 0L;
        var host = new WindowHost(session, new WindowSettings(width, height), null)
        {
            FrameShown = _ =>
            {
                var now = Stopwatch.GetTimestamp();
                if (clock is null)
                {
                    clock = Stopwatch.StartNew();
                    last = now;
                    return;
                }
                var ms = (now - last) * 1000.0 / Stopwatch.Frequency;
                last = now;
                if (loading > 0)
                {
                    loading--;
                    loads++;
                    return;
                }
                var minute = (int)clock.Elapsed.TotalMinutes;
                if (minute >= minutes)
                {
                    session.Engine.Services.Quit();
                    return;
                }
                frames++;
                intervals.Add(ms);
                if (ms > LateMs) late[minute]++;
                if (ms > SkippedMs) skipped++;
                if (ms > longest) (longest, longestAt) = (ms, clock.Elapsed.TotalSeconds);
            },
        };
        var status = host.Run();
        if (status != 0 || clock is null) return status == 0 ? 1 : status;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames in {clock.Elapsed.TotalSeconds:F0} s at {width}x{height} ({frames / clock.Elapsed.TotalSeconds:F1} a second), {loads} frames of scene loads left out"));
        intervals.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"between presents: median {intervals[intervals.Count / 2]:F2} ms, p90 {intervals[intervals.Count * 9 / 10]:F2} ms, p99 {intervals[intervals.Count * 99 / 100]:F2} ms"));
        Console.WriteLine($"frames over {LateMs} ms, minute by minute: {string.Join(", ", late)}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames over {SkippedMs} ms: {skipped}; longest frame {longest:F1} ms, {longestAt:F0} s in"));
        var worstMinute = late.Max();
        var met = worstMinute <= LatePerMinuteTarget && skipped == 0;
        Summary.Print("frame pacing in play (frames over 20 ms a minute, over 33 ms)",
            string.Create(CultureInfo.InvariantCulture, $"{worstMinute}/min, {skipped} over 33 ms, longest {longest:F0} ms"),
            $"<= {LatePerMinuteTarget}/min, 0 over 33 ms", met);
        return 0;
    }
}
