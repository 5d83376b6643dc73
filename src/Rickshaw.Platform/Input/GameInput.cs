using System.Numerics;

namespace Rickshaw.Platform.Input;

/// <summary>What a host feeds into the game each frame: axis values and held buttons by name, and the pointer.</summary>
public interface IInputSource
{
    void Sample(InputFrame frame);
}

/// <summary>One frame's raw input, filled by an <see cref="IInputSource"/>.</summary>
public sealed class InputFrame
{
    internal readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);
    internal readonly HashSet<string> Held = new(StringComparer.Ordinal);

    public Vector2 Pointer { get; set; }
    public bool PointerHeld { get; set; }

    /// <summary>Sticks and keys end at -1 and 1; pointer motion has no end stop, so a quick
    /// flick of the mouse turns as far as it moved.</summary>
    public void SetAxis(string name, float value) =>
        Axes[name] = name is InputNames.MouseX or InputNames.MouseY ? value : Math.Clamp(value, -1f, 1f);
    public void SetButton(string name, bool held)
    {
        if (held) Held.Add(name);
        else Held.Remove(name);
    }

    internal void Clear()
    {
        foreach (var key in Axes.Keys) Axes[key] = 0;
        Held.Clear();
        PointerHeld = false;
    }
}

/// <summary>
/// Named input axes and buttons as the game reads them. Axis names the game uses: "Horizontal",
/// "Vertical", "Mouse X", "Mouse Y"; buttons are named by what they do ("Jump", "Brake", ...).
/// </summary>
public sealed class GameInput
{
    private readonly InputFrame _frame = new();
    private readonly HashSet<string> _previous = new(StringComparer.Ordinal);
    private bool _pointerWasHeld;

    public IInputSource? Source { get; set; }

    /// <summary>While set, the host hides the cursor and keeps it in the window; mouse axes report motion.</summary>
    public bool PointerLocked { get; set; }

    public Vector2 Pointer => _frame.Pointer;
    public bool PointerHeld => _frame.PointerHeld;
    public bool PointerPressed => _frame.PointerHeld && !_pointerWasHeld;

    internal void Sample()
    {
        _previous.Clear();
        foreach (var b in _frame.Held) _previous.Add(b);
        _pointerWasHeld = _frame.PointerHeld;
        if (Source is null) return;
        _frame.Clear();
        Source.Sample(_frame);
    }

    /// <summary>Set while a modal dialog is in front: it has the keys, so the game reads every axis
    /// at rest and no button held. The widgets read through it (<see cref="PressedForWidgets"/>).</summary>
    public bool HeldByDialog { get; internal set; }

    public float GetAxis(string name) => !HeldByDialog && _frame.Axes.TryGetValue(name, out var v) ? v : 0f;
    public bool GetButton(string name) => !HeldByDialog && _frame.Held.Contains(name);
    public bool GetButtonDown(string name) => !HeldByDialog && PressedForWidgets(name);
    public bool GetButtonUp(string name) => !HeldByDialog && !_frame.Held.Contains(name) && _previous.Contains(name);

    /// <summary>Whether the button went down this frame, whoever holds the keys.</summary>
    internal bool PressedForWidgets(string name) => _frame.Held.Contains(name) && !_previous.Contains(name);
}

/// <summary>Input set by a test or the autopilot: it holds whatever was last set.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);

    public Vector2 Pointer { get; set; }
    public bool PointerHeld { get; set; }

    public void SetAxis(string name, float value) => _axes[name] = value;
    public void Hold(string button) => _held.Add(button);
    public void Release(string button) => _held.Remove(button);

    public void Sample(InputFrame frame)
    {
        foreach (var (k, v) in _axes) frame.SetAxis(k, v);
        foreach (var b in _held) frame.SetButton(b, true);
        frame.Pointer = Pointer;
        frame.PointerHeld = PointerHeld;
    }
}
