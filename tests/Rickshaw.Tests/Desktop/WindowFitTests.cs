using System.Runtime.InteropServices;
using Rickshaw.Desktop;

namespace Rickshaw.Tests.Desktop;

public class WindowFitTests
{
    [Theory]
    [InlineData(1920, 1080, 1280, 720)] // fits: unchanged
    [InlineData(1280, 720, 1280, 720)]  // exactly the monitor: unchanged
    [InlineData(800, 600, 720, 405)]    // too wide: 90% of the width, same shape
    [InlineData(1024, 576, 921, 518)]   // too small both ways
    [InlineData(0, 0, 1280, 720)]       // a monitor with no size: as asked
    public void Window_shrinks_only_to_fit_a_smaller_monitor(int monitorWidth, int monitorHeight, int width, int height) =>
        Assert.Equal((width, height), WindowFit.Size(1280, 720, monitorWidth, monitorHeight));

    // A window resized past this by hand is brought back: larger buffers crash some graphics libraries.
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(0, 0, 8192, 8192)]          // a monitor with no size: the most any window may have
    [InlineData(16384, 9000, 8192, 8192)]   // a huge desktop: still no more than that
    public void A_window_is_never_larger_than_the_monitor_nor_the_longest_side_allowed(int monitorWidth, int monitorHeight, int width, int height) =>
        Assert.Equal((width, height), WindowFit.Limit(monitorWidth, monitorHeight));

    // Whatever size is asked of the window, it is given one it can draw in.
    [Theory]
    [InlineData(1024, 600, 1024, 600)]
    [InlineData(32767, 32767, 1280, 720)]
    [InlineData(100, 50, 480, 270)]
    [InlineData(0, 0, 480, 270)]
    [InlineData(-5, 9000, 480, 720)]
    public void A_size_asked_of_the_window_is_held_between_the_smallest_and_the_largest_allowed(int askedWidth, int askedHeight, int width, int height) =>
        Assert.Equal((width, height), WindowFit.Clamp(askedWidth, askedHeight, (480, 270), (1280, 720)));
}

/// <summary>A size asked of the window from outside, as a script or a window manager with no
/// limits would ask it: the graphics library could not make buffers that large.</summary>
public class WindowResizeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"rickshaw-resize-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [DisplayFact]
    public void A_window_resized_from_outside_to_a_huge_size_is_held_to_the_screen_and_the_game_goes_on()
    {
        var options = LaunchOptions.Parse(["--frames", "40", "--save-dir", _folder]);
        using var session = new GameSession(options);
        var frames = 0;
        nuint window = 0;
        (int Width, int Height) largest = default, limit = default;
        var host = new WindowHost(session, new WindowSettings(), null)
        {
            FrameShown = drawCalls =>
            {
                if (++frames == 5)
                {
                    // Another client, as xdotool is: the game's own connections are not it.
                    var display = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
                    window = XResizeGuard.FindWindow(display, Environment.ProcessId);
                    if (window != 0) XResizeWindow(display, window, 32767, 32767);
                    XCloseDisplay(display);
                    limit = WindowFit.Limit(Raylib_cs.Raylib.GetMonitorWidth(0), Raylib_cs.Raylib.GetMonitorHeight(0));
                }
                largest = (Math.Max(largest.Width, Raylib_cs.Raylib.GetScreenWidth()), Math.Max(largest.Height, Raylib_cs.Raylib.GetScreenHeight()));
            },
        };
        Assert.Equal(0, host.Run());
        Assert.NotEqual(0u, window);
        Assert.Equal(40, frames);
        Assert.True(largest.Width <= limit.Width && largest.Height <= limit.Height, $"the window became {largest.Width}×{largest.Height}");
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XResizeWindow(nint display, nuint window, uint width, uint height);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
