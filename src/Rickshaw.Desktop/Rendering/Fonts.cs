using Raylib_cs;
using Rickshaw.Platform.Logging;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// The game's two faces, regular and bold, from the font files shipped with the game (in
/// <c>fonts/</c> beside the program, with their licence), so the text looks the same on every
/// platform whatever fonts the system has. Each is rasterised at a few sizes: text is drawn from the smallest atlas at least as big as it is, so
/// it is never shrunk by much and a plain bilinear filter keeps it crisp from small HUD labels to
/// big titles. (Mip-mapping one large atlas instead cost more than the rest of start-up together
/// on a software renderer.) An atlas becomes a texture the first time text is drawn from it, so
/// the first frame waits only for the ones it uses. Should a file be missing or broken, raylib's
/// built-in font stands in, with a warning.
/// </summary>
internal sealed unsafe partial class Fonts : IDisposable
{
    private const string Regular = "DejaVuSans.ttf";
    private const string Bold = "DejaVuSans-Bold.ttf";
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

    /// <summary>The folder the game's font files are copied to, beside the program.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>Reads the two faces from <paramref name="folder"/> and rasterises their glyphs
    /// into atlas images: none of it needs the window, so the host has it done on another core
    /// while the window opens.</summary>
    public static FontFiles Locate(string folder)
    {
        var codepoints = Codepoints();
        return new(Rasterise(Path.Combine(folder, Regular), codepoints), Rasterise(Path.Combine(folder, Bold), codepoints));
    }

    /// <summary>The face at each atlas size, or null when the file is missing or will not load.</summary>
    private static RasterisedFace[]? Rasterise(string path, int[] codepoints)
    {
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
    private sealed class Face(RasterisedFace[]? rasterised, string file, GameLog log)
    {
        private readonly Font?[] _fonts = rasterised is null ? Warn(file, log) : new Font?[AtlasSizes.Length];

        private static Font?[] Warn(string file, GameLog log)
        {
            log.Warning($"the game's font {file} is missing from {Folder} or will not load; using raylib's built-in font");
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

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }
}

/// <summary>The regular and the bold face, rasterised at each atlas size; null where no usable
/// file was found.</summary>
internal readonly record struct FontFiles(RasterisedFace[]? Regular, RasterisedFace[]? Bold)
{
    /// <summary>Lets go of faces that will never become fonts.</summary>
    public void Free()
    {
        foreach (var face in Regular ?? []) face.Free();
        foreach (var face in Bold ?? []) face.Free();
    }
}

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
