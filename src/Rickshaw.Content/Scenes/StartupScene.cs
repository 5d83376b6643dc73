using System.Numerics;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;
using static Rickshaw.Content.Scenes.UiKit;

namespace Rickshaw.Content.Scenes;

/// <summary>The title screen the game opens on: the name over the title picture, a loading bar, then the main menu.</summary>
public static class StartupScene
{
    // The bar fills at a tenth per second; starting it part-full keeps the title up for about 3 s.
    private const float StartingFill = 0.7f;

    public static void Build(Scene scene)
    {
        scene.CreateObject("Camera").AddComponent<Camera>().Background = new Rgba(24, 34, 52);
        var root = Screen(scene, null, "Title", Rgba.Clear).Object;
        TitleArt(scene, root);
        Add<Panel>(scene, root, "Stripe", Centre, new Vector2(360, 6), Centre, new Vector2(0, 62)).Color = Accent;
        Text(scene, root, "Name", "RICKSHAW ROUNDS", 76, Centre, new Vector2(1000, 100), Centre, new Vector2(0, -50),
            bold: true, color: Accent);
        Text(scene, root, "Tagline", "Pick them up. Drop them off. Beat the clock.", 28, Centre, new Vector2(1000, 40),
            Centre, new Vector2(0, 20), color: DimInk);
        var bar = Gauge(scene, root, "LoadingBar", Centre, new Vector2(520, 18), Centre, new Vector2(0, 160), Accent,
            FillMethod.Horizontal, StartingFill);
        Text(scene, root, "Loading", "Loading...", 20, Centre, new Vector2(520, 30), Centre, new Vector2(0, 130), color: DimInk);
        // Which build this is, where a player reporting a bug can read it off.
        Text(scene, root, "Version", $"version {GameVersion.Text}", 20, BottomRight, new Vector2(300, 30), BottomRight,
            new Vector2(-24, -16), TextAlign.Right, DimInk);
        var filler = bar.Object.AddComponent<Filler>();
        filler.filler = bar;
        filler.SceneNumber = GameSetup.MainMenuIndex;
    }

    /// <summary>The picture behind the title: an evening sky over the town's roofs with lit
    /// windows, the sun going down behind them, and a rickshaw on the road in front. Drawn with
    /// flat images, so the title is up at once, before any of the town is built.</summary>
    private static void TitleArt(Scene scene, SceneObject root)
    {
        const float horizon = 560f;
        const float reference = UiLayout.ReferenceHeight;
        Image Flat(SceneObject parent, string name, Rgba color)
        {
            var image = scene.CreateObject(name, parent).AddComponent<Image>();
            image.Color = color;
            image.RespondsToTouch = false;
            return image;
        }
        // Across the window whatever its shape: a band between two heights of the reference screen.
        Image Band(string name, float top, float bottom, Rgba color)
        {
            var band = Flat(root, name, color);
            band.AnchorMin = new Vector2(0, top / reference);
            band.AnchorMax = new Vector2(1, bottom / reference);
            return band;
        }
        // The sky darkens from the glow at the horizon up to night, in bands too narrow to count.
        ReadOnlySpan<Rgba> stops = [new(18, 24, 44), new(40, 44, 82), new(120, 74, 100), new(236, 150, 84)];
        const int bands = 28;
        for (var i = 0; i < bands; i++)
        {
            var t = i / (bands - 1f) * (stops.Length - 1);
            var k = Math.Min((int)t, stops.Length - 2);
            Band("Sky", horizon * i / bands, horizon * (i + 1) / bands + 1, Mix(stops[k], stops[k + 1], t - k));
        }
        var sun = Flat(root, "Sun", new Rgba(255, 210, 120));
        sun.Place(new Vector2(0.5f, horizon / reference), new Vector2(180, 180), Centre, new Vector2(330, -100));
        sun.Picture = "circle";

        // The roofs: fixed widths and heights, so the title looks the same every time.
        ReadOnlySpan<(float Width, float Height)> blocks =
            [(90, 90), (70, 130), (110, 100), (80, 150), (100, 85), (60, 120), (120, 140), (90, 95), (70, 150), (110, 110),
             (80, 80), (100, 135), (60, 100), (110, 125), (90, 150), (80, 90)];
        var skyline = Band("Skyline", 0, horizon, Rgba.Clear).Object;
        var x = -20f;
        var n = 0;
        foreach (var (width, height) in blocks)
        {
            var block = Flat(skyline, "Block", n % 2 == 0 ? new Rgba(34, 36, 56) : new Rgba(46, 44, 66));
            block.Place(BottomLeft, new Vector2(width, height), BottomLeft, new Vector2(x, 0));
            // A few lit windows, a different few on each block.
            for (var row = 0; row * 30 + 36 < height; row++)
                for (var column = 0; column * 24 + 26 < width; column++)
                {
                    if ((row * 7 + column * 3 + n * 5) % 4 != 0) continue;
                    Flat(block.Object, "Window", new Rgba(255, 210, 120))
                        .Place(TopLeft, new Vector2(12, 14), TopLeft, new Vector2(14 + column * 24, 16 + row * 30));
                }
            x += width + 4;
            n++;
        }

        Band("Road", horizon, reference, new Rgba(46, 48, 58));
        Band("Kerb", horizon, horizon + 10, new Rgba(120, 118, 112));
        var lane = Band("Lane", horizon + 92, horizon + 100, Rgba.Clear).Object;
        for (var dash = 0; dash < 12; dash++)
            Flat(lane, "Dash", new Rgba(230, 230, 220)).Place(TopLeft, new Vector2(70, 8), TopLeft, new Vector2(20 + dash * 120, 0));
        var rickshaw = Flat(root, "Rickshaw", new Rgba(46, 160, 70));
        rickshaw.Place(BottomLeft, new Vector2(250, 170), BottomLeft, new Vector2(90, -34));
        rickshaw.Picture = "rickshaw";
    }

    private static Rgba Mix(Rgba a, Rgba b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));
}
