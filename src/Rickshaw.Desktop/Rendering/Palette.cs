using Raylib_cs;

namespace Rickshaw.Desktop.Rendering;

/// <summary>Colour arithmetic for widget states, so every screen dims and lights the same way.</summary>
internal static class Palette
{
    public static readonly Color Ink = new(28, 30, 38, 255);

    public static Color Lighten(Color c, float amount) => new(
        (byte)(c.R + (255 - c.R) * amount), (byte)(c.G + (255 - c.G) * amount), (byte)(c.B + (255 - c.B) * amount), c.A);

    public static Color Darken(Color c, float factor) => new((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);

    public static Color Dim(Color c, float factor) => factor >= 1 ? c : Darken(c, factor) with { A = (byte)(c.A * (0.5f + factor / 2)) };

    /// <summary>Grey and flat, but as opaque as the control: one the player cannot use right now
    /// (a locked level) still covers what is behind it.</summary>
    public static Color Disabled(Color c)
    {
        var grey = (byte)(c.R * 0.3f + c.G * 0.59f + c.B * 0.11f);
        var flat = (byte)((grey + 90) / 2);
        return new Color(flat, flat, flat, c.A);
    }

    public static bool IsLight(Color c) => c.R * 0.3f + c.G * 0.59f + c.B * 0.11f > 150;

    /// <summary>Dark ink on light faces, white on dark ones.</summary>
    public static Color TextOn(Color face) => IsLight(face) ? Ink : Color.White;
}
