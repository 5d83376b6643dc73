using System.Runtime.CompilerServices;
using Rickshaw.Content;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>A scene once unloaded must be garbage: a long session loads hundreds of them.</summary>
public class SceneLifetimeTests
{
    [Fact]
    public void An_unloaded_level_is_collectable_whatever_it_played_and_registered()
    {
        var (engine, level) = PlayLevelThenLeave();

        // Asked only after collecting: the answer's hidden local would itself hold the scene.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
        }
        Assert.False(level.TryGetTarget(out _), "the level scene is still reachable after it was unloaded");
        // The silent mixer still works for the scene now loaded.
        Assert.Empty(((SilentAudio)engine.Audio).OneShots);
        GC.KeepAlive(engine);
    }

    // Apart, so no local of the test itself keeps the level alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (Rickshaw.Platform.Engine, WeakReference<Scene>) PlayLevelThenLeave()
    {
        // Level 0 plays its intro; the menu that follows registers none of the level's shared controllers.
        var run = GamePlayRun.Start(level: 0);
        run.Host.RunSeconds(3);
        var music = run.Gm.GameplaySound.GetComponent<AudioSource>()!;
        for (var i = 0; i < 10; i++) music.PlayOneShot(new AudioClip("horn"));
        music.Play();
        var level = new WeakReference<Scene>(run.Scene);
        run.Engine.Scenes.LoadNow(GameSetup.MainMenuScene);
        run.Host.RunFrames(2);
        return (run.Engine, level);
    }
}
