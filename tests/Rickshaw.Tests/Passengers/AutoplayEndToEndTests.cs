using Rickshaw.Desktop;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform;
using Rickshaw.Platform.Storage;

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
}
