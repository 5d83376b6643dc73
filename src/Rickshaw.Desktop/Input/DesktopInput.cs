using Raylib_cs;
using Rickshaw.Platform.Input;

namespace Rickshaw.Desktop.Input;

/// <summary>
/// Feeds the named axes and buttons from the keyboard, the mouse and the first gamepad, through
/// the player's bindings. Names are resolved to raylib codes once, so sampling allocates nothing.
/// </summary>
internal sealed class DesktopInput : IInputSource
{
    private const int Pad = 0;
    private const float StickDeadZone = 0.15f;

    private readonly (string Name, KeyboardKey[] Positive, KeyboardKey[] Negative, (GamepadAxis Axis, float Sign)[] Pad)[] _axes;
    private readonly (string Name, KeyboardKey[] Keys, GamepadButton[] Pad)[] _buttons;
    private readonly float _mouseSensitivity;
    private readonly GameInput _input;
    private readonly XRawClicks? _rawClicks;
    // Keys pressed since the last sample, read from raylib's queue: a tap shorter than a frame is
    // down and up again before the frame samples, and would otherwise never reach the game.
    private readonly HashSet<KeyboardKey> _tapped = [];
    private bool _locked;

    public DesktopInput(InputBindings bindings, GameInput input, XRawClicks? rawClicks = null)
    {
        _input = input;
        _rawClicks = rawClicks;
        _mouseSensitivity = bindings.MouseSensitivity;
        // Plain loops: query operators over these tuples would each be compiled afresh the first
        // time, which was most of the cost of the window's start after it opened.
        _axes = new (string, KeyboardKey[], KeyboardKey[], (GamepadAxis, float)[])[bindings.Axes.Count];
        var i = 0;
        foreach (var (name, axis) in bindings.Axes)
            _axes[i++] = (name, Keys(axis.Positive, name), Keys(axis.Negative, name), Parsed(axis.Gamepad, name, InputBindings.ParsePadAxis));
        var names = new List<string>(bindings.Buttons.Keys);
        foreach (var name in bindings.GamepadButtons.Keys)
            if (!bindings.Buttons.ContainsKey(name)) names.Add(name);
        _buttons = new (string, KeyboardKey[], GamepadButton[])[names.Count];
        for (i = 0; i < names.Count; i++)
        {
            var name = names[i];
            _buttons[i] = (name, Keys(bindings.Buttons.GetValueOrDefault(name, []), name),
                Parsed(bindings.GamepadButtons.GetValueOrDefault(name, []), name, InputBindings.ParsePadButton));
        }
    }

    private static KeyboardKey[] Keys(List<string> names, string action) => Parsed(names, action, InputBindings.ParseKey);

    private static T[] Parsed<T>(List<string> names, string action, Func<string, string, T> parse)
    {
        var parsed = new T[names.Count];
        for (var i = 0; i < parsed.Length; i++) parsed[i] = parse(names[i], action);
        return parsed;
    }

    /// <summary>While set the keyboard reaches the game not at all: a key being given to a control is
    /// that control's new key, not a press of whatever it was bound to.</summary>
    public bool KeysMuted { get; set; }

    public void Sample(InputFrame frame)
    {
        ApplyPointerLock();
        var keyboard = !KeysMuted;
        var pad = Raylib.IsGamepadAvailable(Pad);
        foreach (var (name, positive, negative, axes) in _axes)
        {
            var value = 0f;
            if (keyboard)
            {
                foreach (var k in positive) if (Raylib.IsKeyDown(k)) value += 1;
                foreach (var k in negative) if (Raylib.IsKeyDown(k)) value -= 1;
            }
            if (pad)
                foreach (var (axis, sign) in axes) value += sign * PadAxis(axis);
            frame.SetAxis(name, value);
        }
        _tapped.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _tapped.Add((KeyboardKey)key);
        foreach (var (name, keys, buttons) in _buttons)
        {
            var held = false;
            if (keyboard)
                foreach (var k in keys) held |= Raylib.IsKeyDown(k) || _tapped.Contains(k);
            if (pad)
                foreach (var b in buttons) held |= Raylib.IsGamepadButtonDown(Pad, b);
            if (held) frame.SetButton(name, true);
        }
        if (pad) StickSteersMenus(frame);
        var delta = Raylib.GetMouseDelta();
        frame.SetAxis(InputNames.MouseX, delta.X * _mouseSensitivity);
        // Screen y grows downwards; looking up is positive.
        frame.SetAxis(InputNames.MouseY, -delta.Y * _mouseSensitivity);
        frame.Pointer = Raylib.GetMousePosition();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.PointerHeld = _rawClicks?.LeftHeld(down, Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen()) ?? down;
    }

    /// <summary>The left stick pushed well over moves the menus' focus, as the d-pad does.</summary>
    private static void StickSteersMenus(InputFrame frame)
    {
        const float pushed = 0.6f;
        var x = PadAxis(GamepadAxis.LeftX);
        var y = PadAxis(GamepadAxis.LeftY);
        if (x < -pushed) frame.SetButton(InputNames.MenuLeft, true);
        if (x > pushed) frame.SetButton(InputNames.MenuRight, true);
        if (y < -pushed) frame.SetButton(InputNames.MenuUp, true);
        if (y > pushed) frame.SetButton(InputNames.MenuDown, true);
    }

    /// <summary>Triggers rest at -1 in raylib; they count from 0 here. Sticks get a dead zone so a worn pad does not creep.</summary>
    private static float PadAxis(GamepadAxis axis)
    {
        var v = Raylib.GetGamepadAxisMovement(Pad, axis);
        if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger) return (v + 1) / 2;
        return MathF.Abs(v) < StickDeadZone ? 0 : v;
    }

    private void ApplyPointerLock()
    {
        if (_input.PointerLocked == _locked) return;
        _locked = _input.PointerLocked;
        if (_locked) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }
}
