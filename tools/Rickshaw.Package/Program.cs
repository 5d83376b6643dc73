using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Raylib_cs;
using Rickshaw.Desktop.Rendering;
using Rickshaw.Platform;

namespace Rickshaw.Package;

/// <summary>
/// Makes the downloads: for each runtime a self-contained build of the game, with its data, its
/// fonts, a README for players and the licences of everything it ships, in one archive named with
/// the game's version. Each runtime is built in folders of its own, so it does not matter what
/// was built in the checkout before.
/// </summary>
public static class Program
{
    public static readonly string[] AllRuntimes = ["linux-x64", "win-x64", "osx-x64", "osx-arm64"];

    public static int Main(string[] args)
    {
        var output = "out/downloads";
        var runtimes = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
            else if (AllRuntimes.Contains(args[i])) runtimes.Add(args[i]);
            else
            {
                Console.Error.WriteLine($"usage: package [--out DIR] [{string.Join('|', AllRuntimes)} ...]  (all four when none is named)");
                return 2;
            }
        }
        if (runtimes.Count == 0) runtimes.AddRange(AllRuntimes);
        var root = RepositoryRoot();
        output = Path.GetFullPath(output);
        Directory.CreateDirectory(output);
        var icon = Path.Combine(output, "rickshaw-rounds.png");
        WriteIcon(icon);
        foreach (var runtime in runtimes)
        {
            var archive = Build(root, runtime, output, icon);
            if (archive is null) return 1;
            Console.WriteLine($"{Path.GetFileName(archive)}  {new FileInfo(archive).Length / (1024.0 * 1024.0):0.0} MiB");
        }
        return 0;
    }

    public static string ArchiveName(string runtime) =>
        $"rickshaw-rounds-{GameVersion.Text}-{runtime}{(runtime.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz")}";

    /// <summary>The one file the program cannot run without, per system: the window library.</summary>
    public static string NativeLibrary(string runtime) => runtime.Split('-')[0] switch
    {
        "win" => "raylib.dll",
        "osx" => "libraylib.dylib",
        _ => "libraylib.so",
    };

    private static string? Build(string root, string runtime, string output, string icon)
    {
        var name = $"rickshaw-rounds-{GameVersion.Text}-{runtime}";
        var stage = Path.Combine(output, "stage", name);
        if (Directory.Exists(stage)) Directory.Delete(stage, recursive: true);
        Console.WriteLine($"building {name}");
        // Trimmed only where it is safe: the partial mode trims the runtime's own libraries and
        // keeps the game's and its packages' whole, since those look their types up by name.
        var publish = Run("dotnet", root,
            "publish", Path.Combine(root, "src", "Rickshaw.Desktop"), "-c", "Release", "-r", runtime, "--self-contained",
            "-p:PublishTrimmed=true", "-p:TrimMode=partial", "-p:SuppressTrimAnalysisWarnings=true", "-p:EnableTrimAnalyzer=false",
            "-o", stage, "--nologo", "-v", "quiet");
        if (publish != 0)
        {
            Console.Error.WriteLine($"{name}: the build failed (dotnet publish exit {publish})");
            return null;
        }
        var packaging = Path.Combine(root, "packaging");
        File.Copy(Path.Combine(packaging, "README.txt"), Path.Combine(stage, "README.txt"));
        File.Copy(Path.Combine(root, "CHANGELOG.md"), Path.Combine(stage, "CHANGELOG.md"));
        var licences = Directory.CreateDirectory(Path.Combine(stage, "licenses")).FullName;
        File.Copy(Path.Combine(root, "LICENSE"), Path.Combine(licences, "rickshaw-rounds.txt"));
        foreach (var file in Directory.GetFiles(Path.Combine(packaging, "licenses")))
            File.Copy(file, Path.Combine(licences, Path.GetFileName(file)));
        if (runtime.StartsWith("linux", StringComparison.Ordinal))
        {
            File.Copy(icon, Path.Combine(stage, "rickshaw-rounds.png"));
            File.Copy(Path.Combine(packaging, "rickshaw-rounds.desktop"), Path.Combine(stage, "rickshaw-rounds.desktop"));
            File.Copy(Path.Combine(packaging, "install-launcher.sh"), Path.Combine(stage, "install-launcher.sh"));
            // A Windows machine keeps no file modes: make the Linux and macOS downloads on Linux or macOS.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(stage, "install-launcher.sh"), (UnixFileMode)0b111_101_101);
        }
        var missing = Problems(stage, runtime);
        if (missing.Count > 0)
        {
            Console.Error.WriteLine($"{name}: not fit to ship: {string.Join("; ", missing)}");
            return null;
        }
        var archive = Path.Combine(output, ArchiveName(runtime));
        File.Delete(archive);
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
            ZipFile.CreateFromDirectory(stage, archive, CompressionLevel.Optimal, includeBaseDirectory: true);
        else
        {
            using var file = File.Create(archive);
            using var gzip = new GZipStream(file, CompressionLevel.Optimal);
            // Kept with their modes, so the program and the launcher script stay runnable.
            TarFile.CreateFromDirectory(stage, gzip, includeBaseDirectory: true);
        }
        return archive;
    }

    /// <summary>What a player's copy cannot do without, checked before it is packed: its files,
    /// and native code for the runtime's processor.</summary>
    public static List<string> Problems(string stage, string runtime)
    {
        var program = runtime.StartsWith("win", StringComparison.Ordinal) ? "rickshaw-rounds.exe" : "rickshaw-rounds";
        string[] needed = [program, NativeLibrary(runtime), "README.txt", "CHANGELOG.md", "licenses/rickshaw-rounds.txt"];
        var missing = needed.Where(f => !File.Exists(Path.Combine(stage, f))).ToList();
        foreach (var folder in new[] { "data", "fonts" })
            if (!Directory.Exists(Path.Combine(stage, folder)) || Directory.GetFiles(Path.Combine(stage, folder), "*", SearchOption.AllDirectories).Length == 0)
                missing.Add(folder + "/");
        // A program or window library built for another processor would not even load.
        var architecture = runtime.Split('-')[1];
        foreach (var file in new[] { program, NativeLibrary(runtime) })
        {
            var path = Path.Combine(stage, file);
            if (File.Exists(path) && MachineOf(path) is var found && found != architecture)
                missing.Add($"{file} for {architecture} (it is for {found})");
        }
        return missing;
    }

    /// <summary>The processor a native program or library is for ("x64", "arm64"), read from
    /// its ELF, PE or Mach-O header; "unknown" for anything else.</summary>
    public static string MachineOf(string path)
    {
        Span<byte> head = stackalloc byte[512];
        using (var file = File.OpenRead(path)) head = head[..file.Read(head)];
        static string Name(uint machine) => machine switch
        {
            62 or 0x8664 or 0x01000007 => "x64",
            183 or 0xAA64 or 0x0100000C => "arm64",
            _ => "unknown",
        };
        if (head.Length >= 20 && head[..4].SequenceEqual("\u007fELF"u8)) return Name(BitConverter.ToUInt16(head[18..]));
        if (head.Length >= 8 && BitConverter.ToUInt32(head) == 0xFEEDFACF) return Name(BitConverter.ToUInt32(head[4..]));
        if (head.Length >= 64 && head[0] == 'M' && head[1] == 'Z')
        {
            var pe = BitConverter.ToInt32(head[0x3C..]);
            if (pe + 6 <= head.Length) return Name(BitConverter.ToUInt16(head[(pe + 4)..]));
        }
        return "unknown";
    }

    private static void WriteIcon(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = AppIcon.Paint();
        try
        {
            if (!Raylib.ExportImage(image, path)) throw new IOException($"cannot write {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static int Run(string program, string folder, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {program}");
        process.WaitForExit();
        return process.ExitCode;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RickshawRounds.slnx"))) return dir.FullName;
        throw new InvalidOperationException("run from inside the repository");
    }
}
