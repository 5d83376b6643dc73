using System.Diagnostics;
using System.IO.Compression;

namespace Rickshaw.Tests.Desktop;

/// <summary>Runs the built game program as a player would start it, and reads what it left behind.</summary>
internal static class ProgramRun
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>The program's own assembly, copied beside the tests with its runtime files.</summary>
    private static string ProgramPath => typeof(Rickshaw.Desktop.Program).Assembly.Location;

    /// <summary>A copy of the program and its data files in <paramref name="folder"/>, for a run on
    /// data a test has changed; returns the copy's data folder.</summary>
    public static string CopyProgram(string folder)
    {
        var from = Path.GetDirectoryName(ProgramPath)!;
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        foreach (var file in Directory.GetFiles(from))
        {
            var name = Path.GetFileName(file);
            if (name.StartsWith("rickshaw-rounds.", StringComparison.Ordinal) || name.StartsWith("Rickshaw.", StringComparison.Ordinal)
                || name is "Jitter2.dll" or "Raylib-cs.dll" or "raylib.dll" || name.StartsWith("libraylib.", StringComparison.Ordinal))
                File.Copy(file, Path.Combine(folder, name));
        }
        foreach (var file in Directory.GetFiles(Path.Combine(from, "data"))) File.Copy(file, Path.Combine(folder, "data", Path.GetFileName(file)));
        // raylib's native library, for a copy that opens a window (a Release game, built for this
        // machine, looks for it beside the program; otherwise under runtimes/).
        foreach (var file in Directory.GetFiles(Path.Combine(from, "runtimes"), "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(folder, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return Path.Combine(folder, "data");
    }

    public static Result Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 120,
        string? program = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program ?? ProgramPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Progress from a developer's own play must never leak into a test run, nor the other way round.
        start.Environment["RICKSHAW_SAVE_DIR"] = Path.Combine(Path.GetTempPath(), $"rickshaw-test-{Guid.NewGuid():N}");
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v is null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not end within {timeoutSeconds} s");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The lines the program wrote to standard error, without the sound library's own noise.</summary>
    public static string[] ErrorLines(Result r) =>
        r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)).ToArray();

    /// <summary>Width, height and RGBA pixels of an 8-bit RGB or RGBA PNG without interlacing.</summary>
    public static (int Width, int Height, byte[] Rgba) ReadPng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int Int(int at) => (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];
        var width = Int(16);
        var height = Int(20);
        var channels = bytes[25] switch { 2 => 3, 6 => 4, var t => throw new NotSupportedException($"PNG colour type {t}") };
        using var compressed = new MemoryStream();
        for (var at = 8; at < bytes.Length;)
        {
            var length = Int(at);
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            if (type == "IDAT") compressed.Write(bytes, at + 8, length);
            at += 12 + length;
        }
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                var value = raw[y * (stride + 1) + 1 + x];
                pixels[y * stride + x] = (byte)(filter switch
                {
                    0 => value,
                    1 => value + a,
                    2 => value + b,
                    3 => value + (a + b) / 2,
                    4 => value + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                });
            }
        }
        if (channels == 4) return (width, height, pixels);
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * 3];
            rgba[i * 4 + 1] = pixels[i * 3 + 1];
            rgba[i * 4 + 2] = pixels[i * 3 + 2];
            rgba[i * 4 + 3] = 255;
        }
        return (width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/// <summary>A test that needs a display to open a window on; it reports itself skipped where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Rickshaw.Desktop.WindowHost.DisplayAvailable())
            Skip = "no display here (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run to include it";
    }
}

/// <summary>A table of window tests; without a display each reports itself skipped.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Rickshaw.Desktop.WindowHost.DisplayAvailable())
            Skip = "no display here (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run to include it";
    }
}

/// <summary>A window test that also needs a sound server to play into (CI starts one with a null
/// output); without one the game would run silent and the mixer would go untried.</summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (!Rickshaw.Desktop.WindowHost.DisplayAvailable())
            Skip = "no display here; run under xvfb-run to include it";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            Skip = "no sound server named in PULSE_SERVER";
    }
}
