using System.Runtime.InteropServices;
using Rickshaw.Desktop;

namespace Rickshaw.Tests.Desktop;

/// <summary>The defaults the game gives the native libraries (Mesa's threads, the sound server's
/// buffer) must reach the C library's environment, where those libraries read them, and must
/// never override what the player set.</summary>
public class NativeEnvironmentTests
{
    [Theory]
    [InlineData(null, "60", true)]
    [InlineData("150", "150", false)]
    public void A_default_reaches_the_libraries_environment_unless_the_player_set_one(string? players, string expected, bool setHere)
    {
        if (!OperatingSystem.IsLinux()) return;
        var name = $"RICKSHAW_TEST_{Guid.NewGuid():N}";
        if (players is not null) Assert.Equal(0, setenv(name, players, 1));
        Environment.SetEnvironmentVariable(name, players);
        try
        {
            Assert.Equal(setHere, NativeEnvironment.SetUnlessSet(name, "60"));
            Assert.Equal(expected, Marshal.PtrToStringUTF8(getenv(name)));
            Assert.Equal(expected, Environment.GetEnvironmentVariable(name));
        }
        finally
        {
            unsetenv(name);
            Environment.SetEnvironmentVariable(name, null);
        }
    }

    [DllImport("libc")]
    private static extern nint getenv(string name);

    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    private static extern int unsetenv(string name);
}
