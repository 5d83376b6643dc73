using System.Globalization;
using Rickshaw.Desktop;
using Rickshaw.Desktop.Rendering;

namespace Rickshaw.Bench;

/// <summary>
/// The gameplay frame against its floor. In the real 1280x720 window, level 3 in play (engine
/// started, throttle held): a stretch of game frames is timed while every raylib call each of them
/// makes is written down (meshes and the vertex data sent for the moving parts, ribbons, the
/// minimap pass, the HUD's shapes and texts), then the same stretch is replayed as a bare loop of
/// those calls: no engine frame, no layout, no scene walk, no culling, no text measuring.
/// Stretches alternate, so a busy machine slows both alike. The frame's own work is timed (from its
/// start to the presented picture), not the gaps.
/// </summary>
public sealed class FloorBenchmark : IBenchmark
{
    private const int WarmupFrames = 300;
    private const int StretchFrames = 20;
    private const int Stretches = 30;
    private const double TargetRatio = 1.05;

    public string Name => "floor";
    public string Description => $"gameplay frame against a bare replay of its own raylib calls, {Stretches} alternated stretches of {StretchFrames} frames (target <= {TargetRatio}x)";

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
        var drawing = new RecordingGfx();
        Replay replay = null!;
        var host = new WindowHost(session, new WindowSettings(TargetFps: 0, VSync: false, Resizable: false, AdaptiveResolution: false), null)
        {
            Drawing = drawing,
            WrapFrame = game => replay = new Replay(session, game, drawing),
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
            $"  game frame median {game:F2} ms (p10 {Percentile(replay.Game, 0.1):F2}, p90 {Percentile(replay.Game, 0.9):F2}), " +
            $"its raylib calls replayed {floor:F2} ms (p10 {Percentile(replay.Floor, 0.1):F2}, p90 {Percentile(replay.Floor, 0.9):F2}): " +
            $"{ratio:F3}x (target <= {TargetRatio}x)"));
        var met = ratio <= TargetRatio;
        Summary.Print("gameplay frame against its floor", string.Create(CultureInfo.InvariantCulture, $"{game:F2} / {floor:F2} ms, {ratio:F3}x"),
            $"<= {TargetRatio}x", met);
        return met ? 0 : 1;
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double share)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * share))];
    }

    /// <summary>Warm-up, then stretches: game frames recorded and timed, the same frames replayed
    /// and timed; then the game is told to quit. A stretch during which a mesh or texture was let
    /// go (the town's statics merged again) cannot be replayed and is recorded afresh. It wraps the
    /// game's frame: a replayed frame neither updates nor draws the game.</summary>
    private sealed class Replay(GameSession session, IWindowFrame game, RecordingGfx drawing) : IWindowFrame
    {
        private readonly DrawRecording[] _recorded = Enumerable.Range(0, StretchFrames).Select(_ => new DrawRecording()).ToArray();
        private readonly List<double> _stretchGame = new(StretchFrames);
        private int _warmup = WarmupFrames;
        private int _recordedCount;
        private int _replayAt = -1;
        private int _stretches;

        public List<double> Game { get; } = new();
        public List<double> Floor { get; } = new();

        private bool Replaying => _replayAt >= 0;

        public void Update(float seconds, int width, int height)
        {
            if (Replaying) return;
            if (_warmup == 0 && _recordedCount < StretchFrames) drawing.Record(_recorded[_recordedCount]);
            game.Update(seconds, width, height);
        }

        public void Draw()
        {
            if (Replaying) drawing.Replay(_recorded[_replayAt]);
            else game.Draw();
        }

        public void Shown(double workedSeconds)
        {
            if (drawing.Recording is { } recorded)
            {
                recorded.Seal();
                drawing.Recording = null;
            }
            if (Replaying)
            {
                Floor.Add(workedSeconds * 1000);
                if (++_replayAt < _recordedCount) return;
                _replayAt = -1;
                _recordedCount = 0;
                if (++_stretches == Stretches) session.Engine.Services.Quit();
                return;
            }
            game.Shown(workedSeconds);
            if (_warmup > 0)
            {
                _warmup--;
                return;
            }
            _stretchGame.Add(workedSeconds * 1000);
            if (++_recordedCount < StretchFrames) return;
            if (_recorded.All(drawing.StillDrawable))
            {
                Game.AddRange(_stretchGame);
                _replayAt = 0;
            }
            else _recordedCount = 0;
            _stretchGame.Clear();
        }
    }
}
