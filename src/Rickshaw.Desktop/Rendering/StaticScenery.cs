using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// The scene's static parts merged into a few big meshes (see <see cref="StaticBatcher"/>), each
/// drawn whole by a camera that may see it, nearest first.
/// </summary>
internal sealed unsafe class StaticScenery : IDisposable
{
    /// <summary>Beyond this a small part is a few pixels tall; its group is not drawn.</summary>
    public const float DetailDistance = 140f;

    private readonly IGfx _gfx;
    private readonly GameLog _log;
    private readonly List<(Mesh Mesh, int Layer, bool Translucent, bool Small, Vector3 Center, float Radius)> _meshes = new();
    // A pass's statics in view, nearest first, by their place in _meshes: a mesh's handle is
    // ten times the size of this pair, too big to copy around for every pass.
    private readonly List<(float Distance, int Index)> _visible = new();
    private readonly HashSet<MeshRenderer> _merged = new();

    public StaticScenery(IGfx gfx, GameLog log)
    {
        _gfx = gfx;
        _log = log;
    }

    /// <summary>Whether contact shadows are merged with the rest (see <see cref="MeshShape.Shadow"/>); takes effect at the next rebuild.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>How many parts the merged meshes hold.</summary>
    public int MergedCount => _merged.Count;

    /// <summary>Whether the merged meshes hold <paramref name="part"/>.</summary>
    public bool Holds(MeshRenderer part) => _merged.Contains(part);

    /// <summary>Changes with every rebuild: what was drawn of the merged meshes before may be out of date.</summary>
    public int Version { get; private set; }

    /// <summary>Merges the scene's active static parts afresh.</summary>
    public void Rebuild(Scene scene)
    {
        Version++;
        Unload();
        var batcher = new StaticBatcher();
        var renderers = new List<MeshRenderer>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (!r.Static || !r.IsActive || (r.Shape == MeshShape.Shadow && !Shadows)) continue;
            batcher.Add(r.Shape, r.Object.LocalToWorld, r.Color, r.Object.Layer);
            _merged.Add(r);
        }
        foreach (var g in batcher.Finish())
        {
            var mesh = Upload(g.Positions, g.Normals, g.Colors, g.Indices);
            _meshes.Add((mesh, g.Layer, g.Translucent, g.Small, g.Center, g.Radius));
        }
        _log.Info($"merged {_merged.Count} static parts of '{scene.Name}' into {_meshes.Count} meshes");
    }

    /// <summary>Draws the solid or see-through meshes on the <paramref name="mask"/>'s layers that
    /// <paramref name="volume"/> may show, leaving out small ones beyond <paramref name="detailDistance"/>.</summary>
    public void Draw(LitMaterial material, int mask, in ViewVolume volume, Vector3 eye, float detailDistance, bool translucent)
    {
        _visible.Clear();
        var statics = CollectionsMarshal.AsSpan(_meshes);
        for (var i = 0; i < statics.Length; i++)
        {
            ref readonly var s = ref statics[i];
            if (s.Translucent != translucent || !LayerTable.Contains(mask, s.Layer) || !volume.MayShow(s.Center, s.Radius)) continue;
            var distance = Vector3.Distance(s.Center, eye) - s.Radius;
            if (s.Small && distance > detailDistance) continue;
            _visible.Add((distance, i));
        }
        _visible.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, index) in _visible) material.Draw(statics[index].Mesh, Color.White, Matrix4x4.Identity);
    }

    private void Unload()
    {
        foreach (var s in _meshes) _gfx.UnloadMesh(s.Mesh);
        _meshes.Clear();
        _merged.Clear();
    }

    private static Mesh Upload(IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> normals, IReadOnlyList<Rgba> colors, IReadOnlyList<ushort> indices)
    {
        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var p = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<Color>();
        var ix = mesh.IndicesAs<ushort>();
        for (var i = 0; i < positions.Count; i++)
        {
            p[i] = positions[i];
            n[i] = normals[i];
            c[i] = SceneRenderer.ToColor(colors[i]);
        }
        for (var i = 0; i < indices.Count; i++) ix[i] = indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose() => Unload();
}
