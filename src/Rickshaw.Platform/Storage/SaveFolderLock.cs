namespace Rickshaw.Platform.Storage;

/// <summary>Another running copy of the game owns the save folder; the message says which folder.</summary>
public sealed class SaveFolderInUse(string message) : Exception(message);

/// <summary>
/// One running copy of the game per save folder. Each copy holds its whole progress in memory and
/// writes all of it with every save, so two copies on one folder would each write over what the
/// other earned. The owner keeps <see cref="FileName"/> open with the system's exclusive lock on
/// it: the lock goes with the process, so a copy that was killed or crashed never blocks the next
/// start, and the file left behind means nothing by itself.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "rickshaw-rounds.lock";

    private readonly FileStream? _file;

    private SaveFolderLock(FileStream? file) => _file = file;

    /// <summary>Whether this copy owns the folder (false when the folder could not hold a lock
    /// file at all: then saving fails too, and says so itself).</summary>
    public bool Held => _file is not null;

    /// <summary>Takes the folder for this process; throws <see cref="SaveFolderInUse"/> when
    /// another process has it.</summary>
    public static SaveFolderLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SaveFolderLock(null);
        }
        try
        {
            // FileShare.None is an exclusive lock the system holds for the open file: a second
            // open of it, by any process, fails while this one is open.
            return new SaveFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        // A lock file that is there and still cannot be opened is open elsewhere (a folder the
        // player may not write in refuses with UnauthorizedAccessException instead).
        catch (IOException) when (SmallFile.KindOf(path) == SmallFile.Kind.Regular)
        {
            throw new SaveFolderInUse($"another copy of the game is using the save folder {folder}; close it first, or give this one its own --save-dir");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SaveFolderLock(null);
        }
    }

    public void Dispose() => _file?.Dispose();
}
