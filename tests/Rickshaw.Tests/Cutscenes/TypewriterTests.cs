/*
 * Tests how a label's text is typed out unit by unit once its object is shown, on a fixture with
 * frames of fixed length. Typed builds a scene with one hidden line; a test then activates that
 * line, which types the first unit at once, and moves time on with Frames. The expected texts rest
 * on exact frame counts, so a new frame length or pause shifts them. The last test covers a
 * delayed activation that runs beside the typing.
 */
using Rickshaw.Game.Cutscenes;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;
using Rickshaw.Tests.Platform;

namespace Rickshaw.Tests.Cutscenes;

public class TypewriterTests
{
    // 0.05 s a frame and a 0.1 s pause: each unit takes one frame plus two, 0.15 s.
    private const float Frame = 0.05f;

    private sealed class Typed
    {
        public readonly Fixture F;
        public readonly SceneObject Line;
        public readonly TextLabel Label;
        public readonly AutoType Typer;

        public Typed(string text, bool cutscene = false, bool clicks = false)
        {
            SceneObject? line = null;
            F = new Fixture((_, scene) =>
            {
                line = scene.CreateObject("Line");
                line.AddComponent<TextLabel>().Text = text;
                AutoType typer = cutscene ? line.AddComponent<AutoTypeCutScene>() : line.AddComponent<AutoType>();
                typer.letterPause = 0.1f;
                if (clicks)
                {
                    typer.sound = new AudioClip("type");
                    line.AddComponent<AudioSource>();
                }
                // Hidden last, once text, pause and sound are set, so that a test counts its
                // frames from the moment it shows the line.
                line.SetActive(false);
            }, Frame);
            Line = line!;
            Label = Line.GetComponent<TextLabel>()!;
            Typer = Line.GetComponent<AutoType>()!;
        }

        public void Frames(int n) => F.Host.RunFrames(n);
    }

    [Fact]
    public void Showing_the_label_types_its_own_text_one_unit_a_frame_plus_the_pause_and_again_on_every_showing()
    {
        var t = new Typed("Hi!");
        t.Frames(2);
        Assert.Equal("Hi!", t.Label.Text); // hidden: untouched

        // H appears inside SetActive, i at frame 3 and ! at frame 6. The second pass proves that a
        // finished line starts over from its full text.
        for (var showing = 0; showing < 2; showing++)
        {
            t.Line.SetActive(true);
            Assert.Equal("Hi!", t.Typer.message);
            Assert.Equal("H", t.Label.Text);
            t.Frames(2);
            Assert.Equal("H", t.Label.Text);
            t.Frames(1);
            Assert.Equal("Hi", t.Label.Text);
            t.Frames(3);
            Assert.Equal("Hi!", t.Label.Text);
            t.Frames(10);
            Assert.Equal("Hi!", t.Label.Text);
            Assert.Equal(0, t.F.Engine.Sequences.Count);
            t.Line.SetActive(false);
        }
    }

    [Fact]
    public void An_empty_label_types_nothing_and_ends_at_once()
    {
        var t = new Typed("");
        t.Line.SetActive(true);
        Assert.Equal("", t.Label.Text);
        Assert.Equal(0, t.F.Engine.Sequences.Count);
    }

    [Fact]
    public void Hidden_half_way_the_label_keeps_what_was_typed_and_shown_again_types_only_that()
    {
        var t = new Typed("Hello");
        t.Line.SetActive(true);
        t.Frames(3);
        Assert.Equal("He", t.Label.Text);
        t.Line.SetActive(false);
        t.Frames(20);
        Assert.Equal("He", t.Label.Text);

        // The half-typed He is now the label's own text, so it becomes the new message and the
        // rest of Hello is gone.
        t.Line.SetActive(true);
        Assert.Equal("He", t.Typer.message);
        t.Frames(20);
        Assert.Equal("He", t.Label.Text);
    }

    [Fact]
    public void A_label_changed_from_outside_gets_the_next_unit_appended_to_the_change()
    {
        var t = new Typed("abc");
        t.Line.SetActive(true);
        // The typer adds to whatever the label holds but keeps its own place in abc: X replaces
        // the typed a, then b and c follow.
        t.Label.Text = "X";
        t.Frames(3);
        Assert.Equal("Xb", t.Label.Text);
        t.Frames(3);
        Assert.Equal("Xbc", t.Label.Text);
    }

    [Fact]
    public void A_character_of_two_units_is_typed_in_two_steps()
    {
        // U+1F697 is one character but two UTF-16 units, so the string has three units and the
        // label holds half a pair for three frames.
        var t = new Typed("a\U0001F697");
        t.Line.SetActive(true);
        t.Frames(3);
        Assert.Equal("a\uD83D", t.Label.Text);
        t.Frames(3);
        Assert.Equal("a\U0001F697", t.Label.Text);
    }

    [Fact]
    public void With_a_sound_and_a_source_every_typed_letter_clicks_but_spaces_do_not()
    {
        var t = new Typed("ok go", clicks: true);
        var audio = (SilentAudio)t.F.Engine.Audio;
        t.Line.SetActive(true);
        t.Frames(40);
        Assert.Equal("ok go", t.Label.Text);
        Assert.Equal(4, audio.OneShots.Count);
        Assert.All(audio.OneShots, s => Assert.Equal("type", s.Clip.Name));
    }

    [Fact]
    public void ActiveObjct_shows_its_object_after_its_time_once_per_call_whatever_the_typing_does()
    {
        var t = new Typed("x", cutscene: true);
        var typer = (AutoTypeCutScene)t.Typer;
        var next = t.F.Scene.CreateObject("Next");
        next.SetActive(false);
        typer.Enableobject = next;
        typer.time = 1f;
        t.Line.SetActive(true);
        // Calls at 0 s and 0.5 s with a time of 1 s fall due at about 1 s and 1.5 s. The checks
        // stand at 0.95, 1.05 and 1.55 s, and hiding the object in between shows that the second
        // call still acts.
        typer.ActiveObjct();
        t.F.Host.RunSeconds(0.5);
        typer.ActiveObjct();
        t.F.Host.RunSeconds(0.45);
        Assert.False(next.ActiveSelf);
        t.F.Host.RunSeconds(0.1);
        Assert.True(next.ActiveSelf);
        next.SetActive(false);
        t.F.Host.RunSeconds(0.5);
        Assert.True(next.ActiveSelf, "the second call shows it again");
    }
}
