using Rickshaw.Content;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Storage;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>The real gameplay scene of the game's scene list, loaded headless for one level.</summary>
internal sealed class GamePlayRun
{
    private GamePlayRun(Engine engine, HeadlessHost host, MemoryLogSink log)
    {
        Engine = engine;
        Host = host;
        Log = log;
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; }
    public Scene Scene => Engine.ActiveScene!;
    public GameManager Gm => GameManager.instance ?? throw new InvalidOperationException("no level controller registered");
    public Ui_Handler Ui => Ui_Handler.instance ?? throw new InvalidOperationException("no HUD controller registered");

    /// <summary>Loads "GamePlay" for <paramref name="level"/>; runs no frame yet. Long runs pass a
    /// longer frame, which changes no result: every rate in the level is per game second.</summary>
    public static GamePlayRun Load(int level, int bike = 0, float frameSeconds = 1f / 60f, ProgressStore? store = null, int mode = 0,
        int? seed = null)
    {
        var log = new MemoryLogSink();
        var engine = new Engine(store, new GameLog { MinimumLevel = LogLevel.Info });
        engine.Log.AddSink(log);
        GameSetup.Configure(engine);
        engine.Store.SetInt(ProgressKeys.CurrentLevel, level);
        engine.Store.SetInt(ProgressKeys.Bike, bike);
        engine.Store.SetInt(ProgressKeys.Mode, mode);
        if (seed is { } s) engine.Random.Reseed(s);
        var host = new HeadlessHost(engine, frameSeconds);
        engine.Scenes.LoadNow(GameSetup.GamePlayScene);
        return new GamePlayRun(engine, host, log);
    }

    /// <summary>Loads the level and runs its first frame, in which the controllers start.</summary>
    public static GamePlayRun Start(int level, int bike = 0, float frameSeconds = 1f / 60f)
    {
        var run = Load(level, bike, frameSeconds);
        run.Host.RunFrames(1);
        return run;
    }

    public int Count(string tag)
    {
        var n = 0;
        foreach (var o in Scene.Objects)
            if (!o.Destroyed && o.Tag == tag && o.ActiveInScene) n++;
        return n;
    }

    public SceneObject Widget(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");

    /// <summary>Presses a button as the player would; <paramref name="under"/> names the panel when
    /// several panels have a button of that name.</summary>
    public void Press(string button, string? under = null)
    {
        var holder = under is null ? Scene.Find(button) : Widget(under).FindChild(button);
        var widget = holder?.GetComponent<Rickshaw.Platform.Ui.Button>() ?? throw new InvalidOperationException($"no button '{button}'");
        Assert.True(widget.Press(), $"button '{button}' did not take the press");
    }

    public int ErrorsLogged() => Log.Lines.Count(l => l.Level == LogLevel.Error && l.Line.Contains(" failed "));
}
