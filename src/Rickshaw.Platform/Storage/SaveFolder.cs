namespace Rickshaw.Platform.Storage;

/// <summary>Where the player's files live: the option, then RICKSHAW_SAVE_DIR, then the XDG data folder.</summary>
public static class SaveFolder
{
    public const string EnvironmentVariable = "RICKSHAW_SAVE_DIR";

    public static string Resolve(string? option = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var overridden = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        var xdg = environment("XDG_DATA_HOME");
        // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "rickshaw-rounds");
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "rickshaw-rounds");
    }
}
