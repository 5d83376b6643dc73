using Rickshaw.Desktop.Input;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Storage;

namespace Rickshaw.Desktop;

/// <summary>What the window reads from <c>settings.json</c> at start: every part that keeps
/// settings there reads its own sections, and a section none of them knows is reported once.</summary>
public sealed record DesktopSettings(SettingsFile File, InputBindings Bindings, PlayerSettings Player)
{
    /// <summary>The controls the settings panel lists, in the order a player learns them.</summary>
    private static readonly (string Label, string Button)[] ListedButtons =
    [
        ("Brake", InputNames.Brake), ("Start engine", InputNames.StartEngine), ("Horn", InputNames.Horn),
        ("Back on the road", InputNames.Reset), ("Pause / back", InputNames.Pause), ("Confirm", InputNames.Confirm), ("Help", InputNames.Help),
    ];

    public static DesktopSettings Load(string folder, GameLog log)
    {
        var file = SettingsFile.Load(folder, log);
        var bindings = InputBindings.Load(file, log);
        var player = PlayerSettings.Load(file, log);
        file.WarnAboutUnknownSections(InputBindings.Sections.Concat(PlayerSettings.Sections));
        Describe(bindings, player.Bindings);
        return new DesktopSettings(file, bindings, player);
    }

    /// <summary>The bindings as the settings panel shows them: "Drive", "W / S".</summary>
    private static void Describe(InputBindings bindings, List<(string Action, string Keys)> into)
    {
        into.Clear();
        void Axis(string label, string axis, bool positiveFirst)
        {
            if (!bindings.Axes.TryGetValue(axis, out var a)) return;
            var (first, second) = positiveFirst ? (a.Positive, a.Negative) : (a.Negative, a.Positive);
            into.Add((label, $"{string.Join(", ", first)} / {string.Join(", ", second)}"));
        }
        Axis("Drive / reverse", InputNames.Vertical, positiveFirst: true);
        Axis("Steer left / right", InputNames.Horizontal, positiveFirst: false);
        foreach (var (label, button) in ListedButtons)
            if (bindings.Buttons.TryGetValue(button, out var keys) && keys.Count > 0) into.Add((label, string.Join(", ", keys)));
    }
}
