using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Ui;

/// <summary>How wide a line of text is drawn, in pixels, at a font size: the host's fonts know.</summary>
public interface ITextMeasure
{
    float Width(string text, float fontSize, bool bold);
}

/// <summary>For a host without fonts (headless): an average glyph of the game's sans face is a
/// little over half as wide as the font is big, a bold one a little more.</summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    public float Width(string text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.6f : 0.55f);
}

/// <summary>How text is broken into lines: at spaces where a line would outgrow the width, and at
/// its own line breaks. The drawing and the cards that fit their text break it the same way.</summary>
public static class TextLines
{
    /// <summary>A line of text takes this many times its font size, top to top.</summary>
    public const float LineSpacing = 1.18f;

    /// <summary>Fills <paramref name="lines"/> with the lines of <paramref name="text"/> at
    /// <paramref name="width"/> (an endless width keeps it whole, as one line).</summary>
    public static void Break(ITextMeasure measure, string text, float fontSize, bool bold, float width, List<string> lines)
    {
        lines.Clear();
        // Most labels are one line that fits (a clock, a speed, a turn's distance): kept whole, so a
        // label whose text changes every second or so makes no garbage splitting and joining it.
        if (float.IsPositiveInfinity(width) || !text.Contains('\n') && measure.Width(text, fontSize, bold) <= width)
        {
            lines.Add(text);
            return;
        }
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure.Width(candidate, fontSize, bold) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
    }
}

/// <summary>
/// Keeps a card as tall as the lines of its <see cref="Label"/> need, with <see cref="Padding"/>
/// above and below: a one-line notice gets a slim card, three lines of help a deep one, and
/// neither covers more of the view than it says. The card's width stays as placed; it grows and
/// shrinks about the height <see cref="PivotY"/> of its rectangle (0 its top edge stays, 1 its
/// bottom). The label should fill the card's width (less its own inset) so it wraps as measured.
/// </summary>
public sealed class FitsText : Component
{
    public TextLabel Label = null!;
    /// <summary>Reference pixels above and below the text.</summary>
    public float Padding = 14;
    public float PivotY;
    /// <summary>Reference pixels of the card's width the label leaves free, both sides together.</summary>
    public float Inset;

    private readonly List<string> _lines = new();
    private string? _measured;
    private float _measuredWidth;
    private int _lineCount = 1;

    /// <summary>The card's height in reference pixels for its label's text, broken as it is drawn
    /// at <paramref name="width"/> reference pixels. Measured again only when the text changes.</summary>
    public float HeightFor(ITextMeasure measure, float width)
    {
        var text = Label.Text;
        var labelWidth = width - Inset;
        if (!ReferenceEquals(text, _measured) || labelWidth != _measuredWidth)
        {
            TextLines.Break(measure, text, Label.FontSize, Label.Bold, labelWidth, _lines);
            _lineCount = Math.Max(1, _lines.Count);
            (_measured, _measuredWidth) = (text, labelWidth);
        }
        return _lineCount * Label.FontSize * TextLines.LineSpacing + 2 * Padding;
    }
}
