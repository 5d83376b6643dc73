namespace Rickshaw.Desktop;

/// <summary>Where the window starts: the requested size, unless the monitor is smaller, in which
/// case the largest size of the same shape that fills at most nine tenths of the monitor.</summary>
public static class WindowFit
{
    public static (int Width, int Height) Size(int width, int height, int monitorWidth, int monitorHeight)
    {
        // A monitor that reports no size (some virtual displays) gets what was asked for.
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        if (width <= monitorWidth && height <= monitorHeight) return (width, height);
        var scale = Math.Min(monitorWidth * 0.9 / width, monitorHeight * 0.9 / height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    /// <summary>The size a window asked for <paramref name="width"/>×<paramref name="height"/> is given:
    /// each side held between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static (int Width, int Height) Clamp(int width, int height, (int Width, int Height) min, (int Width, int Height) max) =>
        (Math.Clamp(width, min.Width, Math.Max(min.Width, max.Width)), Math.Clamp(height, min.Height, Math.Max(min.Height, max.Height)));

    /// <summary>The largest the window may be: the monitor, when it reports its size, and never
    /// more than <see cref="Rickshaw.Platform.Storage.PlayerSettings.MaxSide"/> a side.</summary>
    public static (int Width, int Height) Limit(int monitorWidth, int monitorHeight)
    {
        const int most = Rickshaw.Platform.Storage.PlayerSettings.MaxSide;
        return (monitorWidth > 0 ? Math.Min(monitorWidth, most) : most, monitorHeight > 0 ? Math.Min(monitorHeight, most) : most);
    }
}
