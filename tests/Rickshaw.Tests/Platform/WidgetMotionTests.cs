/*
 * Drives timed widgets through a headless host, frame by frame, and reads their text, colour and
 * offsets as a player would see them. Fixture builds a closed panel with the widget under test on
 * or under it. Each test then opens the panel with SetActive, checks the state before any frame
 * has run, and lets time pass. The count and the burst are opened twice, as a widget that starts
 * properly only once would pass a single opening.
 */
using System.Numerics;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.Platform;

/// <summary>The moments a result panel opens with: the reward counting up, the burst, the shake.</summary>
public class WidgetMotionTests
{
    private static (HeadlessHost Host, SceneObject Panel) Fixture(Action<Scene, SceneObject> build)
    {
        var engine = new Engine();
        engine.Scenes.Add(new SceneEntry("Ui", s =>
        {
            var panel = s.CreateObject("Panel");
            panel.AddComponent<Panel>().Place(new Vector2(0.5f), new Vector2(400, 300), new Vector2(0.5f));
            build(s, panel);
            // Closed as the last step of the build, so the opening that starts the motion is the
            // test's own.
            panel.SetActive(false);
        }));
        engine.Scenes.LoadNow("Ui");
        return (new HeadlessHost(engine), engine.ActiveScene!.Find("Panel")!);
    }

    [Fact]
    public void A_count_up_starts_at_0_each_time_its_panel_opens_rises_steadily_and_ends_on_its_figure()
    {
        // Filled in by the build callback, which runs while Fixture loads the scene, so both are
        // set before the first use below.
        TextLabel label = null!;
        CountUp count = null!;
        var (host, panel) = Fixture((s, p) =>
        {
            label = s.CreateObject("Count", p).AddComponent<TextLabel>();
            count = label.Object.AddComponent<CountUp>();
            count.To = 500;
        });
        for (var opening = 0; opening < 2; opening++)
        {
            panel.SetActive(true);
            // No frame has run since the opening, so activation itself must reset the text. On the
            // second round the label still held 500 from the first.
            Assert.Equal("0", label.Text);
            var seen = new List<int>();
            // The cap of 600 frames turns a count that never finishes into a failed assertion
            // instead of an endless loop.
            while (count.Counting && seen.Count < 600)
            {
                host.RunFrames(1);
                seen.Add(int.Parse(label.Text));
            }
            Assert.Equal(500, seen[^1]);
            // Pairs each reading with the next one. Equal neighbours pass, since two frames may
            // show the same whole number.
            Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "the count went down");
            Assert.True(seen.Distinct().Count() > 10, "the count jumped instead of counting");
            panel.SetActive(false);
            host.RunFrames(1);
        }
    }

    [Fact]
    public void A_burst_throws_its_pieces_out_each_its_own_way_fades_them_and_throws_them_again_from_the_middle_next_time()
    {
        var pieces = new List<Image>();
        ParticleBurst burst = null!;
        var (host, panel) = Fixture((s, p) =>
        {
            var holder = s.CreateObject("Burst", p);
            burst = holder.AddComponent<ParticleBurst>();
            for (var i = 0; i < 12; i++)
            {
                var piece = s.CreateObject("Piece", holder).AddComponent<Image>();
                piece.Place(new Vector2(0.5f), new Vector2(10, 10), new Vector2(0.5f));
                piece.Color = new Rgba(255, 200, 0);
                pieces.Add(piece);
            }
        });
        // One rest position serves for all twelve, as they are placed with identical arguments.
        var rest = pieces[0].OffsetMin;
        for (var opening = 0; opening < 2; opening++)
        {
            panel.SetActive(true);
            Assert.All(pieces, p => Assert.Equal(rest, p.OffsetMin));
            Assert.All(pieces, p => Assert.Equal(255, p.Color.A));
            host.RunSeconds(burst.Seconds / 2);
            var ways = pieces.Select(p => Vector2.Normalize(p.OffsetMin - rest)).ToList();
            Assert.All(pieces, p => Assert.True(Vector2.Distance(p.OffsetMin, rest) > 20, "a piece stayed in the middle"));
            // Directions are compared as angles rounded to 0.1 radian, so pieces flying almost the
            // same way count as one and fail the test.
            Assert.True(ways.Select(w => MathF.Round(MathF.Atan2(w.Y, w.X), 1)).Distinct().Count() == pieces.Count, "two pieces flew the same way");
            // With the half already run this makes one and a half times the burst's length, well
            // past its end.
            host.RunSeconds(burst.Seconds);
            Assert.False(burst.Flying);
            Assert.All(pieces, p => Assert.Equal(0, p.Color.A));
            panel.SetActive(false);
            host.RunFrames(1);
        }
    }

    [Fact]
    public void A_card_that_shakes_on_show_shakes_as_it_opens_and_rests_where_it_was_laid_out()
    {
        Shake shake = null!;
        var (host, panel) = Fixture((s, p) => (shake = p.AddComponent<Shake>()).OnShow = true);
        var widget = panel.GetComponent<Panel>()!;
        var rest = widget.OffsetMin;
        panel.SetActive(true);
        Assert.True(shake.Shaking);
        host.RunFrames(3);
        Assert.NotEqual(rest, widget.OffsetMin);
        // The extra tenth of a second carries the run past the end of the shake. The comparison
        // after it is exact, so no leftover offset is tolerated.
        host.RunSeconds(shake.Seconds + 0.1);
        Assert.Equal(rest, widget.OffsetMin);
    }
}
