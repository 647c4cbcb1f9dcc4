/*
 * Carries out file operations through System.IO and hands writes to AtomicFile. It holds no state,
 * so the single Instance can be shared; GuardedFile falls back to it.
 */
namespace TopCover.Platform.Storage;

/// <summary>The machine's own disk.</summary>
public sealed class LocalFileSystem : IFileSystem
{
    public static readonly LocalFileSystem Instance = new();

    private LocalFileSystem()
    {
    }

    /// <summary>
    /// Folders count too, so one sitting in a file's place fails on reading instead of passing for
    /// a missing file.
    /// </summary>
    public bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Checked before the buffer is allocated; exactly maxBytes is accepted. GuardedFile treats
        // this exception as bad content, not as a failed read that blocks writes.
        if (stream.Length > maxBytes)
            throw new InvalidDataException($"the file is {stream.Length} bytes long, more than the {maxBytes} it may have");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    public void WriteAtomic(string path, ReadOnlySpan<byte> bytes, string? backupPath) => AtomicFile.Write(path, bytes, backupPath);

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);

    public void Copy(string from, string to) => File.Copy(from, to, overwrite: true);

    public void Delete(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }
}
