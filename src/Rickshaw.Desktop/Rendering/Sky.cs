using System.Numerics;
using Raylib_cs;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// The sky behind a perspective view: the camera's background colour at the horizon (the colour
/// the distance fades into) deepening towards the zenith, and the sun with its glow. Drawn flat
/// over the window before the world, as one gradient rectangle above the horizon's line and two
/// circles, so it costs about what clearing the window does.
/// </summary>
internal static class Sky
{
    private static readonly Vector3 Zenith = new(52, 112, 204);
    /// <summary>Where the sun is drawn: the light's own bearing, lower in the sky so that a view
    /// along the street sees it.</summary>
    private static readonly Vector3 SunBearing = Vector3.Normalize(new Vector3(0.45f, 0.42f, -0.35f));
    private static readonly Color SunColor = new(255, 246, 214, 255);
    private static readonly Color GlowColor = new(255, 236, 190, 60);

    /// <summary>The colour of the sky <paramref name="elevation"/> radians above the horizon.</summary>
    public static Color At(Color horizon, float elevation)
    {
        var t = Math.Clamp(elevation / (MathF.PI / 3), 0f, 1f);
        var h = new Vector3(horizon.R, horizon.G, horizon.B);
        var c = Vector3.Lerp(h, Zenith, MathF.Sqrt(t) * 0.8f);
        return new Color((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)255);
    }

    /// <summary>Draws the sky seen from a camera looking along <paramref name="forward"/> (its
    /// up <paramref name="up"/>) with a vertical field of <paramref name="fieldOfView"/> degrees.</summary>
    public static void Draw(IGfx gfx, Vector3 forward, Vector3 up, float fieldOfView, int width, int height, Color horizon)
    {
        gfx.ClearBackground(horizon);
        var tanHalf = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 360f);
        var halfHeight = height / 2f;
        // The horizon's line, for a camera without roll: above the middle as far as the view looks down.
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var horizonY = halfHeight - halfHeight * MathF.Tan(pitch) / tanHalf;
        if (horizonY > 0)
        {
            var topElevation = pitch + MathF.Atan(tanHalf);
            // Opaque, so drawn without blending: the software renderer then does not read back
            // the pixels it covers, a fair share of the window.
            gfx.DrawRenderBatchActive();
            gfx.ColorBlend(false);
            gfx.DrawRectangleGradientV(new Rectangle(0, 0, width, MathF.Min(horizonY, height) + 1), At(horizon, topElevation), horizon);
            gfx.DrawRenderBatchActive();
            gfx.ColorBlend(true);
        }
        // The sun where its bearing meets the screen, when it is in front of the camera.
        var ahead = Vector3.Dot(SunBearing, forward);
        if (ahead <= 0.05f) return;
        var right = Vector3.Cross(up, forward);
        var x = width / 2f + Vector3.Dot(SunBearing, right) / ahead / tanHalf * halfHeight;
        var y = halfHeight - Vector3.Dot(SunBearing, up) / ahead / tanHalf * halfHeight;
        var radius = height * 0.035f;
        if (x < -radius * 3 || x > width + radius * 3 || y < -radius * 3 || y > height + radius * 3) return;
        gfx.DrawCircleV(new Vector2(x, y), radius * 2.6f, GlowColor);
        gfx.DrawCircleV(new Vector2(x, y), radius * 1.6f, GlowColor);
        gfx.DrawCircleV(new Vector2(x, y), radius, SunColor);
    }
}
