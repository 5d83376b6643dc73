using System.Diagnostics;
using Raylib_cs;
using Rickshaw.Platform.Logging;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// The game's two faces, regular and bold, from the system's fonts through fontconfig. They are
/// rasterised large and mip-mapped so text stays crisp from small HUD labels to big titles.
/// Without fontconfig or a usable file, raylib's built-in font stands in.
/// </summary>
internal sealed class Fonts : IDisposable
{
    private const int AtlasSize = 72;
    private readonly bool _ownsRegular, _ownsBold;

    public Fonts(GameLog log)
    {
        var codepoints = Codepoints();
        (Regular, _ownsRegular) = Load("sans", codepoints, log);
        (Bold, _ownsBold) = Load("sans:bold", codepoints, log);
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>Latin-1 plus the typographic marks dialogue tends to use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(['–', '—', '‘', '’', '“', '”', '…', '•', '₹', '€', '→', '←', '↑', '↓', '★', '✓']);
        return list.ToArray();
    }

    private static (Font, bool) Load(string pattern, int[] codepoints, GameLog log)
    {
        var path = FindFont(pattern);
        if (path is not null)
        {
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }
        }
        log.Warning($"no TrueType font found for '{pattern}' through fc-match; using raylib's built-in font");
        return (Raylib.GetFontDefault(), false);
    }

    /// <summary>Asks fontconfig for the file of <paramref name="pattern"/>, or null when it cannot say.</summary>
    private static string? FindFont(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                ArgumentList = { "-f", "%{file}", pattern },
            };
            using var process = Process.Start(start);
            if (process is null) return null;
            var file = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(5000);
            var outline = file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return outline && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_ownsRegular) Raylib.UnloadFont(Regular);
        if (_ownsBold) Raylib.UnloadFont(Bold);
    }
}
