using System.Numerics;
using Raylib_cs;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// A texture drawn into off screen and then shown: made on first use, made again only when the
/// size it is asked for changes, and let go on dispose.
/// </summary>
internal sealed class RenderTarget(IGfx gfx, bool smooth) : IDisposable
{
    private RenderTexture2D _target;

    public bool Loaded { get; private set; }
    public Texture2D Texture => _target.Texture;

    /// <summary>Makes it <paramref name="width"/> by <paramref name="height"/> pixels; true when it
    /// was made afresh, so nothing drawn before is in it.</summary>
    public bool Fit(int width, int height)
    {
        if (Loaded && _target.Texture.Width == width && _target.Texture.Height == height) return false;
        Dispose();
        _target = Raylib.LoadRenderTexture(width, height);
        if (smooth) Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Loaded = true;
        return true;
    }

    /// <summary>Drawing goes into the texture until <see cref="End"/>.</summary>
    public void Begin() => gfx.BeginTextureMode(_target);

    public void End() => gfx.EndTextureMode();

    /// <summary>Draws the texture stretched over the window's top-left <paramref name="width"/> by
    /// <paramref name="height"/>, the right way up (render textures are stored upside down).</summary>
    public void Show(float width, float height, Color tint)
    {
        var t = _target.Texture;
        gfx.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), tint);
    }

    public void Dispose()
    {
        if (Loaded) gfx.UnloadRenderTexture(_target);
        Loaded = false;
    }
}
