/*
 * Plays a level in a real window, returns to the menu and checks that the level's Scene can be
 * collected while the window is still running. The scene-load callback takes a weak reference to
 * the level, and the frame callback counts frames, asks for the menu, then collects, records the
 * result and quits.
 */
using Rickshaw.Content;
using Rickshaw.Desktop;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Desktop;

/// <summary>What the window keeps between frames (laid text, meshes, textures) must not keep a
/// scene alive once it is left: an evening of menu↔level rounds would hold every level played.</summary>
public class WindowSceneLifetimeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"rickshaw-window-lifetime-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [DisplayFact]
    public void A_level_left_for_the_menu_is_collectable_while_the_window_goes_on()
    {
        const int LevelFrames = 60, MenuFrames = 5;
        var options = LaunchOptions.Parse(["--level", "1", "--frames", "2000", "--save-dir", _folder]);
        WeakReference<Scene>? level = null;
        bool? levelAlive = null;
        var framesInScene = 0;
        // Restarts the count for each scene, so both frame limits are measured from a load. Only a
        // weak reference is kept, as a strong one would itself hold the level alive.
        options.AfterSceneLoad.Add(engine =>
        {
            framesInScene = 0;
            if (engine.ActiveScene!.Name == GameSetup.GamePlayScene) level = new WeakReference<Scene>(engine.ActiveScene);
        });
        using var session = new GameSession(options);
        var engine = session.Engine;
        var host = new WindowHost(session, new WindowSettings(Resizable: false), null)
        {
            FrameShown = drawCalls =>
            {
                framesInScene++;
                var name = engine.ActiveScene?.Name;
                if (name == GameSetup.GamePlayScene && framesInScene == LevelFrames) engine.Scenes.Load(GameSetup.MainMenuScene);
                else if (name == GameSetup.MainMenuScene && level is not null && framesInScene == MenuFrames)
                {
                    // An object with a finalizer survives the collection that finds it
                    // unreachable, so a second round is needed once the finalizers have run.
                    for (var i = 0; i < 2; i++)
                    {
                        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
                        GC.WaitForPendingFinalizers();
                    }
                    levelAlive = level.TryGetTarget(out _);
                    engine.Services.Quit();
                }
            },
        };

        Assert.Equal(0, host.Run());
        // A null result means the check was never reached before the 2000 frames ran out; it
        // counts as a failure with its own message.
        Assert.False(levelAlive ?? true, levelAlive is null ? "the run never reached the menu" : "the level is still reachable from the window after it was left");
    }
}
