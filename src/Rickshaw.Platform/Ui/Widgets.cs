using System.Numerics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Ui;

/// <summary>
/// A screen-space widget. Its rectangle is placed in its parent widget's rectangle (the window
/// for a top widget) by anchors, fractions of the parent from its top-left corner, plus offsets in
/// pixels of the 1280×720 reference screen, which the host scales with the window.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 AnchorMin = Vector2.Zero;
    public Vector2 AnchorMax = Vector2.One;
    public Vector2 OffsetMin = Vector2.Zero;
    public Vector2 OffsetMax = Vector2.Zero;
    public Rgba Color = Rgba.White;
    /// <summary>The smallest scale this widget and those under it are laid out and drawn at, however
    /// small the window: for what must stay readable (a call's subtitles). 0 follows the window.</summary>
    public float MinimumScale;

    /// <summary>Anchors the widget at one point of its parent with a fixed size; <paramref name="pivot"/>
    /// is the point of the widget that sits on the anchor (0,0 its top-left, 1,1 its bottom-right).</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 pivot, Vector2 offset = default)
    {
        AnchorMin = AnchorMax = anchor;
        OffsetMin = offset - size * pivot;
        OffsetMax = OffsetMin + size;
    }

    /// <summary>Stretches the widget over its parent, inset by <paramref name="inset"/> pixels.</summary>
    public void Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(inset);
        OffsetMax = new Vector2(-inset);
    }
}

/// <summary>A plain coloured rectangle that groups other widgets.</summary>
public sealed class Panel : Widget
{
    public float CornerRadius = 0.2f;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label.</summary>
public sealed class TextLabel : Widget
{
    public string Text = "";
    public float FontSize = 24;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>An image: a built-in picture or a flat colour, partly filled by <see cref="FillAmount"/>.</summary>
public sealed class Image : Widget
{
    private float _fill = 1f;

    /// <summary>How much of the image shows, kept within 0..1: below 0 is stored as 0, above 1 as 1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod Fill = FillMethod.None;
    /// <summary>Name of a picture the host knows how to draw ("fuel", "clock", "arrow", ...); null draws a flat colour.</summary>
    public string? Picture;
    /// <summary>Whether the image takes pointer presses (and so blocks widgets behind it).</summary>
    public bool RespondsToTouch = true;
    /// <summary>Set by the minimap widget: the image shows what the minimap camera sees.</summary>
    public bool ShowsMinimap;
}

/// <summary>A button: fires <see cref="OnPress"/> when pressed while interactable and active. A
/// failing call is logged and ends the firing, not whoever pressed (the host, a shortcut).</summary>
public sealed class Button : Widget
{
    public bool Interactable = true;
    public SceneEvent OnPress { get; } = new();
    public string Label = "";
    public float FontSize = 26;
    /// <summary>The named input button that presses it too (keyboard or gamepad), if any.</summary>
    public string? Shortcut;

    /// <summary>Fired when the player presses it while it is shown but not interactable, so the
    /// screen can say why nothing happens (a level still locked).</summary>
    public SceneEvent OnRefusedPress { get; } = new();

    public bool Press()
    {
        if (!Interactable || !IsActive) return false;
        try { OnPress.Invoke(); }
        catch (Exception e) { Engine.ReportFailure(this, "on press", e); }
        return true;
    }

    /// <summary>A press on it while it is not interactable; returns whether anything was told.</summary>
    public bool RefusePress()
    {
        if (Interactable || !IsActive || OnRefusedPress.Count == 0) return false;
        try { OnRefusedPress.Invoke(); }
        catch (Exception e) { Engine.ReportFailure(this, "on refused press", e); }
        return true;
    }
}

/// <summary>A slider with a value kept within its range.</summary>
public sealed class Slider : Widget
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public float Min
    {
        get => _min;
        set { _min = value; if (_max < _min) _max = _min; Value = _value; }
    }

    public float Max
    {
        get => _max;
        set { _max = value; if (_min > _max) _min = _max; Value = _value; }
    }

    public float Value
    {
        get => _value;
        set
        {
            var clamped = float.IsNaN(value) ? _min : Math.Clamp(value, _min, _max);
            if (clamped == _value) return;
            _value = clamped;
            try { OnValueChanged.Invoke(); }
            catch (Exception e) { Engine.ReportFailure(this, "on value changed", e); }
        }
    }

    public bool Interactable = true;
    /// <summary>Drawn as a progress bar: no knob, and not greyed out while it takes no pointer.</summary>
    public bool ShowsProgress;
    public Rgba FillColor = new(255, 190, 40);
    public SceneEvent OnValueChanged { get; } = new();
}
