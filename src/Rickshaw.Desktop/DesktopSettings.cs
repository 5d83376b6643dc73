using Raylib_cs;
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
    private static readonly (string Label, string Axis)[] ListedAxes =
        [("Drive / reverse", InputNames.Vertical), ("Steer left / right", InputNames.Horizontal)];

    private static readonly (string Label, string Button)[] ListedButtons =
    [
        ("Handbrake", InputNames.Brake), ("Start engine", InputNames.StartEngine), ("Horn", InputNames.Horn),
        ("Change view", InputNames.View), ("Back on the road", InputNames.Reset), ("Pause / back", InputNames.Pause), ("Confirm", InputNames.Confirm), ("Help", InputNames.Help),
    ];

    /// <param name="inBackground">The file is written by a worker thread (see <see cref="SettingsFile.Load"/>).</param>
    public static DesktopSettings Load(string folder, GameLog log, bool inBackground = false)
    {
        var file = SettingsFile.Load(folder, log, inBackground);
        var bindings = InputBindings.Load(file, log);
        var player = PlayerSettings.Load(file, log);
        file.WarnAboutUnknownSections(InputBindings.Sections.Concat(PlayerSettings.Sections));
        player.ShowBindings(Describe(bindings));
        return new DesktopSettings(file, bindings, player);
    }

    /// <summary>Gives <paramref name="button"/> the key the player pressed, keeps it in
    /// settings.json, and lists the bindings anew.</summary>
    public void Rebind(string button, KeyboardKey key)
    {
        Bindings.Rebind(button, key, File);
        Player.ShowBindings(Describe(Bindings));
    }

    /// <summary>The listed control other than <paramref name="button"/> that <paramref name="key"/>
    /// works already, by its label; null when the key is free (or only <paramref name="button"/>'s).
    /// One key for two controls would drive and honk at once, or reset the rickshaw with every push
    /// on the throttle.</summary>
    public string? TakenBy(string button, KeyboardKey key)
    {
        var name = key.ToString();
        bool Has(IEnumerable<string> keys) => keys.Any(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        foreach (var (label, axis) in ListedAxes)
            if (Bindings.Axes.TryGetValue(axis, out var a) && (Has(a.Positive) || Has(a.Negative))) return label;
        foreach (var (label, other) in ListedButtons)
            if (other != button && Has(Bindings.Buttons.GetValueOrDefault(other, []))) return label;
        return null;
    }

    /// <summary>The bindings as the settings panel shows them: "Drive / reverse", "W, Up arrow / S, Down arrow".
    /// The buttons can be given a new key there; the axes only in the file.</summary>
    private static List<BoundControl> Describe(InputBindings bindings)
    {
        var listed = new List<BoundControl>();
        void Axis(string label, string axis, bool positiveFirst)
        {
            if (!bindings.Axes.TryGetValue(axis, out var a)) return;
            var (first, second) = positiveFirst ? (a.Positive, a.Negative) : (a.Negative, a.Positive);
            listed.Add(new BoundControl(label, $"{Keys(first)} / {Keys(second)}", null));
        }
        Axis(ListedAxes[0].Label, ListedAxes[0].Axis, positiveFirst: true);
        Axis(ListedAxes[1].Label, ListedAxes[1].Axis, positiveFirst: false);
        foreach (var (label, button) in ListedButtons)
        {
            var keys = bindings.Buttons.GetValueOrDefault(button, []);
            listed.Add(new BoundControl(label, keys.Count > 0 ? Keys(keys) : "(none)", button));
        }
        return listed;
    }

    private static string Keys(IEnumerable<string> names) => string.Join(", ", names.Select(KeyNames.Show));
}
