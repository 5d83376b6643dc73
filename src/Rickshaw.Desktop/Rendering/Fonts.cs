using System.Diagnostics;
using Raylib_cs;
using Rickshaw.Platform.Logging;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// The game's two faces, regular and bold, from the system's fonts through fontconfig, each
/// rasterised at a few sizes: text is drawn from the smallest atlas at least as big as it is, so
/// it is never shrunk by much and a plain bilinear filter keeps it crisp from small HUD labels to
/// big titles. (Mip-mapping one large atlas instead cost more than the rest of start-up together
/// on a software renderer.) Without fontconfig or a usable file, raylib's built-in font stands in.
/// </summary>
internal sealed class Fonts : IDisposable
{
    private static readonly int[] AtlasSizes = [24, 40, 72];

    private readonly Font[] _regular;
    private readonly Font[] _bold;
    private readonly bool _ownsRegular, _ownsBold;

    /// <param name="files">Where the faces are, from <see cref="Locate"/>.</param>
    public Fonts(FontFiles files, GameLog log)
    {
        var codepoints = Codepoints();
        (_regular, _ownsRegular) = Load(files.Regular, "sans", codepoints, log);
        (_bold, _ownsBold) = Load(files.Bold, "sans:bold", codepoints, log);
    }

    /// <summary>The face to draw text of <paramref name="size"/> pixels with.</summary>
    public Font For(bool bold, float size)
    {
        var faces = bold ? _bold : _regular;
        for (var i = 0; i < faces.Length - 1; i++)
            if (size <= AtlasSizes[i]) return faces[i];
        return faces[^1];
    }

    /// <summary>The files of the two faces (null where fontconfig cannot say). Asking fontconfig
    /// starts a process per face; it needs no window, so the host asks while the window opens.</summary>
    public static FontFiles Locate() => new(FindFont("sans"), FindFont("sans:bold"));

    /// <summary>Latin-1 plus the typographic marks dialogue tends to use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(['–', '—', '‘', '’', '“', '”', '…', '•', '₹', '€', '→', '←', '↑', '↓', '★', '✓']);
        return list.ToArray();
    }

    private static (Font[], bool) Load(string? path, string pattern, int[] codepoints, GameLog log)
    {
        if (path is not null)
        {
            var faces = new Font[AtlasSizes.Length];
            var loaded = 0;
            for (; loaded < faces.Length; loaded++)
            {
                var font = Raylib.LoadFontEx(path, AtlasSizes[loaded], codepoints, codepoints.Length);
                if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) break;
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                faces[loaded] = font;
            }
            if (loaded == faces.Length) return (faces, true);
            for (var i = 0; i < loaded; i++) Raylib.UnloadFont(faces[i]);
        }
        log.Warning($"no TrueType font found for '{pattern}' through fc-match; using raylib's built-in font");
        return (Enumerable.Repeat(Raylib.GetFontDefault(), AtlasSizes.Length).ToArray(), false);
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
        if (_ownsRegular) foreach (var f in _regular) Raylib.UnloadFont(f);
        if (_ownsBold) foreach (var f in _bold) Raylib.UnloadFont(f);
    }
}

/// <summary>The font files of the regular and the bold face, null where none was found.</summary>
internal readonly record struct FontFiles(string? Regular, string? Bold);
