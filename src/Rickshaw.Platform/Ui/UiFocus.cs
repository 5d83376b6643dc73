using System.Numerics;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Ui;

/// <summary>Put on any object of a scene whose screens are worked with the keyboard or a gamepad
/// as well as the mouse: the menu arrows then move a focus between its controls.</summary>
public sealed class FocusNavigation : Component { }

/// <summary>
/// Keyboard and gamepad focus over the laid-out widgets, in scenes that carry
/// <see cref="FocusNavigation"/>, and in any scene while a modal dialog is in front (a pause or a
/// result panel over the driving: the game reads no input then, so the arrows are free to pick a
/// button). The menu arrows move it to the nearest control that way; left and right move a
/// focused slider; Confirm presses the focused button. Only the controls in front of the last
/// full-screen veil can take it, so a dialog keeps it. Back on a screen left earlier it returns to
/// the control it was on there. It shows once an arrow is pressed and hides
/// when the mouse moves, so the pointer and the keys never both seem to be in charge.
/// </summary>
public sealed class UiFocus
{
    /// <summary>How far one press moves a slider, as a share of its range.</summary>
    public const float SliderStep = 0.05f;

    /// <summary>How many screens back the focus is remembered.</summary>
    private const int Remembered = 8;

    private Scene? _scene;
    private bool _enabled;
    private Vector2 _pointer;
    // Where the focus was on the screens the player left, the latest last: coming back to one (BACK
    // from a sub-panel, STAY on the quit question) lands on the control they left it from.
    private readonly List<Widget> _left = new();

    public Widget? Focused { get; private set; }

    /// <summary>Whether the focus is on show (the player is using the keys).</summary>
    public bool Shown { get; private set; }

    /// <summary>Confirm pressed the focused button this frame, so no shortcut takes it too.</summary>
    internal bool TookConfirm { get; private set; }

    internal void Update(Engine engine, UiLayout layout)
    {
        TookConfirm = false;
        var scene = engine.ActiveScene;
        if (scene != _scene)
        {
            _scene = scene;
            _enabled = scene?.FindComponent<FocusNavigation>() is not null;
            Focused = null;
            Shown = false;
            _left.Clear();
        }
        if (!_enabled && layout.Front is not { Modal: true })
        {
            Focused = null;
            Shown = false;
            return;
        }
        var input = engine.Input;
        if (input.Pointer != _pointer)
        {
            _pointer = input.Pointer;
            Shown = false;
        }
        var front = FrontLayer(layout);
        if (Focused is not null && !Takes(layout, front, Focused))
        {
            Remember(Focused);
            Focused = null;
        }
        // The screen changed under a keyboard player: they land where they left it, else on its main control.
        if (Shown && Focused is null) Focused = Returning(layout, front) ?? Default(layout, front);

        var direction = Direction(input);
        if (direction is { } d)
        {
            if (Shown && Focused is Slider slider && d.Y == 0) slider.Value += d.X * SliderStep * (slider.Max - slider.Min);
            else if (!Shown || Focused is null) Focused = Default(layout, front);
            else Focused = Nearest(layout, front, Focused, d) ?? Focused;
            Shown = Focused is not null;
        }
        if (Shown && Focused is Button button && input.PressedForWidgets(InputNames.Confirm))
        {
            TookConfirm = true;
            try { button.Press(); }
            catch (Exception e) { engine.ReportFailure(button, "on press", e); }
        }
    }

    private static Vector2? Direction(GameInput input) =>
        input.PressedForWidgets(InputNames.MenuUp) ? -Vector2.UnitY
        : input.PressedForWidgets(InputNames.MenuDown) ? Vector2.UnitY
        : input.PressedForWidgets(InputNames.MenuLeft) ? -Vector2.UnitX
        : input.PressedForWidgets(InputNames.MenuRight) ? Vector2.UnitX
        : null;

    /// <summary>Index of the first widget in front of the last full-window veil, and never behind
    /// a modal dialog in front (0 when there is neither).</summary>
    private static int FrontLayer(UiLayout layout)
    {
        var placed = layout.Placed;
        var window = layout.Window;
        for (var i = placed.Count - 1; i >= layout.InputFrom; i--)
        {
            var (widget, rect) = placed[i];
            if (widget is Panel { Color.A: > 0 } && rect.X <= 0 && rect.Y <= 0 && rect.Right >= window.Width && rect.Bottom >= window.Height)
                return i + 1;
        }
        return layout.InputFrom;
    }

    private static bool CanFocus(Widget w) => w switch
    {
        Button b => b.Interactable,
        Slider s => s.Interactable,
        _ => false,
    };

    private static bool Takes(UiLayout layout, int front, Widget widget)
    {
        var placed = layout.Placed;
        for (var i = front; i < placed.Count; i++)
            if (placed[i].Widget == widget) return CanFocus(widget);
        return false;
    }

    private void Remember(Widget widget)
    {
        _left.Remove(widget);
        if (_left.Count == Remembered) _left.RemoveAt(0);
        _left.Add(widget);
    }

    /// <summary>The control last focused on this screen before the player left it, if they did.</summary>
    private Widget? Returning(UiLayout layout, int front)
    {
        for (var i = _left.Count - 1; i >= 0; i--)
        {
            var widget = _left[i];
            if (!Takes(layout, front, widget)) continue;
            _left.RemoveAt(i);
            return widget;
        }
        return null;
    }

    /// <summary>The control the screen offers first: its Confirm button, else its first control.</summary>
    private static Widget? Default(UiLayout layout, int front)
    {
        Widget? first = null;
        var placed = layout.Placed;
        for (var i = front; i < placed.Count; i++)
        {
            var w = placed[i].Widget;
            if (!CanFocus(w)) continue;
            if (w is Button { Shortcut: InputNames.Confirm }) return w;
            first ??= w;
        }
        return first;
    }

    /// <summary>The nearest control whose centre lies that way, favouring those straight ahead.</summary>
    private static Widget? Nearest(UiLayout layout, int front, Widget from, Vector2 direction)
    {
        if (!layout.TryGetRect(from, out var origin)) return null;
        Widget? best = null;
        var bestScore = float.MaxValue;
        var placed = layout.Placed;
        for (var i = front; i < placed.Count; i++)
        {
            var (w, rect) = placed[i];
            if (w == from || !CanFocus(w)) continue;
            var offset = rect.Center - origin.Center;
            var ahead = Vector2.Dot(offset, direction);
            if (ahead <= 1f) continue;
            var aside = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            // Within a broad cone only: far off to the side is not "that way".
            if (aside > 2 * ahead) continue;
            var score = ahead + 2 * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = w;
            }
        }
        return best;
    }
}
