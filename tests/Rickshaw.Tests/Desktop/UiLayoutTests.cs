/*
 * Checks how UiLayout turns anchored widgets into window rectangles and which widget it returns
 * for a pointer position. Except for the first test, which calls the static Place directly, each
 * test builds a scene through Fixture, calls Build with a window size, then reads Placed,
 * TryGetRect or HitTest. Expected numbers follow from a scale of 1 at 1280×720, with y growing
 * downwards from the top left. A change to the scene tree shows in the placed list only after
 * another Build, so tests rebuild before they look again.
 */
using System.Numerics;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.Desktop;

public class UiLayoutTests
{
    public static TheoryData<float, float, float, float, float, float> Windows => new()
    {
        // window w, h → expected rect of a 200×100 box anchored at the bottom-right corner, 20 px in.
        { 1280, 720, 1060, 600, 200, 100 },
        { 2560, 1440, 2120, 1200, 400, 200 },
        // A wide window scales by its height, so the box keeps its size against the short side.
        { 2560, 720, 2340, 600, 200, 100 },
        // A tall, narrow one scales by its width.
        { 640, 1080, 530, 1020, 100, 50 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_corner_widget_stays_in_its_corner_and_scales_with_the_window(float w, float h, float x, float y, float width, float height)
    {
        // Place takes the anchor, size, pivot and offset. At 640×1080 the scale is the smaller of
        // 640/1280 and 1080/720, so 0.5: the box becomes 100×50, the offset 10 px, and x = 640 -
        // 10 - 100 = 530, y = 1080 - 10 - 50 = 1020.
        var box = new Button();
        box.Place(Vector2.One, new Vector2(200, 100), Vector2.One, new Vector2(-20, -20));

        var rect = UiLayout.Place(box, new UiRect(0, 0, w, h), UiLayout.ScaleFor(w, h));

        Assert.Equal(new UiRect(x, y, width, height), rect);
    }

    /// <summary>
    /// The build callback has run by the time LoadNow returns, so widgets a test captures in it are
    /// set when this method returns. The host is there for tests that must run frames.
    /// </summary>
    private static (Engine Engine, HeadlessHost Host, Scene Scene) Fixture(Action<Scene> build)
    {
        var engine = new Engine();
        engine.Scenes.Add(new SceneEntry("Ui", build));
        var scene = engine.Scenes.LoadNow("Ui");
        return (engine, new HeadlessHost(engine), scene);
    }

    [Fact]
    public void A_widget_with_a_minimum_scale_keeps_it_for_its_children_on_a_small_window_and_follows_a_large_one()
    {
        Panel strip = null!, plain = null!;
        TextLabel line = null!;
        var (_, _, scene) = Fixture(s =>
        {
            strip = s.CreateObject("Strip").AddComponent<Panel>();
            strip.Place(new Vector2(0.5f, 1), new Vector2(400, 100), new Vector2(0.5f, 1));
            strip.MinimumScale = 0.6f;
            line = s.CreateObject("Line", strip.Object).AddComponent<TextLabel>();
            line.Stretch(10);
            plain = s.CreateObject("Plain").AddComponent<Panel>();
            plain.Place(Vector2.Zero, new Vector2(400, 100), Vector2.Zero);
        });
        var layout = new UiLayout();

        layout.Build(scene, 480, 270); // the window's scale is 0.375
        // The strip is held at its minimum of 0.6 and its label, with no minimum of its own, takes
        // 0.6 from it. The plain panel beside them keeps the window's 0.375.
        Assert.Equal([0.6f, 0.6f, 0.375f], layout.Placed.Select(p => p.Scale));
        // Compared with a tolerance, since 0.6 has no exact float value and the products may be
        // slightly off.
        static void Near(UiRect expected, UiRect actual)
        {
            Assert.Equal(expected.X, actual.X, 0.01f);
            Assert.Equal(expected.Y, actual.Y, 0.01f);
            Assert.Equal(expected.Width, actual.Width, 0.01f);
            Assert.Equal(expected.Height, actual.Height, 0.01f);
        }
        // 400×100 at 0.6 is 240×60, centred at (480 - 240) / 2 = 120 and resting on the bottom
        // edge at 270 - 60 = 210. The label's inset of 10 shrinks to 6 on each side.
        Near(new UiRect(120, 210, 240, 60), layout.Placed[0].Rect);
        Near(new UiRect(126, 216, 228, 48), layout.Placed[1].Rect);
        Near(new UiRect(0, 0, 150, 37.5f), layout.Placed[2].Rect);

        // The window's scale is 2 here, above the minimum, so the minimum has no effect.
        layout.Build(scene, 2560, 1440);
        Assert.Equal([2f, 2f, 2f], layout.Placed.Select(p => p.Scale));
    }

    [Fact]
    public void Children_are_placed_in_their_parent_widget_and_inactive_branches_are_left_out()
    {
        Panel panel = null!;
        TextLabel inner = null!, hidden = null!;
        var (_, _, scene) = Fixture(s =>
        {
            panel = s.CreateObject("Panel").AddComponent<Panel>();
            panel.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200), new Vector2(0.5f, 0.5f));
            // A plain object between widgets passes its parent's rectangle on.
            var group = s.CreateObject("Group", panel.Object);
            inner = s.CreateObject("Inner", group).AddComponent<TextLabel>();
            inner.Stretch(10);
            var off = s.CreateObject("Off", panel.Object);
            hidden = s.CreateObject("Hidden", off).AddComponent<TextLabel>();
            off.SetActive(false);
        });
        var layout = new UiLayout();

        layout.Build(scene, 2560, 1440);

        // Parents come before their children, and objects without a widget, such as Group, get no
        // entry.
        Assert.Equal([panel, inner], layout.Placed.Select(p => (Widget)p.Widget));
        // At scale 2 the panel is 800×400, centred at x = (2560 - 800) / 2 = 880 and y = (1440 -
        // 400) / 2 = 520. The inner label is inset by 10 × 2 = 20 on each side.
        Assert.Equal(new UiRect(880, 520, 800, 400), layout.Placed[0].Rect);
        Assert.Equal(new UiRect(900, 540, 760, 360), layout.Placed[1].Rect);
        Assert.False(layout.TryGetRect(hidden, out _));
    }

    [Fact]
    public void The_layout_follows_widgets_added_moved_switched_and_destroyed_after_it_was_first_built()
    {
        SceneObject holder = null!, group = null!;
        var (_, host, scene) = Fixture(s =>
        {
            holder = s.CreateObject("Holder");
            group = s.CreateObject("Group", holder);
            s.CreateObject("Town", group).AddComponent<MeshRenderer>();
        });
        var layout = new UiLayout();
        // Rebuilds the same layout instance each time, so anything it kept from an earlier tree
        // would show up in the names.
        List<string> Shown()
        {
            layout.Build(scene, 1280, 720);
            return layout.Placed.Select(p => p.Widget.Object.Name).ToList();
        }
        Assert.Empty(Shown());

        // A widget added to an object that had none, and a new widget object under it.
        var panel = group.AddComponent<Panel>();
        panel.Place(Vector2.Zero, new Vector2(100, 100), Vector2.Zero, new Vector2(10, 10));
        scene.CreateObject("Label", group).AddComponent<TextLabel>().Stretch();
        Assert.Equal(["Group", "Label"], Shown());
        // A stretch with no inset gives the label exactly its parent's rectangle.
        Assert.Equal(new UiRect(10, 10, 100, 100), layout.Placed[1].Rect);

        // A parent above the widget tree switched off, then on.
        holder.SetActive(false);
        Assert.Empty(Shown());
        holder.SetActive(true);

        // A second tree before the first in hierarchy order, then the first moved under it.
        var first = scene.CreateObject("First").AddComponent<Panel>();
        first.Place(Vector2.Zero, new Vector2(300, 300), Vector2.Zero, new Vector2(200, 200));
        // First was created at the root after Holder, so it is listed after Holder's widgets.
        Assert.Equal(["Group", "Label", "First"], Shown());
        group.SetParent(first.Object, keepWorldPose: false);
        Assert.Equal(["First", "Group", "Label"], Shown());
        // Group's offset of 10 now counts from First's corner at 200, which gives 210.
        Assert.Equal(new UiRect(210, 210, 100, 100), layout.Placed[1].Rect);

        group.Destroy();
        // A frame runs between the destroy and the rebuild, so this covers removal after a frame
        // has passed, not at the moment Destroy is called. Label goes with its parent.
        host.RunFrames(1);
        Assert.Equal(["First"], Shown());
    }

    [Fact]
    public void The_pointer_reaches_the_top_most_widget_that_takes_it()
    {
        Button back = null!, front = null!;
        var (_, _, scene) = Fixture(s =>
        {
            back = s.CreateObject("Back").AddComponent<Button>();
            back.Stretch();
            front = s.CreateObject("Front").AddComponent<Button>();
            front.Place(Vector2.Zero, new Vector2(100, 100), Vector2.Zero);
            // Text and untouchable images over a button never steal its clicks.
            var label = s.CreateObject("Label").AddComponent<TextLabel>();
            label.Stretch();
            var glass = s.CreateObject("Glass").AddComponent<Image>();
            glass.RespondsToTouch = false;
            glass.Stretch();
        });
        var layout = new UiLayout();
        layout.Build(scene, 1280, 720);

        // Both buttons cover this point; Front wins because it comes later in the scene. The
        // second point lies outside Front's 100×100, and the third outside the window, where even
        // stretched widgets are not hit.
        Assert.Same(front, layout.HitTest(new Vector2(50, 50)));
        Assert.Same(back, layout.HitTest(new Vector2(500, 500)));
        Assert.Null(layout.HitTest(new Vector2(-5, 5)));
    }

    [Fact]
    public void A_visible_panel_over_a_button_blocks_it_and_a_clear_one_does_not()
    {
        Button button = null!;
        Panel cover = null!;
        var (_, _, scene) = Fixture(s =>
        {
            button = s.CreateObject("Button").AddComponent<Button>();
            button.Stretch();
            cover = s.CreateObject("Cover").AddComponent<Panel>();
            cover.Stretch();
        });
        var layout = new UiLayout();
        layout.Build(scene, 1280, 720);
        Assert.Same(cover, layout.HitTest(new Vector2(10, 10)));

        // There is no Build after this: the colour is read when HitTest is called, not when the
        // layout is built.
        cover.Color = Rgba.Clear;
        Assert.Same(button, layout.HitTest(new Vector2(10, 10)));
    }

    [Fact]
    public void Of_the_open_banners_only_the_one_opened_last_shows_and_an_older_one_comes_back_when_it_closes()
    {
        Panel older = null!, newer = null!, hint = null!;
        var (_, _, scene) = Fixture(s =>
        {
            Panel Card(string name, bool banner)
            {
                var card = s.CreateObject(name).AddComponent<Panel>();
                card.Place(new Vector2(0.5f, 0), new Vector2(400, 60), new Vector2(0.5f, 0));
                card.Object.AddComponent<Notice>().Banner = banner;
                return card;
            }
            older = Card("Older", banner: true);
            newer = Card("Newer", banner: true);
            hint = Card("Hint", banner: false);
            // Newer starts inactive so that switching it on later makes it the banner opened last.
            newer.Object.SetActive(false);
        });
        var layout = new UiLayout();
        // A card counts as shown when the last Build gave it a rectangle; a banner held back gets
        // none although its object stays active.
        bool Shown(Panel card) => layout.TryGetRect(card, out _);

        layout.Build(scene, 1280, 720);
        Assert.True(Shown(older) && Shown(hint));

        newer.Object.SetActive(true);
        layout.Build(scene, 1280, 720);
        Assert.True(Shown(newer) && Shown(hint), "a notice that is no banner shows beside the banner");
        Assert.False(Shown(older));
        Assert.True(older.Object.GetComponent<Notice>()!.HeldBack, "a waiting banner holds its time");

        newer.Object.SetActive(false);
        layout.Build(scene, 1280, 720);
        Assert.True(Shown(older));
        // The rebuild after Newer closes also releases the hold on the older banner.
        Assert.False(older.Object.GetComponent<Notice>()!.HeldBack);
    }
}
