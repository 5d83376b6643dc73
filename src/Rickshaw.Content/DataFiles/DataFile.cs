using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Rickshaw.Content.DataFiles;

/// <summary>A data file that does not say what the game needs: names the file, the entry and the field.</summary>
public sealed class DataFileException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Implemented by data records that check themselves after loading.</summary>
public interface IValidated
{
    /// <summary>Returns the problems found, each as "entry: field: what is wrong"; empty when sound.</summary>
    IEnumerable<string> Validate();
}

/// <summary>
/// Loads the designer-tuned JSON files under <c>data/</c> beside the program. A file that is
/// missing, does not parse, or fails its own checks stops the load with one clear message.
/// </summary>
/// <remarks>
/// Each file is read, parsed and checked once per process: the gameplay scene is built again for
/// every attempt at a level, and its builders ask for the same files each time. The records handed
/// out are shared, so builders only read them and copy into the scene what the game may change;
/// the shipped files do not change while the game runs.
/// </remarks>
public static class DataFile
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        // A field written twice is a slip: one of the two values would be dropped unseen.
        AllowDuplicateProperties = false,
        // A record no data file holds yet is still read, by reflection.
        TypeInfoResolver = JsonTypeInfoResolver.Combine(DataFileJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>The shipped files are a few kilobytes; a bigger one is a mistake, or a link to a device.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>Loads <paramref name="relativePath"/> (under data/) as a <typeparamref name="T"/>, the
    /// first time it is asked for; later calls return the same record (read-only by agreement).</summary>
    public static T Load<T>(string relativePath) where T : class =>
        Loaded<T>.ByPath.GetOrAdd(relativePath, static path => new Lazy<T>(() => Parse<T>(ReadText(path), path))).Value;

    /// <summary>The records of one type loaded so far, by file. A file that failed to load fails
    /// the same way every time it is asked for again.</summary>
    private static class Loaded<T> where T : class
    {
        public static readonly ConcurrentDictionary<string, Lazy<T>> ByPath = new();
    }

    /// <summary>The text of <paramref name="relativePath"/> under data/: only a regular file, so a
    /// named pipe cannot hold the start, and only up to <see cref="MaxBytes"/>.</summary>
    public static string ReadText(string relativePath)
    {
        var path = Path.Combine(Folder, relativePath);
        if (Platform.Storage.SmallFile.KindOf(path) == Platform.Storage.SmallFile.Kind.Missing)
            throw new DataFileException($"data file {relativePath}: is missing from {Folder}");
        try
        {
            return Platform.Storage.SmallFile.ReadText(path, MaxBytes);
        }
        catch (FileNotFoundException)
        {
            throw new DataFileException($"data file {relativePath}: is missing from {Folder}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException($"data file {relativePath}: cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Parses and checks JSON text; <paramref name="name"/> is used in messages.</summary>
    public static T Parse<T>(string json, string name) where T : class
    {
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException e)
        {
            var where = e.Path is { Length: > 0 } p ? $" at {p}" : "";
            throw new DataFileException($"data file {name}{where}: {e.Message}", e);
        }
        if (value is null) throw new DataFileException($"data file {name}: is empty");
        // Nulls first: the file's own checks read every field and may take one for granted.
        if (MissingFields.Find(value) is { Count: > 0 } missing)
            throw new DataFileException($"data file {name}: {string.Join("; ", missing)}");
        if (value is IValidated validated)
        {
            var problems = validated.Validate().ToList();
            if (problems.Count > 0)
                throw new DataFileException($"data file {name}: {string.Join("; ", problems)}");
        }
        return value;
    }
}
