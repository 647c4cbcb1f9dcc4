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
        catch (IOException error) when (HeldElsewhere(error))
        {
            refusal = $"The data directory '{full}' is in use by another Top Cover ({error.Message}). Close the other game, or give this one another folder with --data-dir.";
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A folder we cannot even make the lock file in (read-only, full) cannot be written by another
            // game either: play on, and the saves will say why they fail.
            return new DataDirectoryLock(full, null, error.Message);
        }
        AtomicFile.CleanLeftovers(full);
        return new DataDirectoryLock(full, stream, null);
    }

    public void Dispose() => stream?.Dispose();

    // The lock is held by another open file: a sharing violation on Windows, a refused flock (EWOULDBLOCK) elsewhere.
    private static bool HeldElsewhere(IOException error) =>
        OperatingSystem.IsWindows() ? (error.HResult & 0xFFFF) is 32 or 33 : error.HResult is 11 or 35;
}
