using Rickshaw.Desktop;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Storage;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.Passengers;

/// <summary>The program run headless under the autopilot, as from the command line.</summary>
public sealed class AutoplayEndToEndTests : IDisposable
{
    private readonly string _saveDir = Path.Combine(Path.GetTempPath(), $"rickshaw-autoplay-test-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_saveDir)) Directory.Delete(_saveDir, recursive: true);
    }

    private (int Status, LaunchOptions Options) Play(params string[] args)
    {
        var options = LaunchOptions.Parse([.. args, "--headless", "--save-dir", _saveDir]);
        using var session = new GameSession(options);
        return (Program.RunHeadless(session), options);
    }

    [Fact]
    public void From_an_empty_save_the_autopilot_plays_all_twelve_levels()
    {
        // The game-time limit turns a stuck autopilot into a failure rather than a hang.
        var (status, options) = Play("--autoplay", "--quit-after-levels", "12", "--seconds", "3000");
        Assert.Equal(0, status);
        Assert.Equal(12, options.Autoplay.LevelsCompleted);
        Assert.Equal(Enumerable.Range(0, 12), options.Autoplay.Results.Select(r => r.Level));
        Assert.All(options.Autoplay.Results, r => Assert.True(r.Completed && r.TimeLeft > 0));
        // What the player keeps, read back from the save folder.
        var saved = new ProgressStore(_saveDir);
        Assert.Equal(6000, saved.GetInt(ProgressKeys.Coins));
        Assert.Equal(0, saved.GetInt(ProgressKeys.CurrentLevel));
        Assert.Equal(12, saved.GetInt(ProgressKeys.LevelLock));
    }

    [Fact]
    public void A_failed_level_ends_the_run_with_status_1_and_says_why()
    {
        var options = LaunchOptions.Parse(["--autoplay", "--quit-after-levels", "3", "--level", "4", "--seconds", "300", "--headless", "--save-dir", _saveDir]);
        var lines = new List<string>();
        options.Autoplay.Report = lines.Add;
        // A timer too short for any drive.
        options.AfterSceneLoad.Add(engine =>
        {
            foreach (var record in engine.ActiveScene!.FindComponent<GameManager>()!._levelHandler) record.Timer = 5;
        });
        using var session = new GameSession(options);
        var status = Program.RunHeadless(session);
        Assert.Equal(1, status);
        Assert.Equal(["level 4 failed: " + FailReason.OutOfTime], lines);
        Assert.Equal(0, new ProgressStore(_saveDir).GetInt(ProgressKeys.Coins));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(40)]
    public void At_a_slow_frame_rate_the_parking_gauge_is_gone_once_a_level_is_complete(int framesPerSecond)
    {
        // Slow frames run two physics steps now and then: the drop bay, destroyed in the first,
        // must not be felt in the second and bring the gauge back.
        for (var level = 0; level < 12; level++)
        {
            var options = LaunchOptions.Parse(["--autoplay", "--level", $"{level}", "--seconds", "600", "--seed", $"{level}", "--headless", "--save-dir", _saveDir]);
            using var session = new GameSession(options);
            session.Engine.Services = new HeadlessServices();
            session.Start();
            Ui_Handler? ui = null;
            while (!session.Finished && (ui = Ui_Handler.instance) is not { Complete_Pannel.ActiveSelf: true })
                session.Frame(1f / framesPerSecond);
            Assert.NotNull(ui);
            for (var i = 0; i < framesPerSecond / 2; i++)
            {
                session.Frame(1f / framesPerSecond);
                Assert.False(ui.ParkingImage.Object.ActiveInScene, $"level {level}: the parking gauge shows under the complete panel");
            }
        }
    }

    [Fact]
    public void The_autopilot_works_a_thirty_minute_shift_without_a_stall_and_its_summary_shows_what_was_saved()
    {
        const double shiftSeconds = 1800;
        var options = LaunchOptions.Parse(["--autoplay", "--mode", "1", "--seed", "5", "--seconds", (shiftSeconds + 5).ToString(),
            "--headless", "--save-dir", _saveDir]);
        var watch = new ShiftWatch.Record { EndAt = shiftSeconds };
        options.AfterSceneLoad.Add(engine => engine.ActiveScene!.CreateObject("ShiftWatch").AddComponent<ShiftWatch>().Log = watch);
        using var session = new GameSession(options);
        Assert.Equal(0, Program.RunHeadless(session));

        // The shift lasted until it was ended: the autopilot kept ahead of the clock and the tank.
        // (A delivery under way holds the clock for a moment.)
        Assert.InRange(Assert.Single(watch.EndedAt), shiftSeconds, shiftSeconds + 4);
        Assert.True(watch.Deliveries.Count >= 18, $"only {watch.Deliveries.Count} fares in half an hour");
        // Every fare was reached and delivered in a fair time: none out of reach, no stall.
        var gaps = watch.Deliveries.Zip(watch.Deliveries.Skip(1), (a, b) => b - a).Prepend(watch.Deliveries[0]).ToList();
        Assert.True(gaps.Max() < 180, $"a fare took {gaps.Max():F0} s");
        // The summary says what the save holds: every fare's pay went into the coins.
        Assert.Equal(watch.Deliveries.Count.ToString(), watch.Summary["Fares"]);
        Assert.Equal(watch.Saved[ProgressKeys.ShiftFares], watch.Deliveries.Count);
        Assert.Equal(watch.Saved[ProgressKeys.ShiftCoins].ToString("N0"), watch.Summary["Coins"]);
        Assert.Equal(watch.Saved[ProgressKeys.ShiftCoins], watch.Saved[ProgressKeys.Coins]);
        Assert.Equal(Rickshaw.Game.LevelPlay.ShiftSummary.NewBest, watch.Summary["Best"]);
    }

    /// <summary>Notes the game time of every delivery of a shift, ends the shift on the clock at a
    /// set time, and notes what its summary panel and the save say then.</summary>
    private sealed class ShiftWatch : Component
    {
        public sealed class Record
        {
            public double EndAt;
            public List<double> Deliveries { get; } = new();
            public List<double> EndedAt { get; } = new();
            public Dictionary<string, string> Summary { get; } = new();
            public Dictionary<string, int> Saved { get; } = new();
        }

        public Record Log = null!;
        private int _fares;
        private bool _ended;

        protected internal override void AfterEachFrame()
        {
            if (GameManager.instance is not { } gm || gm.Scene != Scene || Ui_Handler.instance is not { } ui) return;
            var now = Time.GameSeconds;
            if (gm.ShiftFares > _fares)
            {
                _fares = gm.ShiftFares;
                Log.Deliveries.Add(now);
            }
            // Once: the autopilot starts a new shift from the summary, and that one runs on.
            if (now >= Log.EndAt && Log.EndedAt.Count == 0 && gm.ShiftClock > 0.5f) gm.ShiftClock = 0.5f;
            if (_ended || !ui.Shift_Pannel.ActiveSelf) return;
            _ended = true;
            Log.EndedAt.Add(now);
            var card = ui.Shift_Pannel.FindChild("Card")!;
            foreach (var name in new[] { "Fares", "Coins", "Best" }) Log.Summary[name] = card.FindChild(name)!.GetComponent<TextLabel>()!.Text;
            foreach (var key in new[] { ProgressKeys.Coins, ProgressKeys.ShiftFares, ProgressKeys.ShiftCoins }) Log.Saved[key] = Engine.Store.GetInt(key);
        }
    }
}
