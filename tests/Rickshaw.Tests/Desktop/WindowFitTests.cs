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
}
