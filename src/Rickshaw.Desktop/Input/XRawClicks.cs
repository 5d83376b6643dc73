using System.Runtime.InteropServices;
using Rickshaw.Platform.Logging;

namespace Rickshaw.Desktop.Input;

/// <summary>
/// A second connection to the X server that listens to the mouse's raw button events, so a click
/// whose press and release both come between two frames is not lost: raylib keeps only where each
/// mouse button was at its last poll. Raw events go to every client that asks for them without
/// being taken from the window's own connection, and they are read without waiting once a frame.
/// Where there is no X server with the input extension (Wayland alone, Windows, macOS, no
/// display) <see cref="Open"/> gives null and the polled state is all there is.
/// </summary>
internal sealed unsafe partial class XRawClicks : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int MappingNotify = 34;
    private const int MappingPointer = 2;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllDevices = 0;
    private const int LeftButton = 1;
    // The core pointer's button map has at most 255 entries.
    private const int MaxButtons = 256;

    private nint _display;
    private readonly int _opcode;
    private readonly RawButtonMerge _left = new();
    // Physical button numbers as the raw events give them, mapped to the buttons the window sees
    // (a left-handed mouse swaps 1 and 3).
    private readonly byte[] _buttonMap = new byte[MaxButtons];
    private int _mappedButtons;

    private XRawClicks(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        ReadButtonMap();
    }

    /// <summary>Connects to <paramref name="displayName"/> (the window's display, DISPLAY) and asks
    /// for raw button events, or gives null (with one info line saying why) where that cannot be
    /// done here.</summary>
    public static XRawClicks? Open(GameLog log, string? displayName)
    {
        const string fallback = "clicks shorter than a frame may be missed";
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(displayName))
        {
            log.Info($"no X display for raw mouse events: {fallback}");
            return null;
        }
        try
        {
            var display = XOpenDisplay(displayName);
            if (display == 0)
            {
                log.Info($"could not connect to the X display for raw mouse events: {fallback}");
                return null;
            }
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _))
            {
                XCloseDisplay(display);
                log.Info($"the X display has no input extension for raw mouse events: {fallback}");
                return null;
            }
            // The server answers with the version it speaks; raw events came with 2.0, and from
            // 2.1 they arrive even while another client holds a grab.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(display);
                log.Info($"the X display's input extension is older than 2.0: {fallback}");
                return null;
            }
            var bits = stackalloc byte[4];
            bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = AllDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            log.Info("raw X mouse events fill in clicks shorter than a frame");
            return new XRawClicks(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"the X libraries for raw mouse events are missing ({e.Message}): {fallback}");
            return null;
        }
    }

    /// <summary>Whether the left button counts as held this frame: raylib's polled state, or a
    /// press the raw events saw since the last frame. Presses count only while
    /// <paramref name="pressesReachWindow"/> (focused, pointer inside), as raw events come from
    /// clicks anywhere on the screen; releases always count, so nothing is left held.</summary>
    public bool LeftHeld(bool polledDown, bool pressesReachWindow)
    {
        XEvent next;
        var cookie = (XGenericEventCookie*)&next;
        while (_display != 0 && XPending(_display) > 0)
        {
            XNextEvent(_display, &next);
            if (cookie->Type == MappingNotify && ((XMappingEvent*)&next)->Request == MappingPointer)
            {
                ReadButtonMap();
                continue;
            }
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || !XGetEventData(_display, cookie)) continue;
            var raw = (XIRawEvent*)cookie->Data;
            if (Mapped(raw->Detail) == LeftButton)
            {
                if (cookie->EvType == RawButtonRelease) _left.Release();
                else if (cookie->EvType == RawButtonPress && pressesReachWindow) _left.Press();
            }
            XFreeEventData(_display, cookie);
        }
        return _left.Held(polledDown);
    }

    private int Mapped(int physical) => physical >= 1 && physical <= _mappedButtons ? _buttonMap[physical - 1] : physical;

    private void ReadButtonMap()
    {
        fixed (byte* map = _buttonMap) _mappedButtons = XGetPointerMapping(_display, map, MaxButtons);
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // Xlib's XEvent is a union padded to 24 longs; every event starts with the same header.
    [StructLayout(LayoutKind.Sequential)]
    private struct XEvent
    {
        public fixed long Pad[24];
    }

    // C's long is pointer-sized on Linux, hence nint/nuint for Xlib's longs and XIDs.
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XMappingEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public int Request;
        public int FirstKeycode;
        public int Count;
    }

    // The head of XIRawEvent, up to the button number.
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, XEvent* next);

    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial int XGetPointerMapping(nint display, byte* map, int count);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
