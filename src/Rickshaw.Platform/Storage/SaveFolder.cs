namespace Rickshaw.Platform.Storage;

/// <summary>No folder can be found for the player's files; the message says what to set.</summary>
public sealed class SaveFolderError(string message) : Exception(message);

/// <summary>The systems whose homes keep an application's files in different places.</summary>
public enum HomeLayout { Linux, Windows, MacOS }

/// <summary>Where the player's files live: the option, then RICKSHAW_SAVE_DIR, then the system's
/// own folder for an application's data (XDG's on Linux, %APPDATA% on Windows, Application Support
/// on macOS).</summary>
public static class SaveFolder
{
    public const string EnvironmentVariable = "RICKSHAW_SAVE_DIR";
    private const string FolderName = "rickshaw-rounds";

    public static HomeLayout CurrentLayout =>
        OperatingSystem.IsWindows() ? HomeLayout.Windows : OperatingSystem.IsMacOS() ? HomeLayout.MacOS : HomeLayout.Linux;

    /// <param name="accountHome">The home folder the system's account database gives, for when
    /// HOME is unusable (the real lookup by default).</param>
    public static string Resolve(string? option = null, Func<string, string?>? environment = null, Func<string?>? accountHome = null, HomeLayout? layout = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        accountHome ??= static () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(ExpandTilde(option, "--save-dir", environment, accountHome));
        var overridden = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(ExpandTilde(overridden, EnvironmentVariable, environment, accountHome));
        layout ??= CurrentLayout;
        // The system's own variable first; a relative one is invalid (XDG says so) and ignored.
        var dataHome = environment(layout == HomeLayout.Windows ? "APPDATA" : "XDG_DATA_HOME");
        if (layout != HomeLayout.MacOS && !string.IsNullOrWhiteSpace(dataHome) && Path.IsPathRooted(dataHome)) return Path.Combine(dataHome, FolderName);
        var home = Home(environment, accountHome)
                   ?? throw new SaveFolderError($"cannot tell where to keep progress: HOME is not an absolute folder and XDG_DATA_HOME is unset; set one of them or {EnvironmentVariable}, or pass --save-dir");
        return layout switch
        {
            HomeLayout.Windows => Path.Combine(home, "AppData", "Roaming", FolderName),
            HomeLayout.MacOS => Path.Combine(home, "Library", "Application Support", FolderName),
            _ => Path.Combine(home, ".local", "share", FolderName),
        };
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
