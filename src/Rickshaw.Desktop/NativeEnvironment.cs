using System.Runtime.InteropServices;

namespace Rickshaw.Desktop;

/// <summary>
/// Defaults for variables the native libraries read (Mesa, the sound library's PulseAudio
/// backend). They read the C library's environment, which .NET's own setter leaves alone on
/// Linux, so both are set. A value the player set is kept: theirs is the better guess for
/// their machine. Called before any other thread starts, as the C library's setter is not safe
/// beside a reader on another thread.
/// </summary>
internal static partial class NativeEnvironment
{
    /// <summary>Sets <paramref name="name"/> to <paramref name="value"/> unless it is set; true when it was set here.</summary>
    public static bool SetUnlessSet(string name, string value)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(name) is not null) return false;
        if (setenv(name, value, 0) != 0) return false;
        Environment.SetEnvironmentVariable(name, value);
        return true;
    }

    /// <summary>Sets <paramref name="name"/> whatever it held (a tool pointing the game at a sound server of its own).</summary>
    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsLinux()) _ = setenv(name, value, 1);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
