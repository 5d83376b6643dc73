using System.Numerics;
using Rickshaw.Platform.Rendering;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// Draws line ribbons (the route on the road) as flat strips of quads along their points. Ribbons
/// lie a hand's breadth above the ground so they never flicker into the road.
/// </summary>
internal static class RibbonDrawer
{
    /// <summary>Lower than a contact shadow lies (see the content's parts), so the shadow falls on the ribbon.</summary>
    private const float Lift = 0.06f;

    /// <summary>Draws the <paramref name="ribbons"/> on the <paramref name="mask"/>'s layers, each placed by its world matrix.</summary>
    public static void Draw(IGfx gfx, ReadOnlySpan<(LineRibbon Ribbon, Matrix4x4 World, int Layer)> ribbons, int mask)
    {
        if (ribbons.Length == 0) return;
        gfx.BackfaceCulling(false);
        foreach (var (ribbon, world, layer) in ribbons)
        {
            var points = ribbon.Points;
            if (!LayerTable.Contains(mask, layer) || points.Count < 2) continue;
            var half = ribbon.Width / 2;
            var color = SceneRenderer.ToColor(ribbon.Color);
            Vector3 previousLeft = default, previousRight = default;
            for (var i = 0; i < points.Count; i++)
            {
                var p = Vector3.Transform(points[i], world);
                var ahead = Vector3.Transform(points[Math.Min(i + 1, points.Count - 1)], world);
                var behind = Vector3.Transform(points[Math.Max(i - 1, 0)], world);
                var along = ahead - behind;
                along.Y = 0;
                if (along.LengthSquared() < 1e-8f) along = Vector3.UnitZ;
                along = Vector3.Normalize(along);
                var side = new Vector3(along.Z, 0, -along.X) * half;
                var left = p - side + new Vector3(0, Lift, 0);
                var right = p + side + new Vector3(0, Lift, 0);
                if (i > 0) gfx.Quad(previousLeft, left, right, previousRight, color);
                previousLeft = left;
                previousRight = right;
            }
        }
        gfx.BackfaceCulling(true);
    }
}
