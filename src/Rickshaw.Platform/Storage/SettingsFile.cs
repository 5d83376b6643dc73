using System.Buffers;
using System.Text.Json;
using Rickshaw.Platform.Logging;

namespace Rickshaw.Platform.Storage;

/// <summary>
/// <c>settings.json</c> in the save folder: one JSON object a player can edit, whose top-level
/// properties are sections read by different parts of the game (the input bindings, the
/// display, the sound). Each part reads the sections it knows and fills what is missing or
/// broken from its own defaults, so no shape of the file stops the game. A file that cannot be
/// read at all is left alone for the player to mend until the game itself writes settings.
/// </summary>
public sealed class SettingsFile : IDisposable
{
    public const string FileName = "settings.json";
    /// <summary>Settings are a few kilobytes at most; a bigger "file" is a device or a mistake.</summary>
    public const int MaxBytes = 64 * 1024;

    private static readonly JsonDocumentOptions Reading = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    // In file order, so a save keeps the player's layout; a repeated name keeps its last value.
    private readonly List<KeyValuePair<string, JsonElement>> _sections = new();
    private readonly GameLog _log;
    // Cleared by the write that moves or copies the player's file aside, which may run on the worker.
    private volatile bool _unreadable;
    private volatile bool _keepCopy;
    private readonly ArrayBufferWriter<byte> _content = new();
    private SaveWorker? _worker;

    /// <summary>Where tests hold a write up, as a slow disk would (on the thread that writes).</summary>
    internal Action? BeforeWrite;

    private SettingsFile(string path, GameLog log)
    {
        FilePath = path;
        _log = log;
    }

    public string FilePath { get; }

    /// <summary>Whether a usable file was there when the game started.</summary>
    public bool Existed { get; private set; }

    /// <summary>Whether a file was there that could not be read (it is left as it is).</summary>
    public bool Unreadable => _unreadable;

    public IEnumerable<string> SectionNames => _sections.Select(s => s.Key);

    /// <summary>Reads the file in <paramref name="folder"/>; one warning when it is there but
    /// cannot be used, and then every section reads as missing.</summary>
    /// <param name="inBackground">Saves are written by a worker thread, in order, and
    /// <see cref="Save"/> returns without waiting for the disk; <see cref="Dispose"/> waits.</param>
    public static SettingsFile Load(string folder, GameLog log, bool inBackground = false)
    {
        var settings = new SettingsFile(Path.Combine(folder, FileName), log);
        if (inBackground) settings._worker = new SaveWorker("settings saves", content => settings.Write(content));
        settings.RemoveLeftoverTemporaries(folder);
        if (SmallFile.KindOf(settings.FilePath) == SmallFile.Kind.Missing) return settings;
        try
        {
            using var doc = JsonDocument.Parse(SmallFile.ReadText(settings.FilePath, MaxBytes), Reading);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            var dropped = new List<string>();
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var name = JsonText.NameOf(property);
                // A section with text .NET cannot read would throw in whichever part reads it.
                if (name is null || !JsonText.IsReadable(property.Value))
                {
                    dropped.Add(name is null ? "a section's name is not valid text" : $"\"{name}\" holds text that is not valid");
                    continue;
                }
                // Only one of two sections of one name can be used; the player may have meant the other.
                if (settings.IndexOf(name) >= 0) dropped.Add($"\"{name}\" is given twice (the last is used)");
                settings.Put(name, property.Value.Clone());
            }
            settings.Existed = true;
            if (dropped.Count > 0)
            {
                log.Warning($"{settings.FilePath}: {string.Join("; ", dropped)}; using the defaults in their place");
                settings.KeepCopyBeforeNextSave();
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"{settings.FilePath} could not be read ({e.Message}); using the default settings for this run");
            settings._unreadable = true;
        }
        return settings;
    }

    /// <summary>A save cut short by a kill leaves its temporary file; the file itself is whole.</summary>
    private void RemoveLeftoverTemporaries(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var leftover in Directory.EnumerateFiles(folder, FileName + ".tmp-*")) File.Delete(leftover);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"could not remove a leftover temporary file in {folder}: {e.Message}");
        }
    }

    /// <summary>A reader found an entry it could not use: the next save first keeps the file as
    /// it is beside it, so what the player wrote is never lost to the defaults written over it.</summary>
    public void KeepCopyBeforeNextSave() => _keepCopy = !_unreadable && Existed;

    /// <summary>The section's value, or null when the file has no such section.</summary>
    public JsonElement? Section(string name)
    {
        var i = IndexOf(name);
        return i < 0 ? null : _sections[i].Value;
    }

    /// <summary>Sets a section in memory; <see cref="Save"/> writes it.</summary>
    public void Put(string name, JsonElement value)
    {
        var i = IndexOf(name);
        if (i < 0) _sections.Add(new(name, value));
        else _sections[i] = new(name, value);
    }

    /// <summary>One warning naming the sections no part of the game reads: most likely a typo.</summary>
    public void WarnAboutUnknownSections(IEnumerable<string> known)
    {
        var unknown = SectionNames.Except(known, StringComparer.Ordinal).ToList();
        if (unknown.Count > 0)
            _log.Warning($"{FilePath}: no setting is called {string.Join(", ", unknown.Select(n => $"\"{n}\""))}; ignored");
    }

    /// <summary>
    /// Writes every section through a temporary file renamed over the old one, so the file is
    /// always whole. A failure keeps the old file and is one warning; it returns false. Saving in
    /// the background, it returns true once the content is handed to the worker, which warns of a
    /// failure itself.
    /// </summary>
    public bool Save()
    {
        _content.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_content, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in _sections)
            {
                writer.WritePropertyName(name);
                value.WriteTo(writer);
            }
            writer.WriteEndObject();
        }
        if (_worker is null) return Write(_content.WrittenMemory);
        _worker.Queue(_content.WrittenSpan);
        return true;
    }

    /// <summary>Writes what is waiting and ends the worker (saving in the background).</summary>
    public void Dispose() => _worker?.Dispose();

    private bool Write(ReadOnlyMemory<byte> content)
    {
        var temp = $"{FilePath}.tmp-{Environment.ProcessId}";
        try
        {
            BeforeWrite?.Invoke();
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            if (_unreadable)
            {
                // The player's broken file is theirs to mend: moved aside, never written over.
                var aside = $"{FilePath}.unreadable-{DateTime.UtcNow:yyyyMMddTHHmmssZ}";
                if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
                else File.Move(FilePath, aside);
                _log.Warning($"kept the unreadable {FilePath} as {aside}");
                _unreadable = false;
            }
            else if (_keepCopy)
            {
                var copy = $"{FilePath}.before-{DateTime.UtcNow:yyyyMMddTHHmmssZ}";
                File.Copy(FilePath, copy, overwrite: true);
                _log.Warning($"kept {FilePath} as it was in {copy} before writing the settings over it");
                _keepCopy = false;
            }
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content.Span);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            Existed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"could not save settings to {FilePath}: {e.Message}");
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    private int IndexOf(string name) => _sections.FindIndex(s => s.Key == name);
}
