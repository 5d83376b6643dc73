using System.Runtime.InteropServices;

namespace Rickshaw.Desktop;

/// <summary>
/// The X display DISPLAY names, tried before the window library sees it: given a name it cannot
/// parse (":73:", "garbage") or a server it cannot reach ("localhost:73", a screen the server does
/// not have), that library takes the whole process down. The connection made here is held for the
/// run: a lone X server (xvfb-run's) starts afresh when its last client leaves, and a connection
/// closed just before the window's own made the window a fifth slower to open.
/// </summary>
internal sealed partial class XDisplay : IDisposable
{
    private const string X11 = "libX11.so.6";

    private nint _connection;

    private XDisplay(nint connection) => _connection = connection;

    /// <summary>Why <paramref name="name"/> is not an X display name ("host:display.screen", the
    /// host and the screen optional), or null when it is one.</summary>
    public static string? FormProblem(string name)
    {
        var colon = name.LastIndexOf(':');
        if (colon < 0) return $"DISPLAY '{name}' is not an X display name (such as :0 or host:0.0)";
        var host = name[..colon];
        var parts = name[(colon + 1)..].Split('.');
        var numbered = parts.Length <= 2 && Array.TrueForAll(parts, p => p.Length is > 0 and <= 9 && p.All(char.IsAsciiDigit));
        return numbered && !host.EndsWith(':') && !host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))
            ? null
            : $"DISPLAY '{name}' is not an X display name (such as :0 or host:0.0)";
    }

    /// <summary>A connection to <paramref name="name"/>, or null with the one line that says why there is none.</summary>
    public static XDisplay? Connect(string name, out string? problem)
    {
        problem = FormProblem(name);
        if (problem is not null) return null;
        nint connection;
        try
        {
            connection = XOpenDisplay(name);
        }
        catch (DllNotFoundException)
        {
            problem = $"the X display {name} cannot be used: the X library ({X11}) is not installed";
            return null;
        }
        if (connection != 0) return new XDisplay(connection);
        problem = $"the X display {name} cannot be reached";
        return null;
    }

    public void Dispose()
    {
        if (_connection == 0) return;
        XCloseDisplay(_connection);
        _connection = 0;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}
