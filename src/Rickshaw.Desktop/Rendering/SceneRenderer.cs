using System.Numerics;
using Raylib_cs;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Storage;
using Camera = Rickshaw.Platform.Rendering.Camera;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of the active scene through its cameras. Static parts are merged into a few
/// big meshes when the scene appears (and again, at most twice a second, when static parts come
/// or go: see <see cref="StaticScenery"/>); moving parts are gathered each frame into one batch per
/// layer and set of cameras that may see them (see <see cref="LiveBranches"/>), on a thread of its
/// own while the first camera draws its merged statics. On Mesa's software renderer the number of
/// draw calls is what costs, so a whole town with its traffic and walkers takes a few dozen calls.
///
/// The game's axes are left-handed (its right is +X when it looks down +Z) and raylib's are
/// right-handed, so the world is drawn mirrored in X, with the front faces' winding flipped to match.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const double RebuildInterval = 0.5;
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    private readonly IGfx _gfx;
    private readonly LitMaterial _material;
    private readonly StaticScenery _statics;
    private readonly SeenViews _views = new();
    private readonly LiveBranches _live;
    private readonly List<(Camera Camera, Vector3 Position, Quaternion Rotation)> _cameras = new();
    private readonly MapTiles.StaticsDrawer _drawStatics;
    // How many cameras' views the parts were sorted against this frame.
    private int _viewsGathered;
    private Scene? _scene;
    private double _lastRebuild = double.NegativeInfinity;
    private bool _staticsChanged;

    public SceneRenderer(IGfx gfx, GameLog log)
    {
        _gfx = gfx;
        _material = new LitMaterial(gfx);
        _statics = new StaticScenery(gfx, log);
        _live = new LiveBranches(gfx, _views);
        _drawStatics = DrawStaticsTopDown;
    }

    /// <summary>What the view spends on its look (see <see cref="GraphicsQuality"/>).</summary>
    public GraphicsQuality Quality
    {
        get => _quality;
        set
        {
            if (value == _quality) return;
            _quality = value;
            // Shadows come and go with the quality, the merged ones among the statics too.
            _statics.Shadows = _live.Shadows = value == GraphicsQuality.High;
            _staticsChanged = true;
            _lastRebuild = double.NegativeInfinity;
            _live.Forget();
        }
    }
    private GraphicsQuality _quality = GraphicsQuality.High;

    /// <summary>What the frame drew so far, for the benchmarks' figures.</summary>
    public DrawFigures Figures => _material.Figures with { UploadedBytes = _live.UploadedBytes };

    /// <summary>Starts collecting what the scene shows this frame (see <see cref="FinishGather"/>);
    /// rebuilds the merged statics when they changed.</summary>
    public void Prepare(Scene scene, double realSeconds)
    {
        FinishGather();
        if (scene != _scene)
        {
            _scene = scene;
            _views.Clear();
            _staticsChanged = true;
            _lastRebuild = double.NegativeInfinity;
            _live.Forget();
        }
        if (_live.Find(scene, _statics)) _staticsChanged = true;
        if (_staticsChanged && realSeconds - _lastRebuild >= RebuildInterval)
        {
            _statics.Rebuild(scene);
            _lastRebuild = realSeconds;
            _staticsChanged = false;
            _live.Forget();
            if (_live.Find(scene, _statics)) _staticsChanged = true;
        }
        _cameras.Clear();
        foreach (var camera in _live.Cameras) _cameras.Add((camera, camera.Object.Position, camera.Object.Rotation));
        _viewsGathered = _views.Count;
        _live.StartGather();
    }

    /// <summary>Waits for the frame's gather, sends the moving batches to the GPU and notes where
    /// the ribbons lie. Before the first moving batch is drawn, and before the frame ends: the
    /// game reads the sight flags in its next frame.</summary>
    public void FinishGather() => _live.FinishGather();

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
        DrawCamera(camera, position, rotation, width, height, tiles: null);
    }

    /// <summary>Makes ready the static tiles under a top-down map camera's view (see <see cref="MapTiles"/>).
    /// Call before the map's target is begun: the tiles are targets of their own.</summary>
    public void PrepareMap(Camera camera, int width, int height, MapTiles tiles)
    {
        var (position, rotation) = PoseOf(camera);
        var (near, far) = Planes(camera);
        tiles.Prepare(camera, position, rotation, width, height, _statics.Version, near, far, _drawStatics);
    }

    /// <summary>Draws a top-down map camera's view into the current target: the static scenery
    /// copied from the tiles made ready by <see cref="PrepareMap"/>, what moves drawn over it.</summary>
    public void DrawMap(Camera camera, int width, int height, MapTiles tiles) =>
        DrawCamera(camera, tiles.Snapped, PoseOf(camera).Item2, width, height, tiles);

    private static (float Near, float Far) Planes(Camera camera)
    {
        // A scene may leave a camera's planes at nonsense; the depth buffer needs near > 0 and far beyond it.
        var near = float.IsFinite(camera.Near) ? Math.Max(0.01f, camera.Near) : 0.1f;
        var far = float.IsFinite(camera.Far) ? Math.Max(near + 1, camera.Far) : 600f;
        return (near, far);
    }

    /// <param name="tiles">For a top-down map: the static scenery is copied from these rather than drawn.</param>
    private void DrawCamera(Camera camera, Vector3 position, Quaternion rotation, int width, int height, MapTiles? tiles)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var aspect = height > 0 ? (float)width / height : 1f;
        var (near, far) = Planes(camera);
        var volume = camera.Orthographic
            ? ViewVolume.Orthographic(position, rotation, camera.OrthographicSize, aspect, near, far)
            : ViewVolume.Perspective(position, rotation, camera.FieldOfView, aspect, near, far);

        var pixelsPerMetre = camera.Orthographic
            ? height / (2 * MathF.Max(camera.OrthographicSize, 0.01f))
            : height / (2 * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f));
        var seen = new SeenView(camera, volume, position, !camera.Orthographic, pixelsPerMetre);
        var known = _views.IndexOf(camera);
        // A camera the parts were not sorted against yet (its first picture) draws every batch.
        var viewBit = known >= 0 && known < _viewsGathered ? SeenViews.ViewBit(known) : ~0;
        if (_quality == GraphicsQuality.High && !camera.Orthographic) Sky.Draw(_gfx, forward, up, camera.FieldOfView, width, height, ToColor(camera.Background));
        else _gfx.ClearBackground(ToColor(camera.Background));
        tiles?.DrawUnder();
        Begin3D(position, rotation, camera.Orthographic ? camera.OrthographicSize : -1, camera.FieldOfView, near, far, camera.Background);

        // Solid parts first and without blending, nearest first so hidden pixels fail the depth
        // test before they are shaded; see-through ones after, over them, with blending.
        _gfx.ColorBlend(false);
        var detail = camera.Orthographic ? float.MaxValue : StaticScenery.DetailDistance;
        if (tiles is null) _statics.Draw(_material, camera.CullingMask, volume, position, detail, translucent: false);
        FinishGather();
        _live.DrawMoving(_material, camera.CullingMask, viewBit, translucent: false);
        // The route's ribbons are solid too, drawn before the see-through parts so that a shadow
        // falls on them as on the road.
        RibbonDrawer.Draw(_gfx, _live.Ribbons, camera.CullingMask);
        _gfx.DrawRenderBatchActive();
        _gfx.ColorBlend(true);
        _gfx.DepthMask(false);
        if (tiles is null) _statics.Draw(_material, camera.CullingMask, volume, position, detail, translucent: true);
        _live.DrawMoving(_material, camera.CullingMask, viewBit, translucent: true);
        End3D();

        // The gather is in by now (the passes waited for it), so the views are the main thread's again.
        _views.Put(known, seen);
    }

    /// <summary>Draws the merged static scenery alone, as a top-down camera sees it, into the current target (a map's tile).</summary>
    private void DrawStaticsTopDown(Vector3 position, Quaternion rotation, float halfHeight, float near, float far, int mask, Rgba background)
    {
        _gfx.ClearBackground(ToColor(background));
        Begin3D(position, rotation, halfHeight, 0, near, far, background);
        var volume = ViewVolume.Orthographic(position, rotation, halfHeight, 1, near, far);
        _gfx.ColorBlend(false);
        _statics.Draw(_material, mask, volume, position, float.MaxValue, translucent: false);
        _gfx.DrawRenderBatchActive();
        _gfx.ColorBlend(true);
        _gfx.DepthMask(false);
        _statics.Draw(_material, mask, volume, position, float.MaxValue, translucent: true);
        End3D();
    }

    /// <summary>The 3D mode for a view from <paramref name="position"/> along the rotation's forward,
    /// orthographic <paramref name="halfHeight"/> metres up and down when that is positive, else in
    /// perspective over <paramref name="fieldOfView"/> degrees; the lighting told where it looks from.</summary>
    private void Begin3D(Vector3 position, Quaternion rotation, float halfHeight, float fieldOfView, float near, float far, Rgba background)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var orthographic = halfHeight > 0;
        _gfx.SetClipPlanes(near, far);
        var view = new Camera3D(
            Vector3.Transform(position, Mirror),
            Vector3.Transform(position + forward, Mirror),
            Vector3.Transform(up, Mirror),
            orthographic ? halfHeight * 2 : fieldOfView,
            orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        _gfx.BeginMode3D(view);
        _gfx.Scalef(-1, 1, 1);
        _gfx.SetCullFace(0); // front: the mirror turns outward faces clockwise
        // Top-down maps stay clear; perspective views fade into the sky towards their far plane,
        // so the far plane never slices a building in half.
        var sky = new Vector3(background.R, background.G, background.B) / 255f;
        if (orthographic) _material.SetView(position, forward, sky, 0, 0);
        else _material.SetView(position, forward, sky, far * 0.3f, far * 0.95f);
        _gfx.DrawRenderBatchActive();
    }

    private void End3D()
    {
        _gfx.DrawRenderBatchActive();
        _gfx.DepthMask(true);
        _gfx.SetCullFace(1);
        _gfx.EndMode3D();
    }

    public void BeginFrame() => _material.Figures = default;

    private (Vector3, Quaternion) PoseOf(Camera camera)
    {
        foreach (var (c, position, rotation) in _cameras)
            if (c == camera) return (position, rotation);
        return (camera.Object.Position, camera.Object.Rotation);
    }

    public void Dispose()
    {
        _live.Dispose();
        _statics.Dispose();
        _material.Dispose();
    }
}
