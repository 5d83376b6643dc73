using System.Runtime.InteropServices;
using Rickshaw.Platform.Logging;

namespace Rickshaw.Desktop;

/// <summary>
/// Makes the window's size the game's to set on X: every resize asked of it by another client (a
/// script, a window manager, the window library's own connection) comes to this connection as a
/// request instead, and is carried out held to the bounds the frame gives. Without it a size no
/// renderer can have buffers for (xdotool's 32767×32767, with no window manager to refuse it)
/// reached the graphics library at the next swap, which took the process down before the game
/// heard of the resize. Where there is no X server (Wayland alone, Windows, macOS) or the window
/// cannot be found, <see cref="Open"/> gives null and the window manager holds the size hints.
/// </summary>
internal sealed unsafe partial class XResizeGuard : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int ResizeRequest = 25;
    private const long ResizeRedirectMask = 1L << 18;
    private const nuint Cardinal = 6;

    private nint _display;
    private readonly nuint _window;
    private static volatile bool s_refused;

    private XResizeGuard(nint display, nuint window)
    {
        _display = display;
        _window = window;
    }

    /// <summary>Connects to <paramref name="displayName"/> and takes the resizes of this
    /// process's window, or gives null (with one info line saying why) where that cannot be done.</summary>
    public static XResizeGuard? Open(GameLog log, string? displayName)
    {
        const string fallback = "the window's size is held only by its size hints";
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(displayName)) return null;
        try
        {
            var display = XOpenDisplay(displayName);
            if (display == 0)
            {
                log.Info($"could not connect to the X display to hold the window's size: {fallback}");
                return null;
            }
            var window = FindWindow(display, Environment.ProcessId);
            if (window == 0 || !TakeResizes(display, window))
            {
                XCloseDisplay(display);
                log.Info($"could not take the window's resizes on the X display: {fallback}");
                return null;
            }
            return new XResizeGuard(display, window);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"the X library is missing ({e.Message}): {fallback}");
            return null;
        }
    }

    /// <summary>Carries out the newest resize asked for since the last frame, each side held
    /// between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public void Apply((int Width, int Height) min, (int Width, int Height) max)
    {
        if (_display == 0) return;
        XResizeRequestEvent asked = default;
        var any = false;
        XEvent next;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &next);
            var request = (XResizeRequestEvent*)&next;
            if (request->Type != ResizeRequest || request->Window != _window) continue;
            asked = *request;
            any = true;
        }
        if (!any) return;
        var (width, height) = WindowFit.Clamp(asked.Width, asked.Height, min, max);
        XResizeWindow(_display, _window, (uint)width, (uint)height);
        XFlush(_display);
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    /// <summary>The top-level window (or, under a window manager that frames it, the window in its
    /// frame) whose _NET_WM_PID is <paramref name="processId"/>; 0 when there is none.</summary>
    internal static nuint FindWindow(nint display, int processId)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", onlyIfExists: true);
        if (pidAtom == 0) return 0;
        return Search(display, pidAtom, processId, XDefaultRootWindow(display), depth: 2);
    }

    private static nuint Search(nint display, nuint pidAtom, int processId, nuint parent, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
                if (PidOf(display, children[i], pidAtom) == processId) return children[i];
            if (depth > 1)
                for (var i = 0; i < count; i++)
                    if (Search(display, pidAtom, processId, children[i], depth - 1) is var found and not 0) return found;
            return 0;
        }
        finally
        {
            if (children is not null) XFree(children);
        }
    }

    private static long PidOf(nint display, nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, deleteProperty: 0, Cardinal,
                out _, out var format, out var items, out _, out var data) != 0 || data is null) return -1;
        try
        {
            return format == 32 && items == 1 ? *(long*)data : -1;
        }
        finally
        {
            XFree(data);
        }
    }

    /// <summary>Asks for the window's resize requests. Only one client may; were another one there
    /// first, the refusal must not reach Xlib's own error handler, which ends the process.</summary>
    private static bool TakeResizes(nint display, nuint window)
    {
        s_refused = false;
        var previous = XSetErrorHandler(&Refused);
        XSelectInput(display, window, (nint)ResizeRedirectMask);
        XSync(display, discard: 0);
        XSetErrorHandler(previous);
        return !s_refused;
    }

    [UnmanagedCallersOnly]
    private static int Refused(nint display, nint error)
    {
        s_refused = true;
        return 0;
    }

    // Xlib's XEvent is a union padded to 24 longs; every event starts with the same header.
    [StructLayout(LayoutKind.Sequential)]
    private struct XEvent
    {
        public fixed long Pad[24];
    }

    // C's long is pointer-sized on Linux, hence nint/nuint for Xlib's longs and XIDs.
    [StructLayout(LayoutKind.Sequential)]
    private struct XResizeRequestEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public int Width;
        public int Height;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int deleteProperty,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(X11)]
    private static partial int XFree(void* data);

    [LibraryImport(X11)]
    private static partial int XSelectInput(nint display, nuint window, nint mask);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, XEvent* next);

    [LibraryImport(X11)]
    private static partial int XResizeWindow(nint display, nuint window, uint width, uint height);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);
}
