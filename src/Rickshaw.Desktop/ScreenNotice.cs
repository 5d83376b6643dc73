using Raylib_cs;

namespace Rickshaw.Desktop;

/// <summary>
/// Why the game cannot start, shown in the window before it closes (the terminal may be nowhere
/// to be seen). Drawn with the window library's own font, so it needs nothing the start may lack.
/// </summary>
internal static class ScreenNotice
{
    private const int FontSize = 20, Margin = 24;
    private static readonly Color Back = new(24, 26, 32, 255), Ink = new(240, 236, 226, 255);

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
        return lines;
    }
}
