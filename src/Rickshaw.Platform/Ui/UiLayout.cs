using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Ui;

/// <summary>A rectangle in window pixels, from its top-left corner.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;
}

/// <summary>One widget of a laid-out frame and the rectangle it covers.</summary>
public readonly record struct PlacedWidget(Widget Widget, UiRect Rect)
{
    /// <summary>The scale it was placed at: the window's, or its own minimum where that is larger.</summary>
    public float Scale { get; init; }
}

/// <summary>
/// Lays the active scene's widgets out for a window size. Offsets are authored on a 1280×720
/// screen and scale by the smaller of the two ratios, so a widget never grows past the window on
/// a narrow or short one; anchors stretch with the parent whatever its shape.
/// </summary>
public sealed class UiLayout
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly List<PlacedWidget> _placed = new();

    /// <summary>The top-most objects carrying a widget, in hierarchy order, found again only when the
    /// scene's hierarchy changed: a town has thousands of objects and a handful of widget trees.</summary>
    private readonly List<SceneObject> _widgetRoots = new();
    private Scene? _rootsOf;
    private int _rootsVersion;

    /// <summary>The scene's dialogs and banners, found again with the widget roots.</summary>
    private readonly List<DialogScreen> _dialogs = new();
    private readonly List<Notice> _banners = new();
    // The banner that shows this frame: the open one opened last.
    private Notice? _banner;
    // Where the dialog in front hangs: it is laid out after everything else, in its parent's rectangle.
    private bool _frontReached;
    private UiRect _frontParent;
    private float _frontScale;

    /// <summary>The widgets in drawing order (hierarchy order, parents before children).</summary>
    public ListView<PlacedWidget> Placed => new(_placed);

    /// <summary>The dialog in front, laid out last over everything else; null while none is open.</summary>
    public DialogScreen? Front { get; private set; }

    /// <summary>Index of the first placed widget that takes input: the front dialog's first when it
    /// is modal, so nothing behind it is pressed or focused; else 0.</summary>
    public int InputFrom { get; private set; }

    public float Scale { get; private set; } = 1f;
    /// <summary>How wide text is drawn, for the cards that fit their text; the window host sets its fonts'.</summary>
    public ITextMeasure Measure { get; set; } = new EstimatedTextMeasure();
    public UiRect Window { get; private set; } = new(0, 0, ReferenceWidth, ReferenceHeight);

    public static float ScaleFor(float width, float height) => Math.Min(width / ReferenceWidth, height / ReferenceHeight);

    /// <summary>The rectangle of <paramref name="widget"/> inside <paramref name="parent"/> at <paramref name="scale"/>.</summary>
    public static UiRect Place(Widget widget, UiRect parent, float scale)
    {
        var x0 = parent.X + parent.Width * widget.AnchorMin.X + widget.OffsetMin.X * scale;
        var y0 = parent.Y + parent.Height * widget.AnchorMin.Y + widget.OffsetMin.Y * scale;
        var x1 = parent.X + parent.Width * widget.AnchorMax.X + widget.OffsetMax.X * scale;
        var y1 = parent.Y + parent.Height * widget.AnchorMax.Y + widget.OffsetMax.Y * scale;
        return new UiRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Places every active widget of the scene's active objects. Allocates only when a list grows.</summary>
    public void Build(Scene scene, float width, float height)
    {
        _placed.Clear();
        Scale = ScaleFor(width, height);
        Window = new UiRect(0, 0, width, height);
        if (scene != _rootsOf || scene.HierarchyVersion != _rootsVersion)
        {
            _widgetRoots.Clear();
            foreach (var root in scene.Roots) FindWidgetRoots(root);
            _dialogs.Clear();
            _banners.Clear();
            foreach (var c in scene.Components)
            {
                if (c is DialogScreen dialog) _dialogs.Add(dialog);
                if (c is Notice { Banner: true } banner) _banners.Add(banner);
            }
            _rootsOf = scene;
            _rootsVersion = scene.HierarchyVersion;
        }
        Front = null;
        foreach (var dialog in _dialogs)
        {
            dialog.Observe();
            if (dialog.WasOpen && (Front is null || dialog.IsAhead(Front))) Front = dialog;
        }
        _banner = null;
        foreach (var banner in _banners)
        {
            banner.Observe();
            if (banner.WasOpen && (_banner is null || banner.OpenedAt > _banner.OpenedAt)) _banner = banner;
        }
        _frontReached = false;
        InputFrom = 0;
        // Objects without a widget pass their parent's rectangle on, so a widget tree's parent is the window.
        foreach (var root in _widgetRoots)
            if (ParentsShown(root)) Walk(root, Window, Scale, inFront: false);
        // Open, but under no widget tree that is shown: nothing of it is on screen.
        if (!_frontReached) Front = null;
        if (Front is not null)
        {
            var first = _placed.Count;
            Walk(Front.Object, _frontParent, _frontScale, inFront: true);
            if (Front.Modal) InputFrom = first;
        }
        foreach (var dialog in _dialogs) dialog.HoldSound(dialog == Front);
    }

    private void FindWidgetRoots(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            // A dialog or a notice on an object of its own, above its widgets, is where their walk starts.
            if (c is not (Widget or DialogScreen or Notice)) continue;
            _widgetRoots.Add(o);
            return;
        }
        foreach (var child in o.Children) FindWidgetRoots(child);
    }

    private static bool ParentsShown(SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (!p.ActiveSelf || p.Destroyed) return false;
        return true;
    }

    private void Walk(SceneObject o, UiRect parent, float scale, bool inFront)
    {
        if (!o.ActiveSelf || o.Destroyed) return;
        FitsText? fits = null;
        foreach (var c in o.Components)
        {
            if (c is Notice notice && (notice.HeldBack = Front is not null || notice.Banner && notice != _banner)) return;
            if (c is FitsText fitting) fits = fitting;
            if (c is not DialogScreen dialog || (inFront && dialog == Front)) continue;
            // The front dialog waits for its turn at the end; any other waits for the front one to close.
            if (dialog == Front) (_frontReached, _frontParent, _frontScale) = (true, parent, scale);
            return;
        }
        var own = parent;
        var ownScale = scale;
        var placedOne = false;
        foreach (var c in o.Components)
        {
            if (c is not Widget w || !w.Enabled) continue;
            var at = MathF.Max(scale, w.MinimumScale);
            // Several widgets on one object share the first one's rectangle as their children's parent.
            var rect = Place(w, parent, at);
            if (fits is not null && !placedOne) rect = Fitted(fits, rect, at);
            _placed.Add(new PlacedWidget(w, rect) { Scale = at });
            if (!placedOne) (own, ownScale) = (rect, at);
            placedOne = true;
        }
        foreach (var child in o.Children) Walk(child, own, ownScale, inFront);
    }

    private UiRect Fitted(FitsText fits, UiRect rect, float scale)
    {
        var height = fits.HeightFor(Measure, rect.Width / scale) * scale;
        return rect with { Y = rect.Y + (rect.Height - height) * fits.PivotY, Height = height };
    }

    /// <summary>The top-most widget under <paramref name="point"/> that takes the pointer, or null.</summary>
    public Widget? HitTest(Vector2 point)
    {
        for (var i = _placed.Count - 1; i >= InputFrom; i--)
        {
            var (w, rect) = _placed[i];
            if (TakesPointer(w) && rect.Contains(point)) return w;
        }
        return null;
    }

    /// <summary>The rectangle <paramref name="widget"/> was placed at, if it was placed.</summary>
    public bool TryGetRect(Widget widget, out UiRect rect)
    {
        foreach (var p in _placed)
        {
            if (p.Widget != widget) continue;
            rect = p.Rect;
            return true;
        }
        rect = default;
        return false;
    }

    /// <summary>Buttons and sliders take the pointer; so do images that respond to touch and visible
    /// panels, which keeps a click on a dialog from reaching the buttons under it. Text does not.</summary>
    private static bool TakesPointer(Widget w) => w switch
    {
        Button or Slider => true,
        Image image => image.RespondsToTouch,
        Panel panel => panel.Color.A > 0,
        _ => false,
    };
}
