using System.Numerics;
using Rickshaw.Platform.Rendering;

namespace Rickshaw.Desktop.Rendering;

/// <summary>Vertex-coloured triangles of many static parts, already in world space, ready to upload as one mesh.</summary>
public sealed class MergedGeometry
{
    /// <summary>Raylib meshes index with 16 bits.</summary>
    public const int MaxVertices = ushort.MaxValue;

    public int Layer { get; init; }
    /// <summary>Holds see-through parts, which are drawn after the solid ones with blending on.</summary>
    public bool Translucent { get; init; }
    /// <summary>Holds small parts (posts, signs, tree crowns), which are left out beyond the detail distance.</summary>
    public bool Small { get; init; }
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Rgba> Colors { get; } = new();
    public List<ushort> Indices { get; } = new();
    public Vector3 Min { get; private set; } = new(float.MaxValue);
    public Vector3 Max { get; private set; } = new(float.MinValue);

    public Vector3 Center => (Min + Max) / 2;
    public float Radius => (Max - Min).Length() / 2;

    public bool Fits(ShapeGeometry shape) => Positions.Count + shape.Positions.Length <= MaxVertices;

    private static Rgba Shaded(Rgba c, float factor) =>
        factor >= 1f ? c : new Rgba((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);

    public void Append(ShapeGeometry shape, in Matrix4x4 world, Rgba color)
    {
        // Normals follow the inverse transpose so unevenly scaled parts still light correctly.
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var first = Positions.Count;
        for (var i = 0; i < shape.Positions.Length; i++)
        {
            var p = Vector3.Transform(shape.Positions[i], world);
            var n = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], normalMatrix));
            Positions.Add(p);
            Normals.Add(n);
            Colors.Add(Shaded(shape.Opacity is null ? color : color with { A = (byte)(color.A * shape.Opacity[i] / 255) }, AmbientOcclusion.Factor(p, n)));
            Min = Vector3.Min(Min, p);
            Max = Vector3.Max(Max, p);
        }
        foreach (var index in shape.Indices) Indices.Add((ushort)(first + index));
    }
}

/// <summary>
/// Groups static parts by layer (cameras choose layers), by a square cell of the ground (so
/// cameras skip what is out of view) and by whether they are see-through (solid ones draw without
/// blending, which the software rasteriser does much faster) and by size (small parts are
/// skipped far away, where they would be a few pixels for a full share of the triangles), each
/// group split where a mesh would outgrow 16-bit indices.
/// A town of thousands of parts becomes a few dozen draw calls.
/// </summary>
public sealed class StaticBatcher
{
    public const float CellSize = 48f;
    /// <summary>Parts whose bounding sphere is smaller than this count as small.</summary>
    public const float SmallRadius = 1.6f;

    private readonly Dictionary<(int Layer, bool Translucent, bool Small, int X, int Z), MergedGeometry> _open = new();
    private readonly List<MergedGeometry> _done = new();

    public void Add(MeshShape shape, in Matrix4x4 world, Rgba color, int layer)
    {
        // A part with a zero scale has no area and no usable normals.
        if (MathF.Abs(world.GetDeterminant()) < 1e-12f) return;
        var geometry = ShapeGeometry.For(shape);
        var translucent = color.A < 255;
        var radius = BoundingRadius(shape, world);
        var small = radius < SmallRadius;
        // A part reaching past its cell (a street's whole length of road) would stretch its cell's
        // bounds over the town, and no view could leave that cell out: such parts share a group of
        // their own, a few triangles drawn wherever they are seen.
        var key = radius > CellSize / 2
            ? (layer, translucent, small, int.MaxValue, int.MaxValue)
            : (layer, translucent, small, (int)MathF.Floor(world.M41 / CellSize), (int)MathF.Floor(world.M43 / CellSize));
        if (!_open.TryGetValue(key, out var merged) || !merged.Fits(geometry))
        {
            if (merged is not null) _done.Add(merged);
            merged = new MergedGeometry { Layer = layer, Translucent = translucent, Small = small };
            _open[key] = merged;
        }
        merged.Append(geometry, world, color);
    }

    /// <summary>Half the diagonal of the part's box in the world: the unit cube's axes scaled by the
    /// part's matrix (the capsule is twice as tall).</summary>
    private static float BoundingRadius(MeshShape shape, in Matrix4x4 world)
    {
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23) * (shape == MeshShape.Capsule ? 2 : 1);
        var z = new Vector3(world.M31, world.M32, world.M33);
        return MathF.Sqrt(x.LengthSquared() + y.LengthSquared() + z.LengthSquared()) / 2;
    }

    /// <summary>Every group built so far; the batcher starts empty again.</summary>
    public List<MergedGeometry> Finish()
    {
        var all = new List<MergedGeometry>(_done);
        all.AddRange(_open.Values);
        _done.Clear();
        _open.Clear();
        return all;
    }
}
