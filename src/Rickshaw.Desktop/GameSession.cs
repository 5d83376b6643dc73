using Rickshaw.Content;
using Rickshaw.Content.Scenes;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Storage;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Desktop;

/// <summary>
/// One run of the game, whatever hosts it: the engine set up from the launch options (save
/// folder, log, store, scene list, seed, level), the first scene, the scene-load hooks, and the
/// test of whether the run is over.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly LaunchOptions _options;
    private readonly SaveFolderLock _folderLock;
    private readonly int _startScene;
    private Scene? _seen;

    /// <param name="extraScenes">Adds scenes after the game's own, for benchmarks and tests.</param>
    public GameSession(LaunchOptions options, Action<SceneLoader>? extraScenes = null)
    {
        _options = options;
        try
        {
            SaveFolderPath = SaveFolder.Resolve(options.SaveDir);
        }
        catch (SaveFolderError e)
        {
            throw new LaunchError(e.Message);
        }
        // Before anything in the folder is touched, the log included: a second copy leaves it as it is.
        try
        {
            _folderLock = SaveFolderLock.Take(SaveFolderPath);
        }
        catch (SaveFolderInUse e)
        {
            throw new LaunchError(e.Message);
        }
        var log = GameLog.ForSaveFolder(SaveFolderPath);
        // Saves go to the disk on a worker: a frame never waits for it.
        Engine = new Engine(new ProgressStore(SaveFolderPath, log, inBackground: true), log);
        Engine.CrashReports = new CrashReports(SaveFolderPath, DescribeState);
        log.AddSink(Engine.CrashReports);
        Step = new FrameStep(Engine);
        GameSetup.Configure(Engine);
        extraScenes?.Invoke(Engine.Scenes);
        _startScene = ResolveStartScene(options, Engine.Scenes);
        if (options.Seed is { } seed) Engine.Random.Reseed(seed);
        if (options.Level is { } level) Engine.Store.SetInt(ProgressKeys.CurrentLevel, level);
        // A level asked for by number is a story level, whatever mode the menu chose last.
        if ((options.Mode ?? (options.Level is null ? null : 0)) is { } mode) Engine.Store.SetInt(ProgressKeys.Mode, mode);
        options.AfterSceneLoad.Add(options.Autoplay.Attach);
        // The autopilot sent through the story, with no levels to play, is done once the story
        // hands over to the menu.
        if (options.Autoplay.Drive && options.Autoplay.QuitAfterLevels is null && _startScene == Engine.Scenes.IndexOf(StoryScene.Name))
            options.AfterSceneLoad.Add(static engine =>
            {
                if (engine.ActiveScene?.Name == GameSetup.MainMenuScene) engine.Services.Quit();
            });
    }

    public Engine Engine { get; }
    /// <summary>The one frame step every host runs, with the layout the window draws.</summary>
    public FrameStep Step { get; }
    public string SaveFolderPath { get; }
    public int FramesRun { get; private set; }

    /// <summary>The program's exit status: 1 once a level failed under a level quota, else 0.</summary>
    public int ExitStatus => _options.Autoplay.ExitStatus;

    /// <summary>What a crash report says the game was doing: enough to replay it.</summary>
    private string DescribeState() =>
        $"scene {Engine.ActiveScene?.Name ?? "(none)"}, level {Engine.Store.GetInt(ProgressKeys.CurrentLevel)}, mode {Engine.Store.GetInt(ProgressKeys.Mode)}, seed {Engine.Random.Seed} (--seed {Engine.Random.Seed} replays the run's random numbers), frame {FramesRun}";

    /// <summary>A fault nothing caught: reported in full, and said in one line; the exit status.</summary>
    public int Crashed(Exception fault)
    {
        var path = Engine.CrashReports?.Report(fault, "the program stopped", ending: true);
        Engine.Log.Error($"the game stopped on an unexpected fault: {fault.GetType().Name}: {fault.Message}");
        Console.Error.WriteLine(path is null
            ? $"{LaunchOptions.Program}: the game stopped on an unexpected fault: {fault}"
            : $"{LaunchOptions.Program}: the game stopped on an unexpected fault; a report for a bug report is in {path}");
        return CrashedStatus;
    }

    /// <summary>The exit status of a run that a fault ended (the BSD convention for an internal error).</summary>
    public const int CrashedStatus = 70;

    private static int ResolveStartScene(LaunchOptions options, SceneLoader scenes)
    {
        if (options.Level is not null || options.Mode is not null) return scenes.IndexOf(GameSetup.GamePlayScene);
        if (options.Scene is null) return 0;
        if (int.TryParse(options.Scene, out var index))
        {
            if (index >= 0 && index < scenes.Entries.Count) return index;
            throw new LaunchError($"--scene: there is no scene {index} (0 to {scenes.Entries.Count - 1})");
        }
        var byName = scenes.IndexOf(options.Scene);
        if (byName >= 0) return byName;
        throw new LaunchError($"--scene: there is no scene named '{options.Scene}' (scenes: {string.Join(", ", scenes.Entries.Select(e => e.Name))})");
    }

    public void Start()
    {
        Engine.Scenes.LoadNow(_startScene);
        NoticeSceneChange();
    }

    /// <summary>Runs one frame on a screen of the given size, then the hooks of a scene it loaded.</summary>
    public void Frame(float realDeltaSeconds, float screenWidth = UiLayout.ReferenceWidth, float screenHeight = UiLayout.ReferenceHeight)
    {
        Step.Run(realDeltaSeconds, screenWidth, screenHeight);
        FramesRun++;
        NoticeSceneChange();
    }

    private void NoticeSceneChange()
    {
        var scene = Engine.ActiveScene;
        if (scene is null || scene == _seen) return;
        _seen = scene;
        foreach (var hook in _options.AfterSceneLoad) hook(Engine);
    }

    /// <summary>The run is over: its frames or game seconds are used up, or the game asked to quit.</summary>
    public bool Finished =>
        (_options.Frames is { } frames && FramesRun >= frames)
        || (_options.Seconds is { } seconds && Engine.Time.GameSeconds >= seconds - 1e-9)
        || Engine.Services.QuitRequested;

    /// <summary>Puts the last saves on the disk, then lets the save folder go.</summary>
    public void Dispose()
    {
        Engine.Store.Dispose();
        Engine.Log.Dispose();
        _folderLock.Dispose();
    }
}
