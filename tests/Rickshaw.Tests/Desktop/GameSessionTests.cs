/*
 * Runs whole game sessions from test code. Most tests build a GameSession from LaunchOptions, call
 * Start once and, where frames matter, step it with Frame at a sixtieth of a second until Finished
 * turns true. Results are read from the engine, its store or the save folder. A test that needs a
 * scene of its own passes a callback that registers it by name, and Scene in the options picks the
 * one to start in.
 */
using Rickshaw.Desktop;
using Rickshaw.Platform;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Desktop;

public class GameSessionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases never share a folder, while
    /// sessions within one case share its saves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"rickshaw-session-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Loads "Second" from its first frame, so a run sees two loads.</summary>
    private sealed class LoadNext : Component
    {
        /// <summary>
        /// Only "First" holds this component and "Second" is empty, so the chain stops after two
        /// loads.
        /// </summary>
        protected internal override void EachFrame() => Engine.Scenes.Load("Second");
    }

    /// <summary>Fails every frame, as a component with a fault would.</summary>
    private sealed class Faulty : Component
    {
        protected internal override void EachFrame() => throw new InvalidOperationException("the seat anchor is gone");
    }

    [Fact]
    public void A_component_fault_writes_one_report_beside_the_log_that_lets_it_be_replayed()
    {
        // Five frames make the component fail repeatedly, which is what gives the single report
        // below its meaning.
        var options = new LaunchOptions { Scene = "Broken", SaveDir = _folder, Frames = 5, Seed = 4242 };
        using var session = new GameSession(options, scenes => scenes.Add(new SceneEntry("Broken", s => s.CreateObject("rig").AddComponent<Faulty>())));
        session.Engine.Log.Warning("the log line just before the fault");

        session.Start();
        while (!session.Finished) session.Frame(1f / 60);

        // Assert.Single fails on none as well as on several, and returns the one path for the
        // checks that follow.
        var report = Assert.Single(Directory.GetFiles(_folder, "crash-*.txt"));
        Assert.Equal(report, session.Engine.CrashReports!.WrittenPath);
        var text = File.ReadAllText(report);
        Assert.Contains($"Rickshaw Rounds {GameVersion.Text}", text);
        Assert.Contains("system: ", text);
        Assert.Contains("InvalidOperationException: the seat anchor is gone", text);
        Assert.Contains("scene Broken", text);
        Assert.Contains("seed 4242", text);
        Assert.Contains("level 0", text);
        Assert.Contains("the log line just before the fault", text);
        Assert.Contains("failed each frame", text); // the log's own line for the fault

        // A fault that ends the program gets its own report, next to the first.
        Assert.Equal(GameSession.CrashedStatus, session.Crashed(new OutOfMemoryException("drawing")));
        Assert.Equal(2, Directory.GetFiles(_folder, "crash-*.txt").Length);
    }

    [Fact]
    public void Hooks_run_after_every_scene_load_with_the_new_scene_active()
    {
        var options = new LaunchOptions { Scene = "First", SaveDir = _folder, Frames = 3 };
        var seen = new List<string>();
        // The name is read inside the hook, so a hook run before the switch would record the old
        // scene or fail on null.
        options.AfterSceneLoad.Add(engine => seen.Add(engine.ActiveScene!.Name));
        using var session = new GameSession(options, scenes =>
        {
            scenes.Add(new SceneEntry("First", s => s.CreateObject("loader").AddComponent<LoadNext>()));
            scenes.Add(new SceneEntry("Second", _ => { }));
        });

        session.Start();
        while (!session.Finished) session.Frame(1f / 60);

        Assert.Equal(["First", "Second"], seen);
        // The frame limit counts across scene loads: the switch to "Second" does not restart it.
        Assert.Equal(3, session.FramesRun);
    }

    [Fact]
    public void A_run_ends_after_its_game_seconds_or_when_the_game_quits()
    {
        // Half a second at 1/60 a frame is 30 frames.
        using (var timed = new GameSession(new LaunchOptions { Scene = "Showcase", SaveDir = _folder, Seconds = 0.5 }))
        {
            timed.Start();
            while (!timed.Finished) timed.Frame(1f / 60);
            Assert.Equal(30, timed.FramesRun);
        }

        // With neither Frames nor Seconds given, the session is still running after a frame, and
        // Quit ends it without another one.
        using var quitting = new GameSession(new LaunchOptions { Scene = "Showcase", SaveDir = _folder });
        quitting.Start();
        quitting.Frame(1f / 60);
        Assert.False(quitting.Finished);
        quitting.Engine.Services.Quit();
        Assert.True(quitting.Finished);
    }

    [Fact]
    public void A_seed_makes_the_random_numbers_repeat()
    {
        int[] Draws()
        {
            using var session = new GameSession(new LaunchOptions { SaveDir = _folder, Seed = 42 });
            // ToArray makes the draws while the session is still open; a lazy sequence would run
            // after its disposal.
            return Enumerable.Range(0, 8).Select(_ => session.Engine.Random.Range(0, 1000)).ToArray();
        }

        // Each call builds a fresh session, so the second sequence starts again from the seed.
        Assert.Equal(Draws(), Draws());
    }

    [Theory]
    // --level, --mode, the mode saved before: the level and mode played
    [InlineData(7, null, 1, 7, 0)]    // a level asked for by number is a story level
    [InlineData(null, 1, 0, 0, 1)]
    [InlineData(4, 1, 0, 4, 1)]
    [InlineData(null, 0, 1, 0, 0)]
    public void A_level_or_mode_option_saves_them_and_starts_in_the_gameplay_scene(int? level, int? mode, int savedMode,
        int levelPlayed, int modePlayed)
    {
        // This session is disposed at the end of the statement, before the next opens the same
        // folder. In the first row it leaves Mode 1 behind, and asking for level 7 must turn that
        // into Mode 0 with CurrentLevel 7.
        using (var before = new GameSession(new LaunchOptions { SaveDir = _folder })) before.Engine.Store.SetInt("Mode", savedMode);
        using var session = new GameSession(new LaunchOptions { SaveDir = _folder, Level = level, Mode = mode });
        session.Start();

        Assert.Equal(levelPlayed, session.Engine.Store.GetInt("CurrentLevel"));
        Assert.Equal(modePlayed, session.Engine.Store.GetInt("Mode"));
        Assert.Equal("GamePlay", session.Engine.ActiveScene!.Name);
    }
}
