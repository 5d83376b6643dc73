using System.Numerics;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;
using static Rickshaw.Content.Scenes.UiKit;

namespace Rickshaw.Content.Scenes;

/// <summary>The title screen the game opens on: the name, a loading bar, then the main menu.</summary>
public static class StartupScene
{
    // The bar fills at a tenth per second; starting it part-full keeps the title up for about 3 s.
    private const float StartingFill = 0.7f;

    public static void Build(Scene scene)
    {
        scene.CreateObject("Camera").AddComponent<Camera>().Background = new Rgba(24, 34, 52);
        var root = Screen(scene, null, "Title", Rgba.Clear).Object;
        Add<Panel>(scene, root, "Stripe", Centre, new Vector2(360, 6), Centre, new Vector2(0, 62)).Color = Accent;
        Text(scene, root, "Name", "RICKSHAW ROUNDS", 76, Centre, new Vector2(1000, 100), Centre, new Vector2(0, -50),
            bold: true, color: Accent);
        Text(scene, root, "Tagline", "Pick them up. Drop them off. Beat the clock.", 28, Centre, new Vector2(1000, 40),
            Centre, new Vector2(0, 20), color: DimInk);
        var bar = Gauge(scene, root, "LoadingBar", Centre, new Vector2(520, 18), Centre, new Vector2(0, 160), Accent,
            FillMethod.Horizontal, StartingFill);
        Text(scene, root, "Loading", "Loading...", 20, Centre, new Vector2(520, 30), Centre, new Vector2(0, 130), color: DimInk);
        // Which build this is, where a player reporting a bug can read it off.
        Text(scene, root, "Version", $"version {GameVersion.Text}", 18, BottomRight, new Vector2(300, 30), BottomRight,
            new Vector2(-24, -16), TextAlign.Right, DimInk);
        var filler = bar.Object.AddComponent<Filler>();
        filler.filler = bar;
        filler.SceneNumber = GameSetup.MainMenuIndex;
    }
}
