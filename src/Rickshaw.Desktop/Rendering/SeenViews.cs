using System.Numerics;
using Rickshaw.Platform.Rendering;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// What each camera saw when it last drew: a moving part
/// outside all of them, by more than it or a camera moves meanwhile, is not gathered, so traffic
/// and walkers across town cost nothing to draw. A camera is known by its place in the list, as a
/// bit (see <see cref="ViewBit"/>). While a frame's gather runs it reads the views, which a camera
/// therefore updates only once it has drawn.
/// </summary>
internal sealed class SeenViews
{
    // How much of a moving part each camera draws goes by how many pixels it covers there (its
    // longest side on screen, see PixelsOf). The figures in the comments are for the chase view in
    // a 1280×720 window; a top-down map at its zoom shows a walker's limbs under a pixel.
    /// <summary>Under this, about a pixel: the camera does not draw the part (a walker's eyes
    /// beyond about 35 m, its hands beyond 100 m).</summary>
    private const float TinyPixels = 0.62f;
    /// <summary>Under this the part's round shapes are rough (a head beyond about 110 m).</summary>
    private const float RoughPixels = 1.56f;
    /// <summary>Under this they are coarse (a head beyond about 55 m).</summary>
    private const float CoarsePixels = 3.12f;
    /// <summary>A model with a far form is drawn in it by a camera that shows the form's deviation
    /// under this (a car beyond about 36 m, a walker beyond 34 m, every car on the minimap): the switch moves the outline
    /// by a pixel at most, so nothing is seen to change.</summary>
    private const float FarFormPixels = 1f;
    private const float MovingMargin = 8f;

    private readonly List<SeenView> _views = new();

    public int Count => _views.Count;

    public void Clear() => _views.Clear();

    /// <summary>The camera's place in the list, or -1 before its first picture.</summary>
    public int IndexOf(Camera camera)
    {
        for (var i = 0; i < _views.Count; i++)
            if (_views[i].Camera == camera) return i;
        return -1;
    }

    /// <summary>Keeps <paramref name="seen"/> as its camera's last view, at <paramref name="index"/> (from <see cref="IndexOf"/>).</summary>
    public void Put(int index, SeenView seen)
    {
        if (index >= 0) _views[index] = seen;
        else _views.Add(seen);
    }

    /// <summary>The bit of the view at <paramref name="index"/>; past the 31st, views share all bits.</summary>
    public static int ViewBit(int index) => index < 31 ? 1 << index : ~0;

    /// <summary>Which cameras' last views a sphere may be in, give or take what it or a camera moves
    /// meanwhile, as bits by their place in the views (see <see cref="ViewBit"/>): 0 for none; all
    /// of them before a camera of the scene has drawn.</summary>
    /// <param name="dropTiny">Leaves out the cameras to which the sphere is too small to draw (see <see cref="TinyPixels"/>).</param>
    public int SeenBy(Vector3 center, float radius, bool dropTiny = false)
    {
        if (_views.Count == 0) return ~0;
        var seen = 0;
        for (var i = 0; i < _views.Count; i++)
        {
            var seenView = _views[i];
            if (dropTiny && seenView.PixelsOf(center, radius) < TinyPixels) continue;
            if (seenView.View.MayShow(center, radius + MovingMargin)) seen |= ViewBit(i);
        }
        return seen;
    }

    /// <summary>How finely a part of <paramref name="size"/> needs its round shapes cut for the
    /// cameras in <paramref name="seenBy"/>: by the most pixels it covers in any of them.</summary>
    public ShapeDetail DetailFor(int seenBy, Vector3 center, float size)
    {
        if (_views.Count == 0) return ShapeDetail.Full;
        var most = 0f;
        for (var i = 0; i < _views.Count; i++)
            if ((seenBy & ViewBit(i)) != 0) most = MathF.Max(most, _views[i].PixelsOf(center, size));
        return most >= CoarsePixels ? ShapeDetail.Full : most >= RoughPixels ? ShapeDetail.Coarse : ShapeDetail.Rough;
    }

    /// <summary>The cameras that would draw a far-form model at <paramref name="at"/> in full:
    /// those that show its far form's <paramref name="deviation"/> as a pixel or more; all of them
    /// before a camera of the scene has drawn.</summary>
    public int FullFormFor(Vector3 at, float deviation)
    {
        if (_views.Count == 0) return ~0;
        var full = 0;
        for (var i = 0; i < _views.Count; i++)
            if (_views[i].PixelsOf(at, deviation) >= FarFormPixels) full |= ViewBit(i);
        return full;
    }
}

/// <summary>A camera's last view: where it looked from and how many pixels a metre covered.</summary>
internal readonly record struct SeenView(Camera Camera, ViewVolume View, Vector3 Eye, bool Perspective, float PixelsPerMetre)
{
    /// <summary>How many pixels across <paramref name="size"/> metres at <paramref name="at"/>
    /// look (for a perspective camera <see cref="PixelsPerMetre"/> is at a metre's distance).</summary>
    public float PixelsOf(Vector3 at, float size) =>
        Perspective ? size * PixelsPerMetre / MathF.Max(Vector3.Distance(at, Eye), 0.01f) : size * PixelsPerMetre;
}
