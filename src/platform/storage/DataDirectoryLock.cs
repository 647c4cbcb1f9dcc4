namespace TopCover.Platform.Storage;

/// <summary>
/// Holds the data directory for one game at a time: two games writing the same save would silently drop one's
/// progress. The lock is the operating system's lock on an open file, so it goes with the process, however
/// that ends.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = ".top-cover.lock";

    private readonly FileStream? stream;

    private DataDirectoryLock(string directory, FileStream? stream, string? unlockedBecause)
    {
        Directory = directory;
        this.stream = stream;
        UnlockedBecause = unlockedBecause;
    }

    public string Directory { get; }

    /// <summary>
    /// Why no lock is held though nobody else has it (the folder refuses to create the lock file, so nothing can
    /// be saved there either), or null when the lock is held.
    /// </summary>
    public string? UnlockedBecause { get; }

    /// <summary>
    /// Takes the lock on <paramref name="directory"/> and then deletes the leftovers of interrupted writes. Returns
    /// null, with the reason in <paramref name="refusal"/>, when another process holds it.
    /// </summary>
    public static DataDirectoryLock? TryAcquire(string directory, out string refusal)
    {
        var full = Path.GetFullPath(directory);
        var path = Path.Combine(full, FileName);
        refusal = string.Empty;
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException error)
        {
            // A folder we may not write to cannot be written by another game either: play on, unsaved.
            return new DataDirectoryLock(full, null, error.Message);
        }
        catch (IOException error) when (error is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException))
        {
            refusal = $"The data directory '{full}' is in use by another Top Cover ({error.Message}). Close the other game, or give this one another folder with --data-dir.";
            return null;
        }
        AtomicFile.CleanLeftovers(full);
        return new DataDirectoryLock(full, stream, null);
    }

    public void Dispose() => stream?.Dispose();
}
