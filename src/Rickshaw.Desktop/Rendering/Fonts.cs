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
internal sealed unsafe class Fonts : IDisposable
{
    private static readonly int[] AtlasSizes = [24, 40, 72];

    private readonly Font[] _regular;
    private readonly Font[] _bold;
    private readonly bool _ownsRegular, _ownsBold;

    /// <param name="files">The faces found and rasterised by <see cref="Locate"/>; only their
    /// textures are made here, which needs the window.</param>
    public Fonts(FontFiles files, GameLog log)
    {
        (_regular, _ownsRegular) = Load(files.Regular, "sans", log);
        (_bold, _ownsBold) = Load(files.Bold, "sans:bold", log);
    }

    /// <summary>The face to draw text of <paramref name="size"/> pixels with.</summary>
    public Font For(bool bold, float size)
    {
        var faces = bold ? _bold : _regular;
        for (var i = 0; i < faces.Length - 1; i++)
            if (size <= AtlasSizes[i]) return faces[i];
        return faces[^1];
    }

    /// <summary>Finds the two faces (fontconfig starts a process per face) and rasterises their
    /// glyphs into atlas images: none of it needs the window, so the host has it done on another
    /// core while the window opens.</summary>
    public static FontFiles Locate()
    {
        var codepoints = Codepoints();
        return new(Rasterise(FindFont("sans"), codepoints), Rasterise(FindFont("sans:bold"), codepoints));
    }

    /// <summary>The face at each atlas size, or null when the file is missing or will not load.</summary>
    private static RasterisedFace[]? Rasterise(string? path, int[] codepoints)
    {
        if (path is null) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        var faces = new RasterisedFace[AtlasSizes.Length];
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            for (var i = 0; i < faces.Length; i++)
            {
                var size = AtlasSizes[i];
                var glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
                if (glyphs is null)
                {
                    for (var j = 0; j < i; j++) faces[j].Free();
                    return null;
                }
                Rectangle* recs;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, RasterisedFace.GlyphPaddingPixels, 0);
                faces[i] = new RasterisedFace(size, codepoints.Length, glyphs, recs, atlas);
            }
        }
        return faces;
    }

    /// <summary>Latin-1 plus the typographic marks dialogue tends to use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(['–', '—', '‘', '’', '“', '”', '…', '•', '₹', '€', '→', '←', '↑', '↓', '★', '✓']);
        return list.ToArray();
    }

    private static (Font[], bool) Load(RasterisedFace[]? faces, string pattern, GameLog log)
    {
        if (faces is not null)
        {
            var fonts = new Font[faces.Length];
            for (var i = 0; i < faces.Length; i++) fonts[i] = faces[i].ToFont();
            return (fonts, true);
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

/// <summary>The regular and the bold face, rasterised at each atlas size; null where no usable
/// file was found.</summary>
internal readonly record struct FontFiles(RasterisedFace[]? Regular, RasterisedFace[]? Bold);

/// <summary>A face's glyphs at one size and the atlas image they were packed into, before the
/// atlas becomes a texture. The font made from it owns the glyphs and rectangles. The padding
/// between glyphs is raylib's own for the fonts it loads.</summary>
internal readonly unsafe struct RasterisedFace(int size, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
{
    private readonly int _size = size;
    private readonly int _glyphCount = glyphCount;
    private readonly GlyphInfo* _glyphs = glyphs;
    private readonly Rectangle* _recs = recs;
    private readonly Image _atlas = atlas;

    public const int GlyphPaddingPixels = 4;

    public Font ToFont()
    {
        var texture = Raylib.LoadTextureFromImage(_atlas);
        Raylib.UnloadImage(_atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font { BaseSize = _size, GlyphCount = _glyphCount, GlyphPadding = GlyphPaddingPixels, Texture = texture, Recs = _recs, Glyphs = _glyphs };
    }

    /// <summary>Lets go of a face that will not be used.</summary>
    public void Free()
    {
        Raylib.UnloadImage(_atlas);
        Raylib.UnloadFontData(_glyphs, _glyphCount);
        Raylib.MemFree(_recs);
    }
}
