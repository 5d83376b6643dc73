using System.Runtime.CompilerServices;
using System.Text;
using Rickshaw.Platform.Storage;

namespace Rickshaw.Platform.Logging;

public enum LogLevel { Info = 0, Warning = 1, Error = 2, Off = 3 }

/// <summary>Whether a sink that also shows lines on a terminal shows this one there.</summary>
public enum Echo
{
    /// <summary>Warnings and errors are shown, labelled by their level.</summary>
    ByLevel,
    /// <summary>For the file only.</summary>
    Never,
    /// <summary>Shown whatever its level, labelled "debug".</summary>
    AsDebug,
}

/// <summary>Where log lines go: a file, standard error, or a test's memory.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line, Echo echo = Echo.ByLevel);
}

/// <summary>
/// The diagnostic log. Lines below <see cref="MinimumLevel"/> are not even formatted: the
/// interpolated-string overloads build nothing when their level is off, so per-frame
/// diagnostics cost no allocation in a normal run.
/// </summary>
public sealed class GameLog : IDisposable
{
    public const string FileName = "rickshaw-rounds.log";
    /// <summary>Chooses the level: info, warning or error (warning when unset).</summary>
    public const string LevelVariable = "RICKSHAW_LOG";

    private readonly List<ILogSink> _sinks = new();

    /// <summary>
    /// The log a host runs with: <c>rickshaw-rounds.log</c> in the save folder, warnings and errors
    /// also on standard error, at the level RICKSHAW_LOG names.
    /// </summary>
    public static GameLog ForSaveFolder(string saveFolder, Func<string, string?>? environment = null, TextWriter? stderr = null)
    {
        var setting = (environment ?? Environment.GetEnvironmentVariable)(LevelVariable);
        var level = ParseLevel(setting);
        var log = new GameLog { MinimumLevel = level ?? LogLevel.Warning };
        log.AddSink(new FileLogSink(Path.Combine(saveFolder, FileName), stderr));
        if (level is null && !string.IsNullOrWhiteSpace(setting))
            log.Warning($"{LevelVariable}={setting} is not info, warning or error; logging warnings and errors");
        return log;
    }

    /// <summary>"info", "warning" or "error" in any case; null for anything else.</summary>
    public static LogLevel? ParseLevel(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "info" => LogLevel.Info,
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => null,
    };

    public LogLevel MinimumLevel { get; set; } = LogLevel.Warning;

    public bool IsEnabled(LogLevel level) => level >= MinimumLevel && level != LogLevel.Off && _sinks.Count > 0;

    public void AddSink(ILogSink sink)
    {
        lock (_sinks) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_sinks) _sinks.Remove(sink);
    }

    public void Info(string line) => Write(LogLevel.Info, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    public void Info([InterpolatedStringHandlerArgument("")] ref InfoMessage message) => Emit(LogLevel.Info, ref message.Builder);
    public void Warning([InterpolatedStringHandlerArgument("")] ref WarningMessage message) => Emit(LogLevel.Warning, ref message.Builder);
    public void Error([InterpolatedStringHandlerArgument("")] ref ErrorMessage message) => Emit(LogLevel.Error, ref message.Builder);

    public void Write(LogLevel level, string line)
    {
        if (!IsEnabled(level)) return;
        // Saves are written on a worker thread, which logs their failures too.
        lock (_sinks)
            foreach (var sink in _sinks) sink.Write(level, line);
    }

    /// <summary>
    /// A component's own diagnostic line, written at <paramref name="level"/> like any other but
    /// kept off the terminal unless the log is set to info, and labelled "debug" there: a player
    /// reads "error:" on the terminal as a fault, and these lines only help whoever reads the log.
    /// </summary>
    public void Diagnostic(LogLevel level, string line)
    {
        if (!IsEnabled(level)) return;
        lock (_sinks)
            foreach (var sink in _sinks) sink.Write(level, line, MinimumLevel == LogLevel.Info ? Echo.AsDebug : Echo.Never);
    }

    private void Emit(LogLevel level, ref MessageBuilder builder)
    {
        if (builder.Enabled) Write(level, builder.ToStringAndClear());
    }

    /// <summary>Closes the sinks that hold files.</summary>
    public void Dispose()
    {
        foreach (var sink in _sinks) (sink as IDisposable)?.Dispose();
        _sinks.Clear();
    }

    /// <summary>Shared body of the three handlers: formats only when the level is on.</summary>
    public ref struct MessageBuilder
    {
        private DefaultInterpolatedStringHandler _inner;
        internal bool Enabled;

        internal MessageBuilder(int literalLength, int formattedCount, GameLog log, LogLevel level, out bool enabled)
        {
            Enabled = enabled = log.IsEnabled(level);
            _inner = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
        }

        public void AppendLiteral(string s) => _inner.AppendLiteral(s);
        public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);
        public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);
        public void AppendFormatted(string? value) => _inner.AppendFormatted(value);
        internal string ToStringAndClear() => _inner.ToStringAndClear();
    }

    [InterpolatedStringHandler]
    public ref struct InfoMessage(int literalLength, int formattedCount, GameLog log, out bool enabled)
    {
        internal MessageBuilder Builder = new(literalLength, formattedCount, log, LogLevel.Info, out enabled);
        public void AppendLiteral(string s) => Builder.AppendLiteral(s);
        public void AppendFormatted<T>(T value) => Builder.AppendFormatted(value);
        public void AppendFormatted<T>(T value, string? format) => Builder.AppendFormatted(value, format);
    }

    [InterpolatedStringHandler]
    public ref struct WarningMessage(int literalLength, int formattedCount, GameLog log, out bool enabled)
    {
        internal MessageBuilder Builder = new(literalLength, formattedCount, log, LogLevel.Warning, out enabled);
        public void AppendLiteral(string s) => Builder.AppendLiteral(s);
        public void AppendFormatted<T>(T value) => Builder.AppendFormatted(value);
        public void AppendFormatted<T>(T value, string? format) => Builder.AppendFormatted(value, format);
    }

    [InterpolatedStringHandler]
    public ref struct ErrorMessage(int literalLength, int formattedCount, GameLog log, out bool enabled)
    {
        internal MessageBuilder Builder = new(literalLength, formattedCount, log, LogLevel.Error, out enabled);
        public void AppendLiteral(string s) => Builder.AppendLiteral(s);
        public void AppendFormatted<T>(T value) => Builder.AppendFormatted(value);
        public void AppendFormatted<T>(T value, string? format) => Builder.AppendFormatted(value, format);
    }
}

/// <summary>Appends to <c>rickshaw-rounds.log</c>; warnings and errors also go to standard error.
/// A file grown past <see cref="MaxBytes"/> is kept as one <c>.old</c> copy and started afresh,
/// so years of play cannot fill the disk.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 1 << 20;

    private readonly string _path;
    private StreamWriter? _file;
    private readonly TextWriter _stderr;

    public FileLogSink(string path, TextWriter? stderr = null)
    {
        _stderr = stderr ?? Console.Error;
        _path = path;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // A named pipe in the log's place would hold the game at its first line until
            // something read from it.
            if (SmallFile.KindOf(path) == SmallFile.Kind.Other) throw new IOException("it is a folder, a named pipe or a socket");
            // Appending through a link would write the game's lines into whatever file it names.
            if (SmallFile.IsLink(path)) throw new IOException("it is a symbolic link");
            if (File.Exists(path) && new FileInfo(path).Length > MaxBytes) File.Move(path, path + ".old", overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteToStderr($"warning: cannot open log file {path}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string line, Echo echo = Echo.ByLevel)
    {
        if (_file is not null)
        {
            try
            {
                _file.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {Label(level)} {line}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk must never end the game for the sake of a diagnostic line: the
                // file is given up for this run, once, and standard error carries on.
                CloseFile();
                WriteToStderr($"warning: cannot write log file {_path} ({e.Message}); logging to standard error only");
            }
        }
        if (echo == Echo.AsDebug) WriteToStderr($"debug: {line}");
        else if (echo == Echo.ByLevel && level >= LogLevel.Warning) WriteToStderr($"{Label(level)}: {line}");
    }

    // Standard error may be a closed pipe; the game plays on without it.
    private void WriteToStderr(string line)
    {
        try { _stderr.WriteLine(line); }
        catch (IOException) { }
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        // Disposing flushes what the failed write left buffered, which fails the same way.
        try { file?.Dispose(); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    public void Dispose() => CloseFile();
}

/// <summary>Keeps lines in memory; tests read what the game wrote.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public List<(LogLevel Level, string Line)> Lines { get; } = new();
    public void Write(LogLevel level, string line, Echo echo = Echo.ByLevel) => Lines.Add((level, line));
    public bool Contains(string line) => Lines.Exists(l => l.Line == line);
}
