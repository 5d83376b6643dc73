using Rickshaw.Desktop.Input;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Storage;

namespace Rickshaw.Desktop;

/// <summary>What the window reads from <c>settings.json</c> at start: every part that keeps
/// settings there reads its own sections, and a section none of them knows is reported once.</summary>
public sealed record DesktopSettings(SettingsFile File, InputBindings Bindings)
{
    public static DesktopSettings Load(string folder, GameLog log)
    {
        var file = SettingsFile.Load(folder, log);
        var bindings = InputBindings.Load(file, log);
        file.WarnAboutUnknownSections(InputBindings.Sections);
        return new DesktopSettings(file, bindings);
    }
}
