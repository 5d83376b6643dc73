using System.Globalization;
using System.Runtime.InteropServices;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// Mesa's software rasteriser (llvmpipe), which draws where no graphics card serves, starts a
/// thread per core the process may use. Measured on the gameplay frame at 1280×720, uncapped, on
/// five cores (two rounds each): 3 threads 14.2 ms, 4 threads 12.0–12.7 ms, 5 threads 11.8 ms,
/// 6 threads 11.9–12.3 ms, 8 threads 10.6–11.5 ms, each 32–36 ms of processor time a frame; on
/// fifteen cores 8 threads drew as fast as 15. So the count is the cores, up to 8: past that the
/// threads only wait for work and wake for nothing. It is told to Mesa before the window opens,
/// unless the player set it.
/// </summary>
internal static partial class SoftwareRenderer
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const int MostThreads = 8;

    /// <summary>Rasteriser threads for a process that may use <paramref name="cores"/> cores.</summary>
    public static int Threads(int cores) => Math.Clamp(cores, 1, MostThreads);

    /// <summary>Sets the rasteriser's thread count in the process's environment, where Mesa reads it, unless it is set.</summary>
    public static void ChooseThreads()
    {
        NativeEnvironment.SetUnlessSet(ThreadsVariable, Threads(Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Whether the window's drawing is Mesa's software rasteriser's (asked once the window is open).</summary>
    public static bool Draws()
    {
        if (!OperatingSystem.IsLinux()) return false;
        const uint renderer = 0x1F01;
        var name = Marshal.PtrToStringUTF8(glGetString(renderer));
        return name is not null && (name.Contains("llvmpipe", StringComparison.Ordinal) || name.Contains("softpipe", StringComparison.Ordinal));
    }

    /// <summary>Waits until everything drawn so far is rasterised. The software renderer does that
    /// work inside the present otherwise, where its length varies from frame to frame.</summary>
    public static void Finish() => glFinish();

    [LibraryImport("libGL.so.1")]
    private static partial nint glGetString(uint name);

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
