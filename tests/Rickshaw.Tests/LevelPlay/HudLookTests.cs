/*
 * Checks the readability of the screens by calculation, without drawing them. One test loads each
 * listed scene and multiplies font sizes by the interface scale for a small window; the other
 * forces the driving cards on, lays them out with UiLayout and compares their rectangles.
 * KeptScale serves the first, finding the minimum scale that a widget or its parents hold to.
 */
using Rickshaw.Content;
using Rickshaw.Platform;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>How the screens read: no text too small on a small window, no HUD card over another.</summary>
public class HudLookTests
{
    [Theory]
    [InlineData(GameSetup.StartupScene, 0)]
    [InlineData(GameSetup.MainMenuScene, 0)]
    [InlineData(Rickshaw.Content.Menu.GarageScene.Name, 0)]
    [InlineData(Rickshaw.Content.Scenes.StoryScene.Name, 0)]
    [InlineData(GameSetup.GamePlayScene, 0)] // the tutorial level, with its tips
    [InlineData(GameSetup.GamePlayScene, 1)] // a free-ride shift, with its counters and summary
    public void No_text_of_a_screen_is_drawn_smaller_than_12_pixels_on_an_800_by_600_window(string sceneName, int mode)
    {
        var engine = new Engine();
        GameSetup.Configure(engine);
        // Stored before the scene is loaded, so that the mode is already there while the scene is
        // being set up.
        engine.Store.SetInt(Rickshaw.Game.LevelPlay.ProgressKeys.Mode, mode);
        var scene = engine.Scenes.LoadNow(sceneName);
        var scale = UiLayout.ScaleFor(800, 600);

        var small = new List<string>();
        foreach (var c in scene.Components)
        {
            var size = c switch { TextLabel label => label.FontSize, Button button => button.FontSize, _ => float.NaN };
            // Components that are neither label nor button carry NaN, and a comparison with NaN is
            // false, so they are never listed. A 16 px font at scale 0.625 comes to 10 px and is.
            if (size * Math.Max(scale, KeptScale(c.Object)) < 12) small.Add($"{c.Object.Name} ({size})");
        }
        Assert.True(small.Count == 0, "drawn under 12 px: " + string.Join(", ", small));
    }

    /// <summary>The largest minimum scale the object's widgets or those above it keep (a call's subtitles).</summary>
    private static float KeptScale(Rickshaw.Platform.Scenes.SceneObject? o)
    {
        var kept = 0f;
        // Climbs to the root and keeps the largest value. With no widget on the way it stays 0,
        // and the window's scale decides.
        for (; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is Widget w) kept = Math.Max(kept, w.MinimumScale);
        return kept;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void With_every_driving_card_up_at_once_none_covers_another_and_the_turn_card_stays_over_the_top_of_the_view(int width, int height)
    {
        var run = GamePlayRun.Start(level: 0);
        run.Gm.SkipScene();
        run.Host.RunFrames(1);
        var cards = new[] { "Status", "MinimapFrame", "PauseButton", "HelpButton", "ResetButton", "SpeedCard", "VehicleControls", "TurnCue", "DescriptionPanel" };
        foreach (var name in cards) run.Scene.Find(name)!.SetActive(true);
        var layout = new UiLayout();
        layout.Build(run.Scene, width, height);

        var rects = cards.Select(name =>
        {
            var widget = run.Scene.Find(name)!.GetComponent<Widget>()!;
            Assert.True(layout.TryGetRect(widget, out var rect), $"{name} is not on screen");
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= width && rect.Bottom <= height, $"{name} {rect} leaves the window");
            return (name, rect);
        }).ToList();
        // The ordinal comparison takes each pair once and skips a card against itself. The strict
        // inequalities let cards touch: one ending at x = 200 may adjoin one starting there.
        foreach (var (a, ra) in rects)
            foreach (var (b, rb) in rects)
                if (string.CompareOrdinal(a, b) < 0)
                    Assert.False(ra.X < rb.Right && rb.X < ra.Right && ra.Y < rb.Bottom && rb.Y < ra.Bottom, $"{a} {ra} covers {b} {rb}");
        var turn = rects.Single(r => r.name == "TurnCue").rect;
        // On a 720 px high window the card has to end above 108 px.
        Assert.True(turn.Bottom < height * 0.15f && MathF.Abs(turn.Center.X - width / 2f) < 1, $"the turn card {turn} is not at the top centre");
    }
}
