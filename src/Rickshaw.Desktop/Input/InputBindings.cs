using System.Text.Json;
using System.Text.Json.Serialization;
using Raylib_cs;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Storage;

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
    public const string FileName = SettingsFile.FileName;

    public Dictionary<string, AxisBinding> Axes { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, List<string>> Buttons { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, List<string>> GamepadButtons { get; set; } = new(StringComparer.Ordinal);
    /// <summary>Mouse axes per pixel moved; 0.1 makes a 10-pixel flick a full swing.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    private const string AxesSection = "axes", ButtonsSection = "buttons", PadButtonsSection = "gamepadButtons", SensitivitySection = "mouseSensitivity";

    /// <summary>The top-level settings this class reads and writes.</summary>
    public static readonly string[] Sections = [AxesSection, ButtonsSection, PadButtonsSection, SensitivitySection];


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
            [InputNames.Cancel] = ["Escape", "Backspace"],
            [InputNames.MenuUp] = ["Up", "W"],
            [InputNames.MenuDown] = ["Down", "S"],
            [InputNames.MenuLeft] = ["Left", "A"],
            [InputNames.MenuRight] = ["Right", "D"],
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
            [InputNames.Cancel] = ["RightFaceRight"],
            [InputNames.MenuUp] = ["LeftFaceUp"],
            [InputNames.MenuDown] = ["LeftFaceDown"],
            [InputNames.MenuLeft] = ["LeftFaceLeft"],
            [InputNames.MenuRight] = ["LeftFaceRight"],
        },
    };

    /// <summary>
    /// Reads the bindings from the player's settings. What is missing is the default; what
    /// cannot be used (an unknown action or key, a null, a wrong type) is one warning naming it
    /// and the default in its place; an action left with nothing bound gets its defaults back,
    /// so the game can always be driven. With no settings file at all the defaults are written
    /// into a new one, for the player to edit.
    /// </summary>
    public static InputBindings Load(SettingsFile settings, GameLog log)
    {
        var defaults = Defaults();
        var reader = new Reader(settings.FilePath, log);
        var bindings = new InputBindings
        {
            Axes = reader.Axes(settings.Section(AxesSection), defaults.Axes),
            Buttons = reader.Actions(settings.Section(ButtonsSection), ButtonsSection, defaults.Buttons, ParseKey),
            GamepadButtons = reader.Actions(settings.Section(PadButtonsSection), PadButtonsSection, defaults.GamepadButtons, ParsePadButton),
            MouseSensitivity = reader.Sensitivity(settings.Section(SensitivitySection), defaults.MouseSensitivity),
        };
        bindings.RestoreUnboundActions(defaults, reader);
        if (!settings.Existed && !settings.Unreadable)
        {
            settings.Put(AxesSection, JsonSerializer.SerializeToElement(defaults.Axes, BindingsJson.Default.DictionaryStringAxisBinding));
            settings.Put(ButtonsSection, JsonSerializer.SerializeToElement(defaults.Buttons, BindingsJson.Default.DictionaryStringListString));
            settings.Put(PadButtonsSection, JsonSerializer.SerializeToElement(defaults.GamepadButtons, BindingsJson.Default.DictionaryStringListString));
            settings.Put(SensitivitySection, JsonSerializer.SerializeToElement(defaults.MouseSensitivity, BindingsJson.Default.Single));
            // Every first start has no file yet: that is news only in the log at info, not a warning
            // on the terminal. Not being able to write it is worth the warning.
            if (settings.Save()) log.Info($"no {FileName} in {Path.GetDirectoryName(settings.FilePath)} yet; wrote the default bindings there");
            else log.Warning($"no {FileName} in {Path.GetDirectoryName(settings.FilePath)}; using the default bindings");
        }
        return bindings;
    }

    /// <summary>Gives <paramref name="button"/> the one key <paramref name="key"/> and writes the key
    /// bindings into <paramref name="settings"/>; returns whether the file was saved.</summary>
    public bool Rebind(string button, KeyboardKey key, SettingsFile settings)
    {
        Buttons[button] = [key.ToString()];
        settings.Put(ButtonsSection, JsonSerializer.SerializeToElement(Buttons, BindingsJson.Default.DictionaryStringListString));
        return settings.Save();
    }

    private void RestoreUnboundActions(InputBindings defaults, Reader reader)
    {
        foreach (var (name, binding) in Axes)
        {
            var pad = binding.Gamepad.Count > 0;
            if ((binding.Positive.Count > 0 || pad) && (binding.Negative.Count > 0 || pad)) continue;
            reader.Warn($"axis \"{name}\" cannot be pushed both ways; using its default keys");
            Axes[name] = defaults.Axes[name];
        }
        foreach (var name in defaults.Buttons.Keys.Union(defaults.GamepadButtons.Keys))
        {
            if (Buttons.GetValueOrDefault(name, []).Count > 0 || GamepadButtons.GetValueOrDefault(name, []).Count > 0) continue;
            reader.Warn($"\"{name}\" has no key or gamepad button; using its default ones");
            Buttons[name] = defaults.Buttons.GetValueOrDefault(name, []);
            GamepadButtons[name] = defaults.GamepadButtons.GetValueOrDefault(name, []);
        }
    }

    /// <summary>Reads the binding sections entry by entry, so one bad entry costs only itself.</summary>
    private sealed class Reader(string path, GameLog log)
    {
        public void Warn(string what) => log.Warning($"{path}: {what}");

        public Dictionary<string, AxisBinding> Axes(JsonElement? section, Dictionary<string, AxisBinding> defaults)
        {
            var axes = new Dictionary<string, AxisBinding>(defaults, StringComparer.Ordinal);
            foreach (var (name, value) in Entries(section, AxesSection, defaults.Keys))
            {
                if (value.ValueKind != JsonValueKind.Object)
                {
                    Warn($"axis \"{name}\" is not an object of positive, negative and gamepad lists; using its default");
                    continue;
                }
                var fallback = defaults[name];
                var axis = new AxisBinding
                {
                    Positive = Names(value, "positive", $"axis \"{name}\"", fallback.Positive, ParseKey),
                    Negative = Names(value, "negative", $"axis \"{name}\"", fallback.Negative, ParseKey),
                    Gamepad = Names(value, "gamepad", $"axis \"{name}\"", fallback.Gamepad, (n, w) => ParsePadAxis(n, w)),
                };
                foreach (var field in value.EnumerateObject())
                    if (field.Name is not ("positive" or "negative" or "gamepad")) Warn($"axis \"{name}\" has no list \"{field.Name}\"; ignored");
                axes[name] = axis;
            }
            return axes;
        }

        public Dictionary<string, List<string>> Actions<T>(JsonElement? section, string sectionName,
            Dictionary<string, List<string>> defaults, Func<string, string, T> parse)
        {
            var actions = new Dictionary<string, List<string>>(defaults, StringComparer.Ordinal);
            foreach (var (name, value) in Entries(section, sectionName, defaults.Keys))
                actions[name] = List(value, $"{sectionName} \"{name}\"", defaults[name], parse);
            return actions;
        }

        public float Sensitivity(JsonElement? value, float fallback)
        {
            if (value is null) return fallback;
            if (value.Value.ValueKind == JsonValueKind.Number && value.Value.TryGetSingle(out var s) && float.IsFinite(s) && s >= 0) return s;
            Warn($"{SensitivitySection} {value.Value.GetRawText()} is not a number of 0 or more; using {fallback}");
            return fallback;
        }

        // The entries of an object section whose names are known actions; the rest are warned about.
        private IEnumerable<(string Name, JsonElement Value)> Entries(JsonElement? section, string sectionName, IEnumerable<string> known)
        {
            if (section is null) yield break;
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                Warn($"\"{sectionName}\" is not an object; using the default bindings for it");
                yield break;
            }
            var names = known.ToHashSet(StringComparer.Ordinal);
            foreach (var entry in section.Value.EnumerateObject())
            {
                if (names.Contains(entry.Name)) yield return (entry.Name, entry.Value);
                else Warn($"\"{sectionName}\" names \"{entry.Name}\", which is no action of the game; ignored");
            }
        }

        private List<string> Names<T>(JsonElement axis, string field, string where, List<string> fallback, Func<string, string, T> parse) =>
            axis.TryGetProperty(field, out var value) ? List(value, $"{where} {field}", fallback, parse) : fallback;

        // A list whose every entry is unusable gives the default: the player meant to bind
        // something, and nothing at all would leave the action dead.
        private List<string> List<T>(JsonElement value, string where, List<string> fallback, Func<string, string, T> parse)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                Warn($"{where} is not a list of names; using its default");
                return fallback;
            }
            var names = new List<string>();
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String)
                {
                    Warn($"{where}: {item.GetRawText()} is not a name; ignored");
                    continue;
                }
                try
                {
                    parse(item.GetString()!, where);
                    names.Add(item.GetString()!);
                }
                catch (FormatException e)
                {
                    Warn($"{e.Message}; ignored");
                }
            }
            return names.Count == 0 && value.GetArrayLength() > 0 ? fallback : names;
        }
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

/// <summary>How the bindings are written into settings.json, generated when the game is built:
/// the first start writes them, and working it out by reflection was most of that start's
/// settings cost.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(Dictionary<string, AxisBinding>))]
[JsonSerializable(typeof(Dictionary<string, List<string>>))]
[JsonSerializable(typeof(float))]
internal sealed partial class BindingsJson : JsonSerializerContext;
