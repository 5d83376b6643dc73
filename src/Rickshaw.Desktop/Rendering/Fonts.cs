using System.Runtime.InteropServices;
using Raylib_cs;
using Rickshaw.Platform.Logging;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// The game's two faces, regular and bold, from the system's fonts through fontconfig, each
/// rasterised at a few sizes: text is drawn from the smallest atlas at least as big as it is, so
/// it is never shrunk by much and a plain bilinear filter keeps it crisp from small HUD labels to
/// big titles. (Mip-mapping one large atlas instead cost more than the rest of start-up together
/// on a software renderer.) An atlas becomes a texture the first time text is drawn from it, so
/// the first frame waits only for the ones it uses. Without fontconfig or a usable file, raylib's
/// built-in font stands in.
/// </summary>
internal sealed unsafe partial class Fonts : IDisposable
{
    private const string Regular = "sans";
    private const string Bold = "sans:bold";
    private static readonly int[] AtlasSizes = [24, 40, 72];

    private readonly Face _regular;
    private readonly Face _bold;

    /// <param name="files">The faces found and rasterised by <see cref="Locate"/>; only their
    /// textures are made here, which needs the window.</param>
    public Fonts(FontFiles files, GameLog log)
    {
        _regular = new Face(files.Regular, Regular, log);
        _bold = new Face(files.Bold, Bold, log);
    }

    /// <summary>The face to draw text of <paramref name="size"/> pixels with.</summary>
    public Font For(bool bold, float size)
    {
        var i = 0;
        while (i < AtlasSizes.Length - 1 && size > AtlasSizes[i]) i++;
        return (bold ? _bold : _regular).At(i);
    }

    /// <summary>Makes one more atlas a texture ahead of its first use, the biggest first; false
    /// once all are.</summary>
    public bool MakeNextTexture()
    {
        for (var i = AtlasSizes.Length - 1; i >= 0; i--)
            if (_bold.MakeTexture(i) || _regular.MakeTexture(i)) return true;
        return false;
    }

    /// <summary>Finds the two faces (one fontconfig look-up for both) and rasterises their glyphs
    /// into atlas images: none of it needs the window, so the host has it done on another core
    /// while the window opens.</summary>
    public static FontFiles Locate()
    {
        var codepoints = Codepoints();
        var (regular, bold) = FindFonts();
        return new(Rasterise(regular, codepoints), Rasterise(bold, codepoints));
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

    /// <summary>One face's atlases, each a texture from the first time it is asked for; raylib's
    /// built-in font at every size when no file could be used.</summary>
    private sealed class Face(RasterisedFace[]? rasterised, string pattern, GameLog log)
    {
        private readonly Font?[] _fonts = rasterised is null ? Warn(pattern, log) : new Font?[AtlasSizes.Length];

        private static Font?[] Warn(string pattern, GameLog log)
        {
            log.Warning($"no TrueType font found for '{pattern}' through fontconfig; using raylib's built-in font");
            return Enumerable.Repeat<Font?>(Raylib.GetFontDefault(), AtlasSizes.Length).ToArray();
        }

        public Font At(int i) => _fonts[i] ??= rasterised![i].ToFont();

        /// <summary>Makes atlas <paramref name="i"/> a texture now; false when it already is one.</summary>
        public bool MakeTexture(int i)
        {
            if (_fonts[i] is not null) return false;
            At(i);
            return true;
        }

        public void Dispose()
        {
            if (rasterised is null) return;
            for (var i = 0; i < _fonts.Length; i++)
            {
                if (_fonts[i] is { } font) Raylib.UnloadFont(font);
                else rasterised[i].Free();
            }
        }
    }

    /// <summary>Asks fontconfig for the files of the regular and the bold face, the way fc-match
    /// does, in one go; null for a face it cannot give an outline file for, and for both where
    /// there is no fontconfig.</summary>
    internal static (string? Regular, string? Bold) FindFonts()
    {
        try
        {
            var config = FcInitLoadConfigAndFonts();
            if (config == 0) return (null, null);
            try
            {
                return (Match(config, Regular), Match(config, Bold));
            }
            finally
            {
                FcConfigDestroy(config);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (null, null);
        }
    }

    private static string? Match(nint config, string name)
    {
        var pattern = FcNameParse(name);
        if (pattern == 0) return null;
        try
        {
            FcConfigSubstitute(config, pattern, MatchPattern);
            FcDefaultSubstitute(pattern);
            var font = FcFontMatch(config, pattern, out _);
            if (font == 0) return null;
            try
            {
                if (FcPatternGetString(font, "file", 0, out var file) != ResultMatch) return null;
                var path = Marshal.PtrToStringUTF8(file);
                var outline = path is not null && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
                return outline && File.Exists(path) ? path : null;
            }
            finally
            {
                FcPatternDestroy(font);
            }
        }
        finally
        {
            FcPatternDestroy(pattern);
        }
    }

    private const string Fontconfig = "libfontconfig.so.1";
    private const int MatchPattern = 0;
    private const int ResultMatch = 0;

    [LibraryImport(Fontconfig)]
    private static partial nint FcInitLoadConfigAndFonts();

    [LibraryImport(Fontconfig)]
    private static partial void FcConfigDestroy(nint config);

    [LibraryImport(Fontconfig, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint FcNameParse(string name);

    [LibraryImport(Fontconfig)]
    private static partial int FcConfigSubstitute(nint config, nint pattern, int kind);

    [LibraryImport(Fontconfig)]
    private static partial void FcDefaultSubstitute(nint pattern);

    [LibraryImport(Fontconfig)]
    private static partial nint FcFontMatch(nint config, nint pattern, out int result);

    [LibraryImport(Fontconfig, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(nint pattern, string name, int index, out nint value);

    [LibraryImport(Fontconfig)]
    private static partial void FcPatternDestroy(nint pattern);

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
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
