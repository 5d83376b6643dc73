using System.Globalization;
using Raylib_cs;

namespace Rickshaw.Desktop.Input;

/// <summary>
/// Takes the key for a control the settings panel asked a new one for. The keyboard is kept from
/// the game from the moment the panel asks until that key is let go again, so the key pressed is
/// only the new binding and never also a press of what it was bound to; it is bound on release.
/// Escape calls the asking off. A key another listed control works already is turned down, and
/// the control waits for another.
/// </summary>
internal sealed class KeyCapture(Func<KeyboardKey>? nextPressed = null, Func<KeyboardKey, bool>? isUp = null)
{
    /// <summary>Shown on the waiting control for a key in use, with the label of the control using it.</summary>
    public const string InUse = "In use: {0}";

    private readonly Func<KeyboardKey> _nextPressed = nextPressed ?? (() => (KeyboardKey)Raylib.GetKeyPressed());
    private readonly Func<KeyboardKey, bool> _isUp = isUp ?? (key => Raylib.IsKeyUp(key));
    private KeyboardKey _pressed;

    /// <summary>Once a frame, before the game samples its input. Returns true when a key was bound,
    /// so the input must be rebuilt from the new bindings.</summary>
    public bool Poll(DesktopSettings desktop, DesktopInput input)
    {
        var player = desktop.Player;
        input.KeysMuted = player.Rebinding is not null || _pressed != KeyboardKey.Null;
        if (_pressed == KeyboardKey.Null)
        {
            if (player.Rebinding is not null) _pressed = _nextPressed();
            return false;
        }
        if (!_isUp(_pressed)) return false;
        var key = _pressed;
        _pressed = KeyboardKey.Null;
        if (player.Rebinding is not { } button) return false;
        if (key == KeyboardKey.Escape)
        {
            player.Rebind(button);
            return false;
        }
        if (desktop.TakenBy(button, key) is { } other)
        {
            player.RefuseKey(string.Format(CultureInfo.InvariantCulture, InUse, other));
            return false;
        }
        desktop.Rebind(button, key);
        return true;
    }
}
