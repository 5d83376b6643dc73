using System.Numerics;
using Raylib_cs;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// The game's icon, painted in code like everything else it shows: a rickshaw in the game's
/// colours on a warm tile. The window shows it, and the downloads ship it as a PNG for the
/// desktop's launcher.
/// </summary>
internal static class AppIcon
{
    public const int Size = 256;

    /// <summary>A new <see cref="Size"/>-pixel square image; the caller unloads it.</summary>
    public static Image Paint()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        // The tile: a rounded square, its corners cut by circles.
        const int r = 44;
        var tile = new Color(240, 150, 40, 255);
        Raylib.ImageDrawRectangle(ref image, r, 8, Size - 2 * r, Size - 16, tile);
        Raylib.ImageDrawRectangle(ref image, 8, r, Size - 16, Size - 2 * r, tile);
        foreach (var (x, y) in new[] { (r, r), (Size - r, r), (r, Size - r), (Size - r, Size - r) })
            Raylib.ImageDrawCircle(ref image, x, y, r - 8, tile);
        // The road under it.
        Raylib.ImageDrawRectangle(ref image, 20, 188, Size - 40, 14, new Color(60, 60, 70, 255));
        // The body: a rounded front and a box behind, in the rickshaw's green and yellow.
        var body = new Color(40, 150, 70, 255);
        Raylib.ImageDrawRectangle(ref image, 70, 112, 130, 58, body);
        Raylib.ImageDrawTriangle(ref image, new Vector2(70, 170), new Vector2(70, 112), new Vector2(36, 170), body);
        Raylib.ImageDrawRectangle(ref image, 70, 150, 130, 10, new Color(250, 205, 40, 255));
        // The canopy on its posts.
        var canopy = new Color(30, 30, 35, 255);
        Raylib.ImageDrawRectangle(ref image, 62, 60, 150, 22, canopy);
        Raylib.ImageDrawRectangle(ref image, 74, 80, 8, 34, canopy);
        Raylib.ImageDrawRectangle(ref image, 194, 80, 8, 34, canopy);
        // The windscreen.
        Raylib.ImageDrawTriangle(ref image, new Vector2(74, 112), new Vector2(82, 84), new Vector2(60, 112), new Color(170, 220, 240, 255));
        // Wheels.
        foreach (var x in new[] { 70, 180 })
        {
            Raylib.ImageDrawCircle(ref image, x, 176, 22, canopy);
            Raylib.ImageDrawCircle(ref image, x, 176, 9, new Color(200, 200, 205, 255));
        }
        return image;
    }
}
