using System.Text;
using Raylib_cs;

namespace Rickshaw.Desktop.Input;

/// <summary>
/// Keys as a player reads them ("Keypad Enter", "Left arrow", "Esc"). Only for showing:
/// settings.json keeps raylib's own names, which is what the bindings parse.
/// </summary>
public static class KeyNames
{
    // The keys whose raylib name is a word for a symbol, or is not what the keycap says.
    private static readonly Dictionary<KeyboardKey, string> Written = new()
    {
        [KeyboardKey.Apostrophe] = "'", [KeyboardKey.Comma] = ",", [KeyboardKey.Minus] = "-", [KeyboardKey.Period] = ".",
        [KeyboardKey.Slash] = "/", [KeyboardKey.Semicolon] = ";", [KeyboardKey.Equal] = "=", [KeyboardKey.LeftBracket] = "[",
        [KeyboardKey.Backslash] = "\\", [KeyboardKey.RightBracket] = "]", [KeyboardKey.Grave] = "`",
        [KeyboardKey.Zero] = "0", [KeyboardKey.One] = "1", [KeyboardKey.Two] = "2", [KeyboardKey.Three] = "3", [KeyboardKey.Four] = "4",
        [KeyboardKey.Five] = "5", [KeyboardKey.Six] = "6", [KeyboardKey.Seven] = "7", [KeyboardKey.Eight] = "8", [KeyboardKey.Nine] = "9",
        [KeyboardKey.Escape] = "Esc",
        [KeyboardKey.Left] = "Left arrow", [KeyboardKey.Right] = "Right arrow", [KeyboardKey.Up] = "Up arrow", [KeyboardKey.Down] = "Down arrow",
        [KeyboardKey.LeftControl] = "Left Ctrl", [KeyboardKey.RightControl] = "Right Ctrl",
        [KeyboardKey.KpDecimal] = "Keypad .", [KeyboardKey.KpDivide] = "Keypad /", [KeyboardKey.KpMultiply] = "Keypad *",
        [KeyboardKey.KpSubtract] = "Keypad -", [KeyboardKey.KpAdd] = "Keypad +", [KeyboardKey.KpEqual] = "Keypad =",
        // Raylib's Menu and Back are a phone's buttons; the keyboard's menu key is KeyboardMenu.
        [KeyboardKey.KeyboardMenu] = "Menu", [KeyboardKey.Menu] = "Phone Menu", [KeyboardKey.Back] = "Phone Back",
    };

    /// <summary>The readable name of a key named as in settings.json; a name that is no key is shown as it stands.</summary>
    public static string Show(string name) =>
        Enum.TryParse<KeyboardKey>(name, ignoreCase: true, out var key) && !int.TryParse(name, out _) ? Show(key) : name;

    public static string Show(KeyboardKey key)
    {
        if (Written.TryGetValue(key, out var written)) return written;
        var raw = key.ToString();
        // "Kp7" is "Keypad 7"; "PageUp" is "Page Up".
        var words = new StringBuilder(raw.StartsWith("Kp", StringComparison.Ordinal) ? "Keypad " : "");
        var rest = raw.StartsWith("Kp", StringComparison.Ordinal) ? raw[2..] : raw;
        for (var i = 0; i < rest.Length; i++)
        {
            if (i > 0 && char.IsUpper(rest[i]) && char.IsLower(rest[i - 1])) words.Append(' ');
            words.Append(rest[i]);
        }
        return words.ToString();
    }
}
