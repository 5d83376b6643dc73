using Raylib_cs;

namespace Rickshaw.Desktop;

/// <summary>
/// Lines the window shows the player about the game itself rather than the play: why the game
/// cannot start (the terminal may be nowhere to be seen), or that part of the save could not be
/// read. Drawn with the window library's own font, so they need nothing the start may lack.
/// </summary>
internal static class ScreenNotice
{
    private const int FontSize = 20, Margin = 24;
    private static readonly Color Back = new(24, 26, 32, 235), Ink = new(240, 236, 226, 255);
    // The banner's lines, wrapped once for each text and window width rather than every frame.
    private static (string Text, int Width, List<string> Lines) _wrapped = ("", 0, []);

    /// <summary>Shows <paramref name="text"/> alone in the window until a key, a click, the window's
    /// close or <paramref name="seconds"/> have passed.</summary>
    public static void ShowUntilDismissed(string text, double seconds)
    {
        Raylib.SetTargetFPS(30);
        var until = Raylib.GetTime() + seconds;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() < until)
        {
            if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Back);
            DrawLines(text, Raylib.GetScreenHeight() / 3);
            Raylib.EndDrawing();
        }
    }

    /// <summary>Draws <paramref name="text"/> in a band across the top of the frame being drawn.</summary>
    public static void DrawBanner(string text)
    {
        var lines = Wrap(text);
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), lines.Count * (FontSize + 6) + Margin, Back);
        DrawLines(text, Margin / 2);
    }

    private static void DrawLines(string text, int top)
    {
        var y = top;
        foreach (var line in Wrap(text))
        {
            Raylib.DrawText(line, Margin, y, FontSize, Ink);
            y += FontSize + 6;
        }
    }

    private static List<string> Wrap(string text)
    {
        var width = Math.Max(Raylib.GetScreenWidth() - 2 * Margin, 100);
        if (_wrapped.Text == text && _wrapped.Width == width) return _wrapped.Lines;
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var longer = line.Length == 0 ? word : $"{line} {word}";
            if (line.Length > 0 && Raylib.MeasureText(longer, FontSize) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        lines.Add(line);
        _wrapped = (text, width, lines);
        return lines;
    }
}
