using Rickshaw.Content;
using Rickshaw.Game.Menu;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.Menu;

/// <summary>The game's own scene list on a memory store, headless, with one physics step per
/// frame so a test can count steps; loads the menu or the garage and presses their buttons.</summary>
internal sealed class MenuRun
{
    public readonly Engine Engine;
    public readonly HeadlessHost Host;
    public readonly MemoryLogSink Log = new();
    public readonly HeadlessServices Services = new();

    public MenuRun(Action<Rickshaw.Platform.Storage.ProgressStore>? progress = null)
    {
        Engine = new Engine(log: new GameLog { MinimumLevel = LogLevel.Info });
        Engine.Log.AddSink(Log);
        Engine.Services = Services;
        GameSetup.Configure(Engine);
        progress?.Invoke(Engine.Store);
        Host = new HeadlessHost(Engine, GameTime.FixedStep);
    }

    public Scene Scene => Engine.ActiveScene!;
    public MainMenuHandler Menu => Scene.FindComponent<MainMenuHandler>() ?? throw new InvalidOperationException("not in the menu");
    public Guns_Selection Garage => Scene.FindComponent<Guns_Selection>() ?? throw new InvalidOperationException("not in the garage");

    /// <summary>Loads the menu and runs its first frame, in which it starts.</summary>
    public MenuRun InMenu()
    {
        Engine.Scenes.LoadNow(GameSetup.MainMenuIndex);
        Host.RunFrames(1);
        return this;
    }

    /// <summary>Loads the menu built with <paramref name="links"/> for its outside links.</summary>
    public MenuRun InMenu(Rickshaw.Content.Menu.MenuLinks links)
    {
        Engine.Scenes.Add(new SceneEntry("MenuWithLinks", s => Rickshaw.Content.Menu.MainMenuScene.Build(s, links)));
        Engine.Scenes.LoadNow("MenuWithLinks");
        Host.RunFrames(1);
        return this;
    }

    public MenuRun InGarage()
    {
        Engine.Scenes.LoadNow(GameSetup.GarageIndex);
        Host.RunFrames(1);
        return this;
    }

    public SceneObject Find(string name, string? under = null) =>
        (under is null ? Scene.Find(name) : Scene.Find(under)?.FindChild(name)) ?? throw new InvalidOperationException($"no object '{name}'");

    /// <summary>Presses a button as the player would: only an active, interactable one takes it.</summary>
    public bool Press(string button, string? under = null) => Find(button, under).GetComponent<Button>()!.Press();

    public int Lines(string line) => Log.Lines.Count(l => l.Line == line);

    public int Loads(string scene) => Lines($"scene '{scene}' loaded");
}
