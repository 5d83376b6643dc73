using System.ComponentModel;
using System.Diagnostics;
using Rickshaw.Platform;
using Rickshaw.Platform.Logging;

namespace Rickshaw.Desktop;

/// <summary>
/// The machine's services on a desktop. Web addresses open in the system's browser through its
/// opener program, given the address as a single argument and never through a shell, so nothing
/// in an address can run as a command; only absolute http and https addresses are opened.
/// </summary>
internal sealed class DesktopServices : IPlatformServices
{
    private readonly GameLog _log;
    private readonly Func<ProcessStartInfo, bool> _launch;

    public DesktopServices(GameLog log, Func<ProcessStartInfo, bool>? launch = null)
    {
        _log = log;
        _launch = launch ?? Launch;
    }

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            _log.Warning($"refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        var start = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        if (_launch(start)) return true;
        _log.Warning($"could not open '{uri.AbsoluteUri}': {start.FileName} did not start");
        return false;
    }

    /// <summary>The program that hands an address to the player's browser on this system.</summary>
    public static string Opener() =>
        OperatingSystem.IsWindows() ? "explorer.exe"
        : OperatingSystem.IsMacOS() ? "open"
        : "xdg-open";

    private static bool Launch(ProcessStartInfo start)
    {
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }
}
