using System.Numerics;
using Rickshaw.Platform.Rendering;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// The unit primitives as indexed triangles, wound counter-clockwise seen from outside. Box,
/// cylinder, sphere and cone fill the unit cube centred on the origin; the plane is 1×1 at y = 0
/// facing up; the capsule is 1 wide and 2 tall, so a walker of scale (0.5, 0.9, 0.5) stands 1.8 tall.
/// Tessellation is modest on purpose: a town has thousands of these and the software rasteriser
/// pays for every vertex.
/// </summary>
public sealed class ShapeGeometry
{
    private static readonly int Details = Enum.GetValues<ShapeDetail>().Length;
    // Every shape at every detail is built up front: a shape first seen at some detail in the middle
    // of play would otherwise be built then, on the scene gather's thread, as garbage in that frame.
    private static readonly ShapeGeometry[] Cache = BuildAll();

    internal ShapeGeometry(Vector3[] positions, Vector3[] normals, ushort[] indices, byte[]? opacity = null)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Opacity = opacity;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }
    /// <summary>How much of the part's alpha each vertex keeps (255: all of it), for a shape that
    /// fades at its edges; null for the shapes drawn in one colour throughout.</summary>
    public byte[]? Opacity { get; }

    /// <summary>The part's colour at vertex <paramref name="i"/>.</summary>
    public Raylib_cs.Color ColorAt(int i, Raylib_cs.Color color) =>
        Opacity is null ? color : color with { A = (byte)(color.A * Opacity[i] / 255) };

    /// <param name="detail">How finely round shapes are cut: 12 segments and 8 rings in full, 8 and
    /// 6 coarse, 6 and 4 rough; see <see cref="ShapeDetail"/> for when each is fit.</param>
    public static ShapeGeometry For(MeshShape shape, ShapeDetail detail = ShapeDetail.Full) => Cache[(int)shape * Details + (int)detail];

    private static ShapeGeometry[] BuildAll()
    {
        var all = new ShapeGeometry[Enum.GetValues<MeshShape>().Length * Details];
        foreach (var shape in Enum.GetValues<MeshShape>())
            foreach (var detail in Enum.GetValues<ShapeDetail>())
                all[(int)shape * Details + (int)detail] = detail switch
                {
                    ShapeDetail.Coarse => Build(shape, 8, 6),
                    ShapeDetail.Rough => Build(shape, 6, 4),
                    _ => Build(shape, 12, 8),
                };
        return all;
    }

    private static ShapeGeometry Build(MeshShape shape, int segments, int rings)
    {
        var b = new Builder();
        switch (shape)
        {
            case MeshShape.Box:
                b.Quad(Vector3.UnitX * 0.5f, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
                b.Quad(-Vector3.UnitX * 0.5f, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
                b.Quad(Vector3.UnitY * 0.5f, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
                b.Quad(-Vector3.UnitY * 0.5f, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
                b.Quad(Vector3.UnitZ * 0.5f, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
                b.Quad(-Vector3.UnitZ * 0.5f, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
                break;
            case MeshShape.Plane:
                b.Quad(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
                break;
            case MeshShape.Cylinder:
                b.Tube(segments, -0.5f, 0.5f, 0.5f, 0.5f);
                b.Disc(segments, 0.5f, up: true);
                b.Disc(segments, -0.5f, up: false);
                break;
            case MeshShape.Cone:
                b.Tube(segments, -0.5f, 0.5f, 0.5f, 0f);
                b.Disc(segments, -0.5f, up: false);
                break;
            case MeshShape.Sphere:
                b.Rings(segments, rings, 0f);
                break;
            case MeshShape.Capsule:
                b.Rings(segments, rings, 0.5f);
                break;
            case MeshShape.Shadow:
                // Soft at its rim, a coarse disc shows no corners: the town has hundreds of them.
                return SoftDisc(Math.Min(segments, 8));
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, null);
        }
        return new ShapeGeometry(b.Positions.ToArray(), b.Normals.ToArray(), b.Indices.ToArray());
    }

    /// <summary>A disc 1 across facing up, in full over its inner half and fading to nothing at its
    /// rim: the centre, an inner ring and the rim, the rings joined by a band of quads.</summary>
    private static ShapeGeometry SoftDisc(int segments)
    {
        const float inner = 0.26f, rim = 0.5f;
        var positions = new Vector3[1 + 2 * segments];
        var opacity = new byte[positions.Length];
        var indices = new List<ushort>();
        opacity[0] = 255;
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            positions[1 + i] = new Vector3(MathF.Cos(a) * inner, 0, MathF.Sin(a) * inner);
            opacity[1 + i] = 255;
            positions[1 + segments + i] = new Vector3(MathF.Cos(a) * rim, 0, MathF.Sin(a) * rim);
        }
        for (var i = 0; i < segments; i++)
        {
            var next = (i + 1) % segments;
            ushort i0 = (ushort)(1 + i), i1 = (ushort)(1 + next), r0 = (ushort)(1 + segments + i), r1 = (ushort)(1 + segments + next);
            // Counter-clockwise seen from above (the angle runs from +X towards +Z).
            indices.AddRange([0, i1, i0, i0, i1, r1, i0, r1, r0]);
        }
        var normals = new Vector3[positions.Length];
        Array.Fill(normals, Vector3.UnitY);
        return new ShapeGeometry(positions, normals, indices.ToArray(), opacity);
    }

    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<ushort> Indices = new();

        private ushort Vertex(Vector3 p, Vector3 n)
        {
            Positions.Add(p);
            Normals.Add(n);
            return (ushort)(Positions.Count - 1);
        }

        private void Triangle(ushort a, ushort b, ushort c)
        {
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        /// <summary>A unit square centred on <paramref name="center"/>; u × v must equal the normal.</summary>
        public void Quad(Vector3 center, Vector3 normal, Vector3 u, Vector3 v)
        {
            var a = Vertex(center - u * 0.5f - v * 0.5f, normal);
            var b = Vertex(center + u * 0.5f - v * 0.5f, normal);
            var c = Vertex(center + u * 0.5f + v * 0.5f, normal);
            var d = Vertex(center - u * 0.5f + v * 0.5f, normal);
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        private static Vector3 Around(float angle, float radius, float y) => new(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);

        /// <summary>The side of a cylinder or cone between two heights; each segment has its own
        /// top vertex so a cone's tip shades smoothly around.</summary>
        public void Tube(int segments, float y0, float y1, float r0, float r1)
        {
            var slope = (r0 - r1) / (y1 - y0);
            for (var i = 0; i < segments; i++)
            {
                var a0 = MathF.Tau * i / segments;
                var a1 = MathF.Tau * (i + 1) / segments;
                var mid = (a0 + a1) / 2;
                Vector3 N(float a) => Vector3.Normalize(new Vector3(MathF.Cos(a), slope, MathF.Sin(a)));
                var b0 = Vertex(Around(a0, r0, y0), N(a0));
                var b1 = Vertex(Around(a1, r0, y0), N(a1));
                var t0 = Vertex(Around(a0, r1, y1), r1 > 0 ? N(a0) : N(mid));
                var t1 = Vertex(Around(a1, r1, y1), r1 > 0 ? N(a1) : N(mid));
                // The angle runs from +X towards +Z, clockwise seen from outside, hence b1 before b0.
                Triangle(b1, b0, t0);
                if (r1 > 0) Triangle(b1, t0, t1);
            }
        }

        public void Disc(int segments, float y, bool up)
        {
            var normal = up ? Vector3.UnitY : -Vector3.UnitY;
            var center = Vertex(new Vector3(0, y, 0), normal);
            var first = (ushort)Positions.Count;
            for (var i = 0; i < segments; i++) Vertex(Around(MathF.Tau * i / segments, 0.5f, y), normal);
            for (var i = 0; i < segments; i++)
            {
                var p0 = (ushort)(first + i);
                var p1 = (ushort)(first + (i + 1) % segments);
                if (up) Triangle(center, p1, p0);
                else Triangle(center, p0, p1);
            }
        }

        /// <summary>A sphere of radius 0.5; with <paramref name="halfStretch"/> its halves move apart
        /// by that much each way, giving a capsule whose middle band is a cylinder.</summary>
        public void Rings(int segments, int rings, float halfStretch)
        {
            var half = rings / 2;
            var rows = new List<(float Latitude, float Offset)>();
            for (var r = 0; r <= half; r++) rows.Add((-MathF.PI / 2 + MathF.PI * r / rings, -halfStretch));
            if (halfStretch == 0) rows.RemoveAt(rows.Count - 1);
            for (var r = half; r <= rings; r++) rows.Add((-MathF.PI / 2 + MathF.PI * r / rings, halfStretch));

            var start = (ushort)Positions.Count;
            foreach (var (lat, offset) in rows)
            {
                for (var i = 0; i <= segments; i++)
                {
                    var a = MathF.Tau * i / segments;
                    var n = new Vector3(MathF.Cos(lat) * MathF.Cos(a), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(a));
                    Vertex(n * 0.5f + new Vector3(0, offset, 0), n);
                }
            }
            var stride = segments + 1;
            for (var row = 0; row < rows.Count - 1; row++)
            {
                for (var i = 0; i < segments; i++)
                {
                    var b0 = (ushort)(start + row * stride + i);
                    var b1 = (ushort)(b0 + 1);
                    var t0 = (ushort)(b0 + stride);
                    var t1 = (ushort)(t0 + 1);
                    Triangle(b1, b0, t0);
                    Triangle(b1, t0, t1);
                }
            }
        }
    }
}

/// <summary>How finely a moving part's round shapes are cut, by how many pixels it covers.</summary>
public enum ShapeDetail
{
    Full,
    /// <summary>For a part a few pixels across, where the difference does not show.</summary>
    Coarse,
    /// <summary>For a part two or three pixels across: a distant walker's head or limbs.</summary>
    Rough,
}
