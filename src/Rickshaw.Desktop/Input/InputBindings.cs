using System.Text.Json;
using System.Text.Json.Serialization;
using Raylib_cs;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Logging;

namespace Rickshaw.Desktop.Input;

/// <summary>One named axis: keys that push it each way, and gamepad axes added to it.</summary>
public sealed class AxisBinding
{
    public List<string> Positive { get; set; } = new();
    public List<string> Negative { get; set; } = new();
    /// <summary>Gamepad axes ("LeftX", "-LeftY" inverted, "RightTrigger" as 0..1).</summary>
    public List<string> Gamepad { get; set; } = new();
}

/// <summary>
/// The player's key and gamepad bindings, kept in <c>settings.json</c> in the save folder (the
/// progress store holds progress only). Keys are raylib's key names ("W", "Space", "Left"),
/// gamepad buttons its button names ("RightFaceDown" is A on an Xbox pad, "MiddleRight" is Start).
/// </summary>
public sealed class InputBindings
{
    public const string FileName = "settings.json";

    public Dictionary<string, AxisBinding> Axes { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, List<string>> Buttons { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, List<string>> GamepadButtons { get; set; } = new(StringComparer.Ordinal);
    /// <summary>Mouse axes per pixel moved; 0.1 makes a 10-pixel flick a full swing.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static InputBindings Defaults() => new()
    {
        Axes =
        {
            [InputNames.Horizontal] = new AxisBinding { Positive = ["D", "Right"], Negative = ["A", "Left"], Gamepad = ["LeftX"] },
            [InputNames.Vertical] = new AxisBinding { Positive = ["W", "Up"], Negative = ["S", "Down"], Gamepad = ["-LeftY", "RightTrigger", "-LeftTrigger"] },
        },
        Buttons =
        {
            [InputNames.Jump] = ["Space"],
            [InputNames.Brake] = ["Space"],
            [InputNames.Horn] = ["H"],
            [InputNames.Pause] = ["Escape", "P"],
            [InputNames.StartEngine] = ["E"],
            [InputNames.Confirm] = ["Enter", "KpEnter"],
            [InputNames.Reset] = ["R"],
            [InputNames.Help] = ["F1"],
            [InputNames.View] = ["C"],
        },
        GamepadButtons =
        {
            [InputNames.Jump] = ["RightFaceDown"],
            [InputNames.Brake] = ["RightFaceDown", "RightTrigger1"],
            [InputNames.Confirm] = ["RightFaceDown"],
            [InputNames.Pause] = ["MiddleRight"],
            [InputNames.Horn] = ["RightFaceRight"],
            [InputNames.StartEngine] = ["RightFaceUp"],
            [InputNames.Reset] = ["RightFaceLeft"],
            [InputNames.Help] = ["MiddleLeft"],
            [InputNames.View] = ["RightThumb"],
        },
    };

    /// <summary>
    /// Reads the bindings from <paramref name="folder"/>. A missing file is written with the
    /// defaults, for the player to edit; a broken one is left as it is for the player to mend,
    /// and this run uses the defaults. Either way one warning says what happened.
    /// </summary>
    public static InputBindings Load(string folder, GameLog log)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            var defaults = Defaults();
            try
            {
                Directory.CreateDirectory(folder);
                File.WriteAllText(path, JsonSerializer.Serialize(defaults, Json));
                log.Warning($"no {FileName} in {folder}; using the default bindings and saved them there");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"no {FileName} in {folder} and it could not be written ({e.Message}); using the default bindings");
            }
            return defaults;
        }
        try
        {
            var bindings = JsonSerializer.Deserialize<InputBindings>(File.ReadAllText(path), Json)
                           ?? throw new FormatException("the file holds null");
            bindings.Validate();
            bindings.AddMissingDefaults();
            return bindings;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"{path} could not be used ({e.Message}); using the default bindings for this run");
            return Defaults();
        }
    }

    /// <summary>A control added to the game after the file was written gets its default keys, so
    /// an old settings file does not leave it without any.</summary>
    private void AddMissingDefaults()
    {
        var defaults = Defaults();
        foreach (var (axis, binding) in defaults.Axes) Axes.TryAdd(axis, binding);
        foreach (var (button, keys) in defaults.Buttons) Buttons.TryAdd(button, keys);
        foreach (var (button, pads) in defaults.GamepadButtons) GamepadButtons.TryAdd(button, pads);
    }

    /// <summary>Every name must be one raylib knows, so a typo is reported instead of silently dead.</summary>
    private void Validate()
    {
        if (!(MouseSensitivity >= 0 && float.IsFinite(MouseSensitivity)))
            throw new FormatException($"mouseSensitivity {MouseSensitivity} is not a number of 0 or more");
        foreach (var (axis, binding) in Axes)
        {
            if (binding is null) throw new FormatException($"axis \"{axis}\" is null");
            foreach (var key in binding.Positive.Concat(binding.Negative)) ParseKey(key, $"axis \"{axis}\"");
            foreach (var pad in binding.Gamepad) ParsePadAxis(pad, $"axis \"{axis}\"");
        }
        foreach (var (button, keys) in Buttons)
            foreach (var key in keys ?? throw new FormatException($"button \"{button}\" is null")) ParseKey(key, $"button \"{button}\"");
        foreach (var (button, pads) in GamepadButtons)
            foreach (var pad in pads ?? throw new FormatException($"gamepad button \"{button}\" is null")) ParsePadButton(pad, $"gamepad button \"{button}\"");
    }

    public static KeyboardKey ParseKey(string name, string where) =>
        Enum.TryParse<KeyboardKey>(name, ignoreCase: true, out var key) && key != KeyboardKey.Null && !int.TryParse(name, out _)
            ? key
            : throw new FormatException($"{where}: \"{name}\" is not a key name");

    public static GamepadButton ParsePadButton(string name, string where) =>
        Enum.TryParse<GamepadButton>(name, ignoreCase: true, out var b) && b != GamepadButton.Unknown && !int.TryParse(name, out _)
            ? b
            : throw new FormatException($"{where}: \"{name}\" is not a gamepad button name");

    /// <summary>A gamepad axis name, with a leading '-' to turn it round.</summary>
    public static (GamepadAxis Axis, float Sign) ParsePadAxis(string name, string where)
    {
        var sign = name.StartsWith('-') ? -1f : 1f;
        var bare = name.TrimStart('-');
        return Enum.TryParse<GamepadAxis>(bare, ignoreCase: true, out var axis) && !int.TryParse(bare, out _)
            ? (axis, sign)
            : throw new FormatException($"{where}: \"{name}\" is not a gamepad axis name");
    }
}
