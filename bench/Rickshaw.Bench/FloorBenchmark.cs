using System.Globalization;
using Rickshaw.Desktop;
using Rickshaw.Desktop.Rendering;

namespace Rickshaw.Bench;

/// <summary>
/// The gameplay frame against its floor. In the real 1280x720 window, level 3 in play (engine
/// started, throttle held): a stretch of game frames is timed while what each drew is recorded
/// (the moving parts' geometry, ribbons, camera poses; the static meshes, the minimap pass and the
/// HUD as they stand), then the same stretch is drawn again from the recording with nothing else:
/// no engine frame, no layout, no scene walk. Stretches alternate, so a busy machine slows both
/// alike. The frame's own work is timed (from its start to the presented picture), not the gaps.
/// </summary>
public sealed class FloorBenchmark : IBenchmark
{
    private const int WarmupFrames = 300;
    private const int StretchFrames = 200;
    private const int Stretches = 3;
    private const double TargetRatio = 1.05;

    public string Name => "floor";
    public string Description => $"gameplay frame against a replay of its own draw list, {Stretches} alternated stretches of {StretchFrames} frames (target <= {TargetRatio}x)";

    public int Run(string[] args)
    {
        var saveDir = Path.Combine(Path.GetTempPath(), $"rickshaw-floor-{Environment.ProcessId}");
        var options = LaunchOptions.Parse(["--level", "3", "--save-dir", saveDir]);
        options.AfterSceneLoad.Add(engine =>
        {
            engine.ActiveScene!.CreateObject("BenchStage").AddComponent<GameplayBenchmark.StageSetter>().Stage = GameplayBenchmark.Stage.Play;
            engine.Input.Source = new GameplayBenchmark.Throttle(engine.Input.Source);
        });
        using var session = new GameSession(options);
        var replay = new Replay(session);
        var host = new WindowHost(session, new WindowSettings(TargetFps: 0, VSync: false, Resizable: false, AdaptiveResolution: false), null)
        {
            Replay = replay,
        };
        var status = host.Run();
        try { Directory.Delete(saveDir, recursive: true); }
        catch (IOException) { }
        if (status != 0) return status;
        if (replay.Game.Count == 0 || replay.Floor.Count == 0)
        {
            Console.Error.WriteLine("floor: nothing was measured");
            return 1;
        }
        var game = Median(replay.Game);
        var floor = Median(replay.Floor);
        var ratio = game / floor;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"floor: level 3 in play, {replay.Game.Count} game frames and {replay.Floor.Count} replayed, in {Stretches} alternated stretches"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  game frame median {game:F2} ms, its draw list replayed {floor:F2} ms: {ratio:F2}x (target <= {TargetRatio}x)"));
        var met = ratio <= TargetRatio;
        Summary.Print("gameplay frame against its floor", string.Create(CultureInfo.InvariantCulture, $"{game:F2} / {floor:F2} ms, {ratio:F2}x"),
            $"<= {TargetRatio}x", met);
        return met ? 0 : 1;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>Warm-up, then stretches: game frames recorded and timed, the same frames replayed
    /// and timed; then the game is told to quit.</summary>
    private sealed class Replay(GameSession session) : IFrameReplay
    {
        private readonly List<CollectedFrame> _recorded = new(StretchFrames);
        private int _warmup = WarmupFrames;
        private int _replayAt = -1;
        private int _stretches;

        public List<double> Game { get; } = new();
        public List<double> Floor { get; } = new();

        public CollectedFrame? NextReplay() => _replayAt >= 0 ? _recorded[_replayAt] : null;

        public void Shown(double workedSeconds, bool replayed, FrameDrawer drawer)
        {
            if (_warmup > 0)
            {
                _warmup--;
                return;
            }
            if (replayed)
            {
                Floor.Add(workedSeconds * 1000);
                if (++_replayAt < _recorded.Count) return;
                _replayAt = -1;
                _recorded.Clear();
                if (++_stretches == Stretches) session.Engine.Services.Quit();
                return;
            }
            Game.Add(workedSeconds * 1000);
            _recorded.Add(drawer.SaveCollected());
            if (_recorded.Count == StretchFrames) _replayAt = 0;
        }
    }
}
