using System.Diagnostics;
using Rickshaw.Desktop;
using Rickshaw.Desktop.Audio;

namespace Rickshaw.Harness;

/// <summary>A PulseAudio server of the harness's own, in its own runtime folder, playing into a
/// null output whose monitor is recorded; it is stopped when disposed.</summary>
internal sealed class SoundServer : IDisposable
{
    private const string Sink = "harness";
    private readonly string _runtime;
    private readonly string _socket;

    private SoundServer(string runtime)
    {
        _runtime = runtime;
        _socket = Path.Combine(runtime, "native");
    }

    public static SoundServer? Start(string work)
    {
        var runtime = Path.Combine(work, "pulse");
        Directory.CreateDirectory(runtime);
        // The server keeps its runtime folder to its owner, as it expects.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var server = new SoundServer(runtime);
        var started = server.Run("pulseaudio", "-D", "-n", "--exit-idle-time=-1", $"--load=module-null-sink sink_name={Sink}",
            $"--load=module-native-protocol-unix socket={server._socket} auth-anonymous=1");
        for (var i = 0; started && i < 20; i++)
        {
            if (server.Run("pactl", "info"))
            {
                // A PULSE_LATENCY_MSEC given to the harness is in the environment already and
                // reaches the game as it stands.
                NativeEnvironment.Set("PULSE_SERVER", server.Address);
                return server;
            }
            Thread.Sleep(250);
        }
        Console.Error.WriteLine("sound: no sound server could be started (pulseaudio and pactl are needed)");
        server.Dispose();
        return null;
    }

    private string Address => $"unix:{_socket}";

    public Process Record(string path)
    {
        var start = Start("parec", "-d", $"{Sink}.monitor", "--format=s16le", $"--rate={Mixer.OutputRate}", "--channels=2", "--latency-msec=20", "--file-format=raw", path);
        return Process.Start(start)!;
    }

    private ProcessStartInfo Start(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_RUNTIME_DIR"] = _runtime;
        start.Environment["PULSE_SERVER"] = Address;
        return start;
    }

    private bool Run(string program, params string[] args)
    {
        try
        {
            using var process = Process.Start(Start(program, args))!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        Run("pulseaudio", "--kill");
        Environment.SetEnvironmentVariable("PULSE_SERVER", null);
    }
}
