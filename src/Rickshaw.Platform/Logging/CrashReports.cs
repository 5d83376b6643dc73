using System.Runtime.InteropServices;
using System.Text;

namespace Rickshaw.Platform.Logging;

/// <summary>
/// Writes what a player attaches to a bug report: one file per run, for its first unexpected
/// fault, beside the log. It holds the version, the system, the fault with its whole trace, what
/// the game was doing (scene, level, seed) and the log's last lines, so the fault can be replayed.
/// Later faults of the same run are in the log; one report is what a player can be asked for.
/// </summary>
public sealed class CrashReports : ILogSink
{
    public const int KeptLines = 200;

    private readonly string _folder;
    private readonly Func<string> _state;
    private readonly string[] _recent = new string[KeptLines];
    private int _next;
    private int _count;

    /// <param name="state">What the game is doing, for the report: scene, level, seed.</param>
    public CrashReports(string folder, Func<string> state)
    {
        _folder = folder;
        _state = state;
    }

    /// <summary>The report written this run, if any.</summary>
    public string? WrittenPath { get; private set; }

    /// <summary>Keeps the log's last lines in a ring, the line itself, no copy made.</summary>
    public void Write(LogLevel level, string line, Echo echo = Echo.ByLevel)
    {
        _recent[_next] = line;
        _next = (_next + 1) % KeptLines;
        if (_count < KeptLines) _count++;
    }

    /// <summary>Writes the run's report for <paramref name="fault"/> unless one is written
    /// already (a fault that ends the program always gets its own); the path of the report that
    /// holds it, or null when none can be written.</summary>
    public string? Report(Exception fault, string where, bool ending = false)
    {
        if (WrittenPath is not null && !ending) return WrittenPath;
        var now = DateTime.UtcNow;
        var text = new StringBuilder()
            .AppendLine($"Rickshaw Rounds {GameVersion.Text} crash report")
            .AppendLine($"time: {now:yyyy-MM-ddTHH:mm:ss.fffZ}")
            .AppendLine($"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}")
            .AppendLine($"where: {where}")
            .AppendLine($"game: {SafeState()}")
            .AppendLine()
            .AppendLine(fault.ToString())
            .AppendLine()
            .AppendLine($"last {_count} log lines:");
        for (var i = 0; i < _count; i++) text.AppendLine(_recent[(_next - _count + i + KeptLines) % KeptLines]);
        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        try
        {
            Directory.CreateDirectory(_folder);
            // A report of an earlier run, or an earlier fault of this one, is never overwritten.
            for (var n = 0; ; n++)
            {
                var path = Path.Combine(_folder, $"crash-{now:yyyyMMdd-HHmmss}{(n == 0 ? "" : $"-{n}")}.txt");
                try
                {
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    file.Write(bytes);
                    return WrittenPath = path;
                }
                catch (IOException) when (File.Exists(path) && n < 100) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // The report must be written even when what broke is the state it describes.
    private string SafeState()
    {
        try { return _state(); }
        catch (Exception e) { return $"(unknown: {e.GetType().Name})"; }
    }
}
