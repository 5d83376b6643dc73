/*
 * Checks how the UI fits text: a card that grows or shrinks with the wrapped lines of its label,
 * and the line breaker underneath. A fake measure of ten pixels a character stands in for a font,
 * so a line's width is its length times ten. The card test goes through UiLayout, the breaking
 * test calls TextLines.Break directly.
 */
using System.Numerics;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.Platform;

public class TextFitTests
{
    /// <summary>Ten pixels a character at any size: lines easy to reckon with.</summary>
    private sealed class TenPixels : ITextMeasure
    {
        public float Width(string text, float fontSize, bool bold) => text.Length * 10;
    }

    // 56 characters a line fit the 560 pixels the label leaves of the 600-wide card.
    private const string ThreeLines = "Ravi is waiting by the fountain square. Follow the blue route, stop in the glowing bay and let him climb in. Then take him to the park.";

    [Theory]
    [InlineData("Stay safe", 1, 1280, 720)]
    [InlineData(ThreeLines, 3, 1280, 720)]
    [InlineData("First\nsecond", 2, 1280, 720)]
    [InlineData(ThreeLines, 3, 1920, 1080)]
    public void A_card_fitting_its_text_is_as_tall_as_its_lines_and_keeps_its_top_edge(string text, int lines, float width, float height)
    {
        Panel card = null!;
        TextLabel label = null!;
        var f = new Fixture((_, s) =>
        {
            card = s.CreateObject("Card").AddComponent<Panel>();
            card.Place(new Vector2(0.5f, 0), new Vector2(600, 124), new Vector2(0.5f, 0), new Vector2(0, 20));
            label = s.CreateObject("Text", card.Object).AddComponent<TextLabel>();
            label.OffsetMin = new Vector2(20, 0);
            label.OffsetMax = new Vector2(-20, 0);
            label.FontSize = 20;
            var fits = card.Object.AddComponent<FitsText>();
            (fits.Label, fits.Inset, fits.Padding) = (label, 40, 10);
        });
        var layout = new UiLayout { Measure = new TenPixels() };
        // Sizes are given for a 1280-wide view and grow with the width: 1920 gives 1.5, so the
        // 600-wide card comes out 900 wide.
        var scale = width / 1280;

        // Laid out with a long text first: the card follows the text it has now.
        label.Text = ThreeLines + " " + ThreeLines;
        layout.Build(f.Scene, width, height);
        label.Text = text;
        layout.Build(f.Scene, width, height);

        Assert.True(layout.TryGetRect(card, out var rect));
        Assert.True(layout.TryGetRect(label, out var text1));
        // Each line takes the font size of 20 times the line spacing; the padding of 10 counts
        // once above and once below.
        Assert.Equal((lines * 20 * TextLines.LineSpacing + 2 * 10) * scale, rect.Height, 2);
        Assert.Equal(20 * scale, rect.Y, 2);
        Assert.Equal(600 * scale, rect.Width, 2);
        Assert.Equal(rect.Height, text1.Height, 2);
    }

    [Fact]
    public void Text_breaks_at_spaces_to_fit_and_at_its_own_line_breaks()
    {
        var lines = new List<string>();
        // 75 pixels hold seven characters: "aaa bbb" takes 70, and " ccc" would bring it to 110.
        TextLines.Break(new TenPixels(), "aaa bbb ccc\ndd", 20, false, 75, lines);
        Assert.Equal(["aaa bbb", "ccc", "dd"], lines);
        // A word wider than the 30 pixels, such as "word" at 40, stays whole on its own line. The
        // list is reused, so the lines of the first call must be gone.
        TextLines.Break(new TenPixels(), "one word too long", 20, false, 30, lines);
        Assert.Equal(["one", "word", "too", "long"], lines);
    }
}
