using System.Diagnostics;
using System.Runtime.InteropServices;
using Rickshaw.Desktop.Input;
using Rickshaw.Platform.Logging;

namespace Rickshaw.Tests.Desktop;

public class RawButtonMergeTests
{
    // Each frame: the raw events since the last one in order (P press, R release), then after the
    // colon the polled state (d down, u up). Expected: 1 where the button counts as held.
    [Theory]
    [InlineData("PR:u :u :u", "010")] // press and release between two polls: one click, a frame on
    [InlineData("P:d :d :d R:u :u", "11100")] // a long press the poll saw throughout
    [InlineData("P:u :d :d R:d :u", "01110")] // the poll shows the press a frame after the raw event: one press
    [InlineData(":d P:u R:u :u", "1000")] // the raw press comes a frame after the poll saw it: still one press
    [InlineData("P:d R:u PR:u :u :u", "10010")] // a quick click just after a held one: two clicks
    [InlineData("PRPR:u :u :u", "010")] // two clicks in one frame count as one
    [InlineData("P:u :u :u R:u :u", "01100")] // a press the poll never shows lasts until its raw release
    [InlineData("P:d :d :u R:u", "1100")] // the poll's release ends a hold whose raw release is late
    [InlineData(":d R:d :u", "110")] // a release without a press seen (held before listening) changes nothing
    [InlineData("R:u :u", "00")]
    public void Raw_events_and_the_polled_state_give_one_press_per_click(string frames, string expected)
    {
        var merge = new RawButtonMerge();
        var held = "";
        foreach (var frame in frames.Split(' '))
        {
            var (events, polled) = (frame[..frame.IndexOf(':')], frame[^1]);
            foreach (var e in events)
                if (e == 'P') merge.Press();
                else merge.Release();
            held += merge.Held(polled == 'd') ? '1' : '0';
        }
        Assert.Equal(expected, held);
    }
}

/// <summary>Fake clicks on a private virtual X screen, so no window of another test is clicked.</summary>
public sealed class XRawClicksTests : IDisposable
{
    private readonly Process _server;
    private readonly string _display;
    private readonly nint _tester;

    public XRawClicksTests()
    {
        if (XServerFactAttribute.Xvfb() is not { } xvfb) throw new InvalidOperationException("no Xvfb");
        // -displayfd 1: the server takes a free display number and writes it to its output.
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "64x64x24" }) start.ArgumentList.Add(a);
        _server = Process.Start(start)!;
        // Its start-up chatter is read and dropped, so a full pipe never stalls it.
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        _display = ":" + _server.StandardOutput.ReadLine()!.Trim();
        _tester = XOpenDisplay(_display);
        Assert.NotEqual(nint.Zero, _tester);
    }

    public void Dispose()
    {
        XCloseDisplay(_tester);
        _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }

    [XServerFact]
    public void A_click_between_two_polls_is_held_for_one_frame_and_a_click_elsewhere_is_not()
    {
        using var clicks = XRawClicks.Open(new GameLog(), _display);
        Assert.NotNull(clicks);

        Click(1);
        Assert.True(HeldWithin(clicks, pressesReachWindow: true), "the click was lost");
        Assert.False(clicks.LeftHeld(false, pressesReachWindow: true));

        // Outside the window (or with it in the background) a click is another program's.
        Click(1);
        Assert.False(HeldWithin(clicks, pressesReachWindow: false));

        // A left-handed mouse: the physical right button is the one the window sees as left.
        var map = new byte[256];
        var buttons = XGetPointerMapping(_tester, map, map.Length);
        (map[0], map[2]) = (map[2], map[0]);
        Assert.Equal(0, XSetPointerMapping(_tester, map, buttons));
        XSync(_tester, false);
        Click(1);
        Assert.False(HeldWithin(clicks, pressesReachWindow: true));
        Click(3);
        Assert.True(HeldWithin(clicks, pressesReachWindow: true), "the mapped left button was not read as left");
    }

    private void Click(uint button)
    {
        XTestFakeButtonEvent(_tester, button, true, 0);
        XTestFakeButtonEvent(_tester, button, false, 0);
        XSync(_tester, false);
    }

    // The raw events reach the listening connection a moment after the server took the click.
    private static bool HeldWithin(XRawClicks clicks, bool pressesReachWindow)
    {
        var until = Stopwatch.StartNew();
        while (until.ElapsedMilliseconds < 500)
        {
            if (clicks.LeftHeld(false, pressesReachWindow)) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [DllImport("libX11.so.6")]
    private static extern int XGetPointerMapping(nint display, byte[] map, int count);

    [DllImport("libX11.so.6")]
    private static extern int XSetPointerMapping(nint display, byte[] map, int count);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);
}

/// <summary>A test that starts its own virtual X screen; skipped where there is no Xvfb.</summary>
public sealed class XServerFactAttribute : FactAttribute
{
    public XServerFactAttribute()
    {
        if (Xvfb() is null) Skip = "no Xvfb program here to start a private X screen with";
    }

    public static string? Xvfb() =>
        !OperatingSystem.IsLinux() ? null
        : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(folder => Path.Combine(folder, "Xvfb")).FirstOrDefault(File.Exists);
}
