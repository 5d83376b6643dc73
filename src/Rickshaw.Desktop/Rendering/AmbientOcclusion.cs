using System.Numerics;
using Raylib_cs;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// Light the sky cannot reach, baked into the vertex colours as the meshes are built: faces turned
/// to the ground (under eaves, awnings, a canopy's roof) are darker, and walls darken towards their
/// foot, where the ground meets them. Worked out from a vertex's place and normal in the world, so
/// it holds for the merged town and the moving parts alike, at no cost to the shader.
/// </summary>
internal static class AmbientOcclusion
{
    /// <summary>How much light a face turned to the ground keeps.</summary>
    public const float Underside = 0.62f;
    /// <summary>How much a wall keeps at its foot; it rises to all of it <see cref="FootReach"/> metres up.</summary>
    public const float Foot = 0.74f;
    public const float FootReach = 1.8f;
    /// <summary>Where the foot is measured from: the town's ground and its kerbs lie about here.</summary>
    private const float GroundY = 0.1f;

    /// <summary>The share of light a vertex at <paramref name="position"/> with <paramref name="normal"/>
    /// (any length) keeps.</summary>
    public static float Factor(Vector3 position, Vector3 normal)
    {
        var length = normal.Length();
        if (length < 1e-6f) return 1f;
        var up = normal.Y / length;
        if (up < -0.5f) return Underside;
        if (up > 0.5f) return 1f;
        var rise = Math.Clamp((position.Y - GroundY) / FootReach, 0f, 1f);
        return Foot + (1f - Foot) * rise;
    }

    public static Color Shade(Color color, float factor) =>
        factor >= 1f ? color : new Color((byte)(color.R * factor), (byte)(color.G * factor), (byte)(color.B * factor), color.A);
}
