using System.Buffers;
using System.Text.Json;
using Rickshaw.Platform.Logging;

namespace Rickshaw.Platform.Storage;

/// <summary>
/// The player's progress: named 32-bit signed integers, keys case-sensitive, kept in
/// <c>progress.json</c> as a flat object a player can read. Every write reaches the disk whole,
/// through a temporary file that is flushed and renamed over the old one, so a crash at any
/// moment leaves either the old file or the new one: before the change returns, or, for the
/// game's own store, on a worker thread in the order the changes were made. A file that cannot be read is moved
/// aside, never written over; one with some entries that cannot be used is copied aside and
/// keeps every entry that can.
/// </summary>
public sealed class ProgressStore : IDisposable
{
    public const string FileName = "progress.json";
    /// <summary>The most keys a file may hold, and the longest key: a real save has a few dozen
    /// keys of a dozen letters, and a player's own additions are kept up to these.</summary>
    public const int MaxKeys = 10_000, MaxKeyLength = 100;
    /// <summary>The largest file read: room for everything the store can write back (every key
    /// at its longest with each character escaped to six bytes, the longest number, the
    /// indenting), so whatever it writes it reads again; a bigger "file" is a device or a mistake.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly GameLog? _log;
    private bool _readOnly;
    // Set while the disk holds less than memory: a failed save is reported once, retried on
    // the next change, and its recovery reported once. Both are written by the worker.
    private volatile bool _unsaved;
    private volatile bool _fileWritten;
    private readonly ArrayBufferWriter<byte> _content = new();
    private readonly Utf8JsonWriter _json;
    private readonly SaveWorker? _worker;

    /// <summary>The points a save passes, where tests interrupt it as a crash or kill would.</summary>
    internal enum SaveStep { CreatingTemporary, TemporaryWritten }
    internal Action<SaveStep>? BeforeSaveStep;

    /// <summary>A store that keeps its values in memory only (tests, benchmarks).</summary>
    public ProgressStore() => _json = new Utf8JsonWriter(_content, new JsonWriterOptions { Indented = true });

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>.</summary>
    /// <param name="inBackground">Saves are written by a worker thread, and a change returns
    /// without waiting for the disk; <see cref="Flush"/> waits.</param>
    public ProgressStore(string folder, GameLog? log = null, Func<DateTime>? utcNow = null, bool inBackground = false) : this()
    {
        _log = log;
        _path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"cannot create the save folder {folder} ({e.Message}); progress of this run will not be saved");
            _readOnly = true;
            return;
        }
        RemoveLeftoverTemporaries(folder);
        Load(utcNow ?? (() => DateTime.UtcNow));
        _fileWritten = SmallFile.KindOf(_path) == SmallFile.Kind.Regular;
        if (inBackground && !_readOnly) _worker = new SaveWorker("progress saves", Write);
    }

    public string? FilePath => _path;

    /// <summary>What the player should be told about the file found at start: it, or part of it,
    /// could not be read and was kept aside. Null when it was read whole (or there was none).</summary>
    public string? ReadProblem { get; private set; }
    public IReadOnlyDictionary<string, int> Values => _values;

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => SetInts((key, value));

    /// <summary>
    /// Writes several keys in one save, so a crash leaves either all of them changed or none:
    /// use it whenever one event changes more than one key (a level's reward and unlock, a
    /// purchase's price and ownership).
    /// </summary>
    public void SetInts(params ReadOnlySpan<(string Key, int Value)> changes)
    {
        foreach (var (key, _) in changes)
        {
            ArgumentNullException.ThrowIfNull(key);
            // A longer key could be written but not read back.
            ArgumentOutOfRangeException.ThrowIfGreaterThan(key.Length, MaxKeyLength);
        }
        var changed = false;
        foreach (var (key, value) in changes)
        {
            if (_values.TryGetValue(key, out var old) && old == value) continue;
            _values[key] = value;
            changed = true;
        }
        // An unchanged value is still written when an earlier save failed or never happened,
        // so what the player sees is what the disk holds as soon as the disk takes it.
        if (changed || _unsaved || !_fileWritten) Save();
    }

    /// <summary>Returns once every change made so far is on the disk (or has failed there).</summary>
    public void Flush() => _worker?.Flush();

    /// <summary>Writes what is waiting and ends the worker.</summary>
    public void Dispose() => _worker?.Dispose();

    private void Load(Func<DateTime> utcNow)
    {
        if (SmallFile.KindOf(_path!) == SmallFile.Kind.Missing) return;
        var aside = $"{_path}.corrupt-{utcNow():yyyyMMddTHHmmssfffZ}";
        var unusable = new List<string>();
        try
        {
            var text = SmallFile.ReadText(_path!, MaxBytes);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            var parsed = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var name = JsonText.NameOf(property);
                if (name is null) unusable.Add("a key that is not valid text");
                else if (name.Length > MaxKeyLength) unusable.Add($"a key longer than {MaxKeyLength} characters");
                else if (WholeNumber(property.Value) is not { } v) unusable.Add($"\"{name}\" is not a 32-bit whole number");
                else if (parsed.Count >= MaxKeys && !parsed.ContainsKey(name)) unusable.Add($"\"{name}\" is past the first {MaxKeys} keys");
                else parsed[name] = v;
            }
            if (unusable.Count > 0)
            {
                // The player's file as it was, before the next save writes only what could be used.
                File.Copy(_path!, aside);
                _log?.Warning($"progress file {_path}: {unusable.Count} entries could not be used ({unusable[0]}); kept the file as {aside} and the other {parsed.Count} entries");
                ReadProblem = $"Part of the saved progress could not be read; the file is kept as {Path.GetFileName(aside)}";
            }
            foreach (var (k, v) in parsed) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            if (unusable.Count > 0)
            {
                _log?.Error($"progress file {_path} could not be copied aside to {aside} ({e.Message}); progress of this run will not be saved");
                _readOnly = true;
                return;
            }
            try
            {
                // A folder in the file's place is moved aside like a file, so the next save can land.
                if (Directory.Exists(_path)) Directory.Move(_path!, aside);
                else File.Move(_path!, aside);
                _log?.Warning($"progress file {_path} could not be read ({e.Message}); kept it as {aside} and started from defaults");
                ReadProblem = $"The saved progress could not be read; the file is kept as {Path.GetFileName(aside)}";
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                // It cannot be moved aside, so it must not be overwritten either: keep this run in memory.
                _log?.Error($"progress file {_path} could not be read ({e.Message}) nor moved aside to {aside} ({moveError.Message}); progress of this run will not be saved");
                _readOnly = true;
            }
        }
    }

    // A hand-edited "1.5e3" or "1500.0" is still the whole number the player meant; "1500.5" is not.
    private static int? WholeNumber(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number) return null;
        if (value.TryGetInt32(out var whole)) return whole;
        return value.TryGetDouble(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : null;
    }

    /// <summary>A save cut short by a crash leaves its temporary file; the real file is whole
    /// (old or new), so the leftover is only litter.</summary>
    private void RemoveLeftoverTemporaries(string folder)
    {
        try
        {
            foreach (var leftover in Directory.EnumerateFiles(folder, FileName + ".tmp-*")) File.Delete(leftover);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"could not remove a leftover temporary file in {folder}: {e.Message}");
        }
    }

    private void Save()
    {
        if (_path is null || _readOnly) return;
        _content.ResetWrittenCount();
        _json.Reset(_content);
        _json.WriteStartObject();
        foreach (var (k, v) in _values) _json.WriteNumber(k, v);
        _json.WriteEndObject();
        _json.Flush();
        if (_worker is not null) _worker.Queue(_content.WrittenSpan);
        else Write(_content.WrittenMemory);
    }

    private void Write(ReadOnlyMemory<byte> content)
    {
        var temp = $"{_path}.tmp-{Environment.ProcessId}";
        try
        {
            BeforeSaveStep?.Invoke(SaveStep.CreatingTemporary);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content.Span);
                stream.Flush(flushToDisk: true);
            }
            BeforeSaveStep?.Invoke(SaveStep.TemporaryWritten);
            File.Move(temp, _path!, overwrite: true);
            _fileWritten = true;
            if (_unsaved) _log?.Info($"progress saved to {_path} again");
            _unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_unsaved) _log?.Error($"could not save progress to {_path}: {e.Message}; the previous save is kept and the next change tries again");
            _unsaved = true;
            // Best effort only: the old file is intact whatever happens to the temporary one.
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
