using System.Numerics;
using Raylib_cs;
using Rickshaw.Platform.Rendering;
using Camera = Rickshaw.Platform.Rendering.Camera;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// The static scenery as a top-down map camera sees it, drawn once into square tiles and kept: a
/// map's frame copies the tiles under its view and draws only what moves over them. Drawing the
/// town's merged meshes again for every map frame cost the software renderer as many triangles
/// as half the main view's. The tiles are kept while the scenery, the camera's layers,
/// background, scale and heading stay as they were. The view is snapped to whole pixels, so the
/// tiles and what is drawn over them line up exactly. Tiles are drawn when the view first needs
/// them, and one more a frame in the ring around the view ahead of that, so a map that moves on
/// rarely waits; tiles that fall out of the ring are let go.
/// </summary>
internal sealed class MapTiles : IDisposable
{
    /// <summary>The most tiles kept: a ring of one tile round a view no wider than a tile
    /// (the tiles are sized so) spans four by four.</summary>
    public const int MostTiles = 16;

    private readonly IGfx _gfx;
    private readonly Dictionary<(int A, int B), RenderTarget> _tiles = new(MostTiles);
    private readonly List<RenderTarget> _spare = new(MostTiles);
    private readonly List<(int A, int B)> _leaving = new(MostTiles);
    private (int Statics, int Mask, Rgba Background, float PixelsPerMetre, Quaternion Rotation, float Near, float Far, int Size) _key;
    private Vector3 _right, _up, _forward;
    private float _pixelsPerMetre;
    // The view in the camera's plane, in pixels: its left and top edges; along the view, in metres.
    private int _left, _top, _width, _height;
    private float _depth;

    /// <summary>Makes the tiles' holders up front (their textures come when first drawn), so
    /// a map moving on to new tiles allocates nothing.</summary>
    public MapTiles(IGfx gfx)
    {
        _gfx = gfx;
        for (var i = 0; i < MostTiles; i++) _spare.Add(new RenderTarget(gfx, smooth: false));
    }

    /// <summary>Where the map camera draws from this frame: its own place moved by under half a
    /// pixel, onto the pixel grid of the tiles.</summary>
    public Vector3 Snapped { get; private set; }

    /// <summary>Makes ready the tiles under <paramref name="camera"/>'s view of <paramref name="width"/>×<paramref name="height"/>
    /// pixels from <paramref name="position"/>, drawing those it lacks with <paramref name="drawStatics"/>.
    /// Call before the map's own target is drawn into: a tile is a target of its own.</summary>
    public void Prepare(Camera camera, Vector3 position, Quaternion rotation, int width, int height, int staticsVersion,
        float near, float far, StaticsDrawer drawStatics)
    {
        var pixelsPerMetre = height / (2 * MathF.Max(camera.OrthographicSize, 0.01f));
        var size = (int)Math.Max(128, BitOperations.RoundUpToPowerOf2((uint)Math.Max(width, height)));
        var key = (staticsVersion, camera.CullingMask, camera.Background, pixelsPerMetre, rotation, near, far, size);
        if (key != _key) Forget();
        _key = key;
        _pixelsPerMetre = pixelsPerMetre;
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _width = width;
        _height = height;
        _depth = Vector3.Dot(position, _forward);
        _left = (int)MathF.Round(Vector3.Dot(position, _right) * pixelsPerMetre - width / 2f);
        _top = (int)MathF.Round(Vector3.Dot(position, _up) * pixelsPerMetre + height / 2f);
        Snapped = InPlane(_left + width / 2f, _top - height / 2f);

        // What fell out of the ring goes first, so its holders are free for the tiles now needed.
        Evict();
        var missing = false;
        for (var a = Tile(_left); a <= Tile(_left + width - 1); a++)
        for (var b = Tile(_top - height); b <= Tile(_top - 1); b++)
            if (!_tiles.ContainsKey((a, b)))
            {
                Draw(a, b, rotation, near, far, drawStatics);
                missing = true;
            }
        if (!missing) DrawOneAhead(rotation, near, far, drawStatics);
    }

    /// <summary>Copies the tiles under the view into the map's target (begun, cleared) as they are, unblended.</summary>
    public void DrawUnder()
    {
        var size = _key.Size;
        _gfx.DrawRenderBatchActive();
        _gfx.ColorBlend(false);
        for (var a = Tile(_left); a <= Tile(_left + _width - 1); a++)
        for (var b = Tile(_top - _height); b <= Tile(_top - 1); b++)
        {
            if (!_tiles.TryGetValue((a, b), out var tile)) continue;
            // Render textures are stored bottom-up: a negative source height turns them over.
            _gfx.DrawTexturePro(tile.Texture, new Rectangle(0, 0, size, -size),
                new Rectangle(a * size - _left, _top - (b + 1) * size, size, size), Color.White);
        }
        _gfx.DrawRenderBatchActive();
        _gfx.ColorBlend(true);
    }

    /// <summary>Draws the static scenery on the <paramref name="mask"/>'s layers over <paramref name="background"/>,
    /// seen from <paramref name="position"/> along the rotation's forward, <paramref name="halfHeight"/>
    /// metres up and down and as far across, into the current (square) target.</summary>
    public delegate void StaticsDrawer(Vector3 position, Quaternion rotation, float halfHeight, float near, float far, int mask, Rgba background);

    private int Tile(int pixel) => (int)Math.Floor(pixel / (double)_key.Size);

    private Vector3 InPlane(float a, float b) => (_right * a + _up * b) / _pixelsPerMetre + _forward * _depth;

    private void Draw(int a, int b, Quaternion rotation, float near, float far, StaticsDrawer drawStatics)
    {
        var size = _key.Size;
        if (_spare.Count == 0) return;
        var tile = _spare[^1];
        _spare.RemoveAt(_spare.Count - 1);
        tile.Fit(size, size);
        tile.Begin();
        drawStatics(InPlane((a + 0.5f) * size, (b + 0.5f) * size), rotation, size / (2 * _pixelsPerMetre), near, far, _key.Mask, _key.Background);
        tile.End();
        _tiles[(a, b)] = tile;
    }

    /// <summary>Draws one tile of the ring around the view that is not drawn yet, nearest the view first.</summary>
    private void DrawOneAhead(Quaternion rotation, float near, float far, StaticsDrawer drawStatics)
    {
        var (centreA, centreB) = ((_left + _width / 2f) / _key.Size - 0.5f, (_top - _height / 2f) / _key.Size - 0.5f);
        (int A, int B)? nearest = null;
        var best = float.MaxValue;
        for (var a = Tile(_left) - 1; a <= Tile(_left + _width - 1) + 1; a++)
        for (var b = Tile(_top - _height) - 1; b <= Tile(_top - 1) + 1; b++)
        {
            if (_tiles.ContainsKey((a, b))) continue;
            var distance = (a - centreA) * (a - centreA) + (b - centreB) * (b - centreB);
            if (distance < best) (best, nearest) = (distance, (a, b));
        }
        if (nearest is { } n) Draw(n.A, n.B, rotation, near, far, drawStatics);
    }

    /// <summary>The tiles outside the ring around the view go to the spares.</summary>
    private void Evict()
    {
        _leaving.Clear();
        foreach (var (a, b) in _tiles.Keys)
            if (a < Tile(_left) - 1 || a > Tile(_left + _width - 1) + 1 || b < Tile(_top - _height) - 1 || b > Tile(_top - 1) + 1)
                _leaving.Add((a, b));
        foreach (var key in _leaving)
        {
            _spare.Add(_tiles[key]);
            _tiles.Remove(key);
        }
    }

    /// <summary>Every tile is out of date: they go to the spares.</summary>
    private void Forget()
    {
        _spare.AddRange(_tiles.Values);
        _tiles.Clear();
    }

    public void Dispose()
    {
        Forget();
        foreach (var tile in _spare) tile.Dispose();
        _spare.Clear();
    }
}
