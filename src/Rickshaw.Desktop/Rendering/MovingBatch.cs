using System.Numerics;
using Raylib_cs;
using Rickshaw.Platform.Rendering;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// The moving parts of one layer, transformed on the CPU each frame into a few reusable GPU
/// meshes. A draw call costs Mesa's software renderer about 30 µs, a few hundred vertices far
/// less, so a few hundred vehicle and walker parts are cheaper gathered than drawn one by one.
/// Parts are added off the main thread (see <see cref="SceneRenderer"/>), so a mesh grown for them
/// is made on the GPU only in <see cref="End"/>, back on the thread that draws.
/// </summary>
internal sealed unsafe class MovingBatch : IDisposable
{
    private const int VertexCapacity = ushort.MaxValue;
    private const int IndexCapacity = VertexCapacity * 3;

    private readonly IGfx _gfx;
    private readonly List<Mesh> _meshes = new();
    private readonly List<(int Vertices, int Indices)> _used = new();
    private int _current;
    // The meshes before this one are on the GPU.
    private int _uploaded;

    public MovingBatch(IGfx gfx, int layer, bool translucent, int seenBy)
    {
        _gfx = gfx;
        Layer = layer;
        Translucent = translucent;
        SeenBy = seenBy;
    }

    public int Layer { get; }
    /// <summary>Holds see-through parts, drawn after the solid ones with blending on.</summary>
    public bool Translucent { get; }
    /// <summary>The cameras that may see its parts, as the renderer's view bits.</summary>
    public int SeenBy { get; }

    /// <summary>Parts gathered this frame; a batch left empty for a frame draws nothing.</summary>
    public int Parts { get; private set; }

    public void Begin()
    {
        for (var i = 0; i < _used.Count; i++) _used[i] = (0, 0);
        _current = 0;
        Parts = 0;
    }

    public void Add(ShapeGeometry shape, in Matrix4x4 world, Color color)
    {
        var (mesh, first) = Place(shape, world);
        if (first < 0) return;
        var count = shape.Positions.Length;
        var colors = mesh.ColorsAs<Color>().Slice(first, count);
        var positions = mesh.VerticesAs<Vector3>().Slice(first, count);
        var normals = mesh.NormalsAs<Vector3>().Slice(first, count);
        for (var i = 0; i < colors.Length; i++)
            colors[i] = AmbientOcclusion.Shade(shape.ColorAt(i, color), AmbientOcclusion.Factor(positions[i], normals[i]));
    }

    /// <summary>Adds a shape whose vertices have colours of their own: a model merged into one.</summary>
    public void Add(ShapeGeometry shape, in Matrix4x4 world, ReadOnlySpan<Color> colors)
    {
        var (mesh, first) = Place(shape, world);
        if (first >= 0) colors.CopyTo(mesh.ColorsAs<Color>().Slice(first, shape.Positions.Length));
    }

    /// <summary>Writes the shape's vertices and triangles under <paramref name="world"/>; returns the
    /// mesh and the first of its vertices there, for the colours (-1 when the shape is flattened away).</summary>
    private (Mesh Mesh, int First) Place(ShapeGeometry shape, in Matrix4x4 world)
    {
        if (!Matrix4x4.Invert(world, out var inverse)) return (default, -1);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        if (_current == _meshes.Count) Grow();
        var (vertices, indices) = _used[_current];
        if (vertices + shape.Positions.Length > VertexCapacity || indices + shape.Indices.Length > IndexCapacity)
        {
            _current++;
            if (_current == _meshes.Count) Grow();
            (vertices, indices) = _used[_current];
        }
        var mesh = _meshes[_current];
        var count = shape.Positions.Length;
        var from = shape.Positions.AsSpan();
        var normalsFrom = shape.Normals.AsSpan(0, count);
        var p = mesh.VerticesAs<Vector3>().Slice(vertices, count);
        var n = mesh.NormalsAs<Vector3>().Slice(vertices, count);
        // Rows of the two matrices as 4-wide vectors: a vertex is three multiply-adds.
        var x = new Vector4(world.M11, world.M12, world.M13, 0);
        var y = new Vector4(world.M21, world.M22, world.M23, 0);
        var z = new Vector4(world.M31, world.M32, world.M33, 0);
        var t = new Vector4(world.M41, world.M42, world.M43, 0);
        var nx = new Vector4(normalMatrix.M11, normalMatrix.M12, normalMatrix.M13, 0);
        var ny = new Vector4(normalMatrix.M21, normalMatrix.M22, normalMatrix.M23, 0);
        var nz = new Vector4(normalMatrix.M31, normalMatrix.M32, normalMatrix.M33, 0);
        for (var i = 0; i < from.Length; i++)
        {
            var v = from[i];
            p[i] = (x * v.X + y * v.Y + z * v.Z + t).AsVector3();
            // Left unnormalised: the shader normalises every normal anyway.
            var m = normalsFrom[i];
            n[i] = (nx * m.X + ny * m.Y + nz * m.Z).AsVector3();
        }
        var ix = mesh.IndicesAs<ushort>().Slice(indices, shape.Indices.Length);
        var indicesFrom = shape.Indices.AsSpan(0, ix.Length);
        for (var i = 0; i < ix.Length; i++) ix[i] = (ushort)(vertices + indicesFrom[i]);
        _used[_current] = (vertices + shape.Positions.Length, indices + shape.Indices.Length);
        Parts++;
        return (mesh, vertices);
    }

    /// <summary>Sends what was gathered to the GPU; only the used part of each buffer travels.
    /// Returns the bytes sent.</summary>
    public int End()
    {
        var sent = 0;
        for (; _uploaded < _meshes.Count; _uploaded++)
        {
            var grown = _meshes[_uploaded];
            Raylib.UploadMesh(ref grown, true);
            _meshes[_uploaded] = grown;
        }
        for (var i = 0; i < _meshes.Count; i++)
        {
            var (vertices, indices) = _used[i];
            var mesh = _meshes[i];
            if (indices == 0) continue;
            _gfx.UpdateMeshBuffer(mesh, 0, mesh.Vertices, vertices * sizeof(Vector3));
            _gfx.UpdateMeshBuffer(mesh, 2, mesh.Normals, vertices * sizeof(Vector3));
            _gfx.UpdateMeshBuffer(mesh, 3, mesh.Colors, vertices * 4);
            _gfx.UpdateMeshBuffer(mesh, 6, mesh.Indices, indices * sizeof(ushort));
            sent += vertices * DrawFigures.VertexBytes + indices * sizeof(ushort);
        }
        return sent;
    }

    /// <summary>Draws the batch.</summary>
    public void Draw(LitMaterial material)
    {
        for (var i = 0; i < _meshes.Count; i++)
        {
            if (_used[i].Indices == 0) continue;
            // The stored mesh keeps its full counts (its buffers' spans depend on them); the copy
            // drawn says how many are in use this frame.
            var mesh = _meshes[i];
            mesh.TriangleCount = _used[i].Indices / 3;
            mesh.VertexCount = _used[i].Vertices;
            material.Draw(mesh, Color.White, Matrix4x4.Identity);
        }
    }

    private void Grow()
    {
        var mesh = new Mesh(VertexCapacity, IndexCapacity / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        _meshes.Add(mesh);
        _used.Add((0, 0));
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes) _gfx.UnloadMesh(mesh);
        _meshes.Clear();
        _used.Clear();
        _uploaded = 0;
    }
}
