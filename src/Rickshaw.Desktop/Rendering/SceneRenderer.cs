using System.Numerics;
using Raylib_cs;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Camera = Rickshaw.Platform.Rendering.Camera;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of the active scene through its cameras. Static parts are merged into a few
/// big meshes when the scene appears (and again, at most twice a second, when static parts come
/// or go); moving parts are gathered each frame into one batch per layer. On Mesa's software
/// renderer the number of draw calls is what costs, so a whole town with its traffic and walkers
/// takes a few dozen calls. A frame walks only the branches that hold something besides merged
/// statics (moving parts, ribbons, cameras): the town's thousands of static objects are looked at
/// again only when the hierarchy or something's activation changed.
///
/// The game's axes are left-handed (its right is +X when it looks down +Z) and raylib's are
/// right-handed, so the world is drawn mirrored in X, with the front faces' winding flipped to match.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const double RebuildInterval = 0.5;
    /// <summary>Beyond this a small part is a few pixels tall; its group is not drawn.</summary>
    private const float DetailDistance = 140f;
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    private readonly LitMaterial _material = new();
    private readonly GameLog _log;
    private readonly List<(Mesh Mesh, int Layer, bool Translucent, bool Small, Vector3 Center, float Radius)> _staticMeshes = new();
    private readonly List<(float Distance, Mesh Mesh)> _visible = new();
    private readonly HashSet<MeshRenderer> _merged = new();
    private readonly List<MovingBatch> _moving = new();
    private readonly List<(LineRibbon Ribbon, Matrix4x4 World, int Layer)> _ribbons = new();
    private readonly List<(Camera Camera, Vector3 Position, Quaternion Rotation)> _cameras = new();
    // What each camera saw when it last drew (the minimap draws every other frame): a moving part
    // outside all of them, by more than it or a camera moves meanwhile, is not gathered, so traffic
    // and walkers across town cost nothing to draw.
    private readonly List<(Camera Camera, ViewVolume View)> _views = new();
    private const float MovingMargin = 8f;
    // The objects whose branch holds something drawn apart from the merged statics, as the last
    // full walk found them, and the versions of the scene it walked.
    private readonly HashSet<SceneObject> _live = new(ReferenceEqualityComparer.Instance);
    private int _liveHierarchy = -1, _liveActivation = -1;
    private Scene? _scene;
    private double _lastRebuild = double.NegativeInfinity;
    private bool _staticsChanged;
    private int _mergedSeen;

    public SceneRenderer(GameLog log) => _log = log;

    /// <summary>Draw calls of the last frame, for the benchmark's figures.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Collects what the scene shows this frame; rebuilds the merged statics when they changed.</summary>
    public void Prepare(Scene scene, double realSeconds)
    {
        if (scene != _scene)
        {
            _scene = scene;
            _views.Clear();
            _staticsChanged = true;
            _lastRebuild = double.NegativeInfinity;
            _liveHierarchy = -1;
        }
        Collect(scene);
        if (_staticsChanged && realSeconds - _lastRebuild >= RebuildInterval)
        {
            RebuildStatics(scene);
            _lastRebuild = realSeconds;
            _staticsChanged = false;
            _liveHierarchy = -1;
            Collect(scene);
        }
    }

    private void Collect(Scene scene)
    {
        foreach (var batch in _moving) batch.Begin();
        _ribbons.Clear();
        _cameras.Clear();
        var full = scene.HierarchyVersion != _liveHierarchy || scene.ActivationVersion != _liveActivation;
        if (full)
        {
            _live.Clear();
            _mergedSeen = 0;
            foreach (var root in scene.Roots) Walk(root, Matrix4x4.Identity, full: true);
            // A merged part switched off or gone: the merge shows what is not there any more.
            if (_mergedSeen != _merged.Count) _staticsChanged = true;
            _liveHierarchy = scene.HierarchyVersion;
            _liveActivation = scene.ActivationVersion;
        }
        else
        {
            foreach (var root in scene.Roots)
                if (_live.Contains(root)) Walk(root, Matrix4x4.Identity, full: false);
        }
        foreach (var batch in _moving) batch.End();
    }

    /// <summary>Gathers what the branch shows; a full walk also notes which branches hold anything
    /// besides merged statics, and only those are walked until the next full one. Returns whether
    /// this branch holds any.</summary>
    private bool Walk(SceneObject o, in Matrix4x4 parentWorld, bool full)
    {
        if (!o.ActiveSelf || o.Destroyed) return false;
        var live = false;
        var world = Matrix4x4.CreateScale(o.LocalScale) * Matrix4x4.CreateFromQuaternion(o.LocalRotation)
                    * Matrix4x4.CreateTranslation(o.LocalPosition) * parentWorld;
        foreach (var c in o.Components)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case MeshRenderer r when r.Static && _merged.Contains(r):
                    _mergedSeen++;
                    break;
                case MeshRenderer r:
                    // A static part the merge has not met yet is drawn alone until the next rebuild.
                    if (r.Static) _staticsChanged = true;
                    if (MaySee(world)) BatchFor(o.Layer, r.Color.A < 255).Add(ShapeGeometry.For(r.Shape), world, ToColor(r.Color));
                    live = true;
                    break;
                case LineRibbon ribbon:
                    _ribbons.Add((ribbon, world, o.Layer));
                    live = true;
                    break;
                case Camera camera:
                    _cameras.Add((camera, o.Position, o.Rotation));
                    live = true;
                    break;
            }
        }
        foreach (var child in o.Children)
            if ((full || _live.Contains(child)) && Walk(child, world, full)) live = true;
        if (full && live) _live.Add(o);
        return live;
    }

    /// <summary>Whether a unit shape under <paramref name="world"/> may be in a camera's last view;
    /// everything is, before a camera of the scene has drawn.</summary>
    private bool MaySee(in Matrix4x4 world)
    {
        if (_views.Count == 0) return true;
        var center = world.Translation;
        var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        // The unit shapes fit a sphere of radius √3/2 (the capsule, 1 wide and 2 tall, one of 1).
        var radius = scale + MovingMargin;
        foreach (var (_, view) in _views)
            if (view.MayShow(center, radius)) return true;
        return false;
    }

    private MovingBatch BatchFor(int layer, bool translucent)
    {
        foreach (var batch in _moving)
            if (batch.Layer == layer && batch.Translucent == translucent) return batch;
        var added = new MovingBatch(layer, translucent);
        _moving.Add(added);
        return added;
    }

    private void RebuildStatics(Scene scene)
    {
        UnloadStatics();
        var batcher = new StaticBatcher();
        var renderers = new List<MeshRenderer>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (!r.Static || !r.IsActive) continue;
            batcher.Add(r.Shape, r.Object.LocalToWorld, r.Color, r.Object.Layer);
            _merged.Add(r);
        }
        foreach (var g in batcher.Finish())
        {
            var mesh = Upload(g.Positions, g.Normals, g.Colors, g.Indices);
            _staticMeshes.Add((mesh, g.Layer, g.Translucent, g.Small, g.Center, g.Radius));
        }
        _log.Info($"merged {_merged.Count} static parts of '{scene.Name}' into {_staticMeshes.Count} meshes");
    }

    private void UnloadStatics()
    {
        foreach (var s in _staticMeshes) Gfx.UnloadMesh(s.Mesh);
        _staticMeshes.Clear();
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
            c[i] = ToColor(colors[i]);
        }
        for (var i = 0; i < indices.Count; i++) ix[i] = indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The camera of the target with the highest depth, or null. A higher camera clears
    /// what a lower one drew, so only the top one of each target is worth drawing.</summary>
    public Camera? TopCamera(CameraTarget target)
    {
        Camera? best = null;
        foreach (var (camera, _, _) in _cameras)
            if (camera.Target == target && (best is null || camera.Depth > best.Depth)) best = camera;
        return best;
    }

    /// <summary>Draws the scene through <paramref name="camera"/> into the current target of
    /// <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public void DrawCamera(Camera camera, int width, int height)
    {
        var (position, rotation) = PoseOf(camera);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var aspect = height > 0 ? (float)width / height : 1f;
        // A scene may leave a camera's planes at nonsense; the depth buffer needs near > 0 and far beyond it.
        var near = float.IsFinite(camera.Near) ? Math.Max(0.01f, camera.Near) : 0.1f;
        var far = float.IsFinite(camera.Far) ? Math.Max(near + 1, camera.Far) : 600f;
        var volume = camera.Orthographic
            ? ViewVolume.Orthographic(position, rotation, camera.OrthographicSize, aspect, near, far)
            : ViewVolume.Perspective(position, rotation, camera.FieldOfView, aspect, near, far);

        var known = -1;
        for (var i = 0; i < _views.Count && known < 0; i++)
            if (_views[i].Camera == camera) known = i;
        if (known >= 0) _views[known] = (camera, volume);
        else _views.Add((camera, volume));
        Gfx.ClearBackground(ToColor(camera.Background));
        Gfx.SetClipPlanes(near, far);
        var view = new Camera3D(
            Vector3.Transform(position, Mirror),
            Vector3.Transform(position + forward, Mirror),
            Vector3.Transform(up, Mirror),
            camera.Orthographic ? camera.OrthographicSize * 2 : camera.FieldOfView,
            camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Gfx.BeginMode3D(view);
        Gfx.Scalef(-1, 1, 1);
        Gfx.SetCullFace(0); // front: the mirror turns outward faces clockwise

        var background = camera.Background;
        // Top-down maps stay clear; perspective views fade into the sky towards their far plane,
        // so the far plane never slices a building in half.
        var sky = new Vector3(background.R, background.G, background.B) / 255f;
        if (camera.Orthographic) _material.SetView(position, forward, sky, 0, 0);
        else _material.SetView(position, forward, sky, far * 0.3f, far * 0.95f);

        // Solid parts first and without blending, nearest first so hidden pixels fail the depth
        // test before they are shaded; see-through ones after, over them, with blending.
        Gfx.DrawRenderBatchActive();
        Gfx.ColorBlend(false);
        var detail = camera.Orthographic ? float.MaxValue : DetailDistance;
        var calls = DrawPass(camera.CullingMask, volume, position, detail, translucent: false);
        Gfx.ColorBlend(true);
        calls += DrawPass(camera.CullingMask, volume, position, detail, translucent: true);
        DrawRibbons(camera.CullingMask);
        DrawCalls += calls;

        Gfx.DrawRenderBatchActive();
        Gfx.SetCullFace(1);
        Gfx.EndMode3D();
    }

    public void BeginFrame() => DrawCalls = 0;

    private int DrawPass(int mask, in ViewVolume volume, Vector3 eye, float detailDistance, bool translucent)
    {
        _visible.Clear();
        foreach (var (mesh, layer, seeThrough, small, center, radius) in _staticMeshes)
        {
            if (seeThrough != translucent || !LayerTable.Contains(mask, layer) || !volume.MayShow(center, radius)) continue;
            var distance = Vector3.Distance(center, eye) - radius;
            if (small && distance > detailDistance) continue;
            _visible.Add((distance, mesh));
        }
        _visible.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var calls = 0;
        foreach (var (_, mesh) in _visible)
        {
            _material.Draw(mesh, Color.White, Matrix4x4.Identity);
            calls++;
        }
        foreach (var batch in _moving)
            if (batch.Translucent == translucent && LayerTable.Contains(mask, batch.Layer)) calls += batch.Draw(_material);
        return calls;
    }

    private (Vector3, Quaternion) PoseOf(Camera camera)
    {
        foreach (var (c, position, rotation) in _cameras)
            if (c == camera) return (position, rotation);
        return (camera.Object.Position, camera.Object.Rotation);
    }

    /// <summary>Ribbons lie a hand's breadth above the ground so they never flicker into the road.</summary>
    private void DrawRibbons(int mask)
    {
        const float lift = 0.06f;
        if (_ribbons.Count == 0) return;
        Gfx.BackfaceCulling(false);
        foreach (var (ribbon, world, layer) in _ribbons)
        {
            var points = ribbon.Points;
            if (!LayerTable.Contains(mask, layer) || points.Count < 2) continue;
            var half = ribbon.Width / 2;
            var color = ToColor(ribbon.Color);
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
                var left = p - side + new Vector3(0, lift, 0);
                var right = p + side + new Vector3(0, lift, 0);
                if (i > 0) Gfx.Quad(previousLeft, left, right, previousRight, color);
                previousLeft = left;
                previousRight = right;
            }
        }
        Gfx.BackfaceCulling(true);
    }

    public void Dispose()
    {
        UnloadStatics();
        foreach (var batch in _moving) batch.Dispose();
        _material.Dispose();
    }
}
