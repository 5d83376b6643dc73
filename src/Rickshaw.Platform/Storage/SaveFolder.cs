namespace Rickshaw.Platform.Storage;

/// <summary>No folder can be found for the player's files; the message says what to set.</summary>
public sealed class SaveFolderError(string message) : Exception(message);

/// <summary>Where the player's files live: the option, then RICKSHAW_SAVE_DIR, then the XDG data folder.</summary>
public static class SaveFolder
{
    public const string EnvironmentVariable = "RICKSHAW_SAVE_DIR";

    /// <param name="accountHome">The home folder the system's account database gives, for when
    /// HOME is unusable (the real lookup by default).</param>
    public static string Resolve(string? option = null, Func<string, string?>? environment = null, Func<string?>? accountHome = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        accountHome ??= static () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(ExpandTilde(option, "--save-dir", environment, accountHome));
        var overridden = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(ExpandTilde(overridden, EnvironmentVariable, environment, accountHome));
        var xdg = environment("XDG_DATA_HOME");
        // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "rickshaw-rounds");
        var home = Home(environment, accountHome)
                   ?? throw new SaveFolderError($"cannot tell where to keep progress: HOME is not an absolute folder and XDG_DATA_HOME is unset; set one of them or {EnvironmentVariable}, or pass --save-dir");
        return Path.Combine(home, ".local", "share", "rickshaw-rounds");
    }

    // An empty or relative HOME would put saves wherever the game happens to be started, so it
    // is passed over for the account's own home; with neither there is no home at all.
    private static string? Home(Func<string, string?> environment, Func<string?> accountHome)
    {
        var home = environment("HOME");
        if (!string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home)) return home;
        var account = accountHome();
        return !string.IsNullOrWhiteSpace(account) && Path.IsPathRooted(account) ? account : null;
    }

    // A shell expands "~" before the game sees it, but not inside a variable set in a desktop
    // file or in "--save-dir=~/x"; taken literally it would make a folder called "~".
    private static string ExpandTilde(string path, string from, Func<string, string?> environment, Func<string?> accountHome)
    {
        if (!path.StartsWith('~')) return path;
        if (path != "~" && !path.StartsWith("~/", StringComparison.Ordinal))
            throw new SaveFolderError($"{from}: '{path}' names another user's home; give the folder in full");
        var home = Home(environment, accountHome)
                   ?? throw new SaveFolderError($"{from}: '{path}' starts with ~ but HOME is not an absolute folder; give the folder in full");
        return path == "~" ? home : Path.Combine(home, path[2..]);
    }
}
