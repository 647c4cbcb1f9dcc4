namespace TopCover.Platform.Storage;

/// <summary>
/// The few file operations the player's data goes through, so tests can make a disk fail where a real one
/// rarely does: an unreadable file, a full disk, a folder that refuses writes.
/// </summary>
public interface IFileSystem
{
    /// <summary>Whether anything (a file or a folder) sits at <paramref name="path"/>.</summary>
    bool Exists(string path);

    /// <summary>Whether a file sits at <paramref name="path"/>.</summary>
    bool FileExists(string path);

    /// <summary>
    /// The whole file. Throws <see cref="InvalidDataException"/> when it is longer than
    /// <paramref name="maxBytes"/>, and <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when it cannot be read.
    /// </summary>
    byte[] ReadAllBytes(string path, int maxBytes);

    /// <summary>Replaces the file atomically, as <see cref="AtomicFile.Write"/> does.</summary>
    void WriteAtomic(string path, ReadOnlySpan<byte> bytes, string? backupPath);

    void Move(string from, string to);

    void Copy(string from, string to);

    void Delete(string path);
}
