using Rickshaw.Platform.Input;

namespace Rickshaw.Platform.Ui;

/// <summary>
/// Turns the pointer and the named input buttons into widget operations, after each frame, on the
/// layout just built. A button fires when the pointer is released over the same button it was
/// pressed on (sliding off cancels, as players expect); a slider follows the pointer while held;
/// a button's shortcut fires it once per press of that input.
/// </summary>
public sealed class UiPointer
{
    private Widget? _captured;
    // A button that cannot be pressed but says why, held down like one that can.
    private Button? _refused;

    /// <summary>The widget under the pointer that would take a press, for the hover highlight.</summary>
    public Widget? Hovered { get; private set; }

    /// <summary>The button or slider being held down, if any.</summary>
    public Widget? Held => _captured;

    /// <summary>The keyboard and gamepad focus.</summary>
    public UiFocus Focus { get; } = new();

    public void Update(Engine engine, UiLayout layout)
    {
        var input = engine.Input;
        if (input.PointerLocked)
        {
            // A locked pointer steers the camera; it must not click through the HUD.
            Hovered = null;
            _captured = null;
            _refused = null;
        }
        else
        {
            UpdatePointer(engine, layout);
        }
        Focus.Update(engine, layout);
        PressShortcuts(engine, layout, Focus.TookConfirm);
    }

    private void UpdatePointer(Engine engine, UiLayout layout)
    {
        var input = engine.Input;
        var under = layout.HitTest(input.Pointer);
        Hovered = under is Button { Interactable: true } or Slider { Interactable: true } ? under : null;

        if (input.PointerPressed)
        {
            _captured = Hovered;
            _refused = under is Button { Interactable: false } locked && locked.OnRefusedPress.Count > 0 ? locked : null;
        }
        if (_refused is not null && !input.PointerHeld)
        {
            var refused = _refused;
            _refused = null;
            if (under == refused) refused.RefusePress();
        }

        if (_captured is Slider slider)
        {
            if (!input.PointerHeld || !slider.IsActive) _captured = null;
            else if (layout.TryGetRect(slider, out var rect))
            {
                try { Drag(slider, rect, input.Pointer.X); }
                catch (Exception e) { engine.ReportFailure(slider, "on value change", e); }
            }
            return;
        }

        if (_captured is Button button && !input.PointerHeld)
        {
            _captured = null;
            if (under == button) Press(engine, button);
        }
    }

    private static void Drag(Slider slider, UiRect rect, float pointerX)
    {
        var t = rect.Width > 0 ? Math.Clamp((pointerX - rect.X) / rect.Width, 0f, 1f) : 0f;
        slider.Value = slider.Min + t * (slider.Max - slider.Min);
    }

    /// <summary>Each shortcut input pressed this frame fires the top-most active button bound to it,
    /// so the dialog in front answers and the screen behind it does not; behind a modal dialog no
    /// button answers at all. The front dialog's close input closes it.</summary>
    private static void PressShortcuts(Engine engine, UiLayout layout, bool confirmTaken)
    {
        var input = engine.Input;
        var close = layout.Front?.CloseInput;
        if (close is not null && input.PressedForWidgets(close)) layout.Front!.Close();
        var placed = layout.Placed;
        for (var i = placed.Count - 1; i >= layout.InputFrom; i--)
        {
            if (placed[i].Widget is not Button { Shortcut: { } shortcut, Interactable: true } button) continue;
            if (shortcut == close || !input.PressedForWidgets(shortcut) || ShadowedByHigherButton(placed, i, shortcut)) continue;
            if (confirmTaken && shortcut == InputNames.Confirm) continue;
            Press(engine, button);
        }
    }

    private static bool ShadowedByHigherButton(IReadOnlyList<PlacedWidget> placed, int index, string shortcut)
    {
        for (var j = placed.Count - 1; j > index; j--)
            if (placed[j].Widget is Button { Interactable: true } b && b.Shortcut == shortcut) return true;
        return false;
    }

    // No lambdas here: a closure over a loop's pattern variable is allocated on every pass,
    // pressed or not.
    private static void Press(Engine engine, Button button)
    {
        try { button.Press(); }
        catch (Exception e) { engine.ReportFailure(button, "on press", e); }
    }
}
