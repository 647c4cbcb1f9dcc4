using TopCover.Platform.Storage;

namespace TopCover.Tests.Support;

/// <summary>
/// The real disk, except where a test says it fails: a file that cannot be read (a permission, a bad sector),
/// or writes that fail (a full disk, a read-only folder). Tests run as any user, so the failures are made here
/// rather than with file modes.
/// </summary>
public sealed class FaultyFileSystem : IFileSystem
{
    private readonly Dictionary<string, Exception> unreadable = new(StringComparer.Ordinal);

    /// <summary>Thrown by every write, move and copy while set.</summary>
    public Exception? WriteFailure { get; set; }

    /// <summary>How many writes were asked for, failed or not.</summary>
    public int Writes { get; private set; }

    /// <summary>Every path a write, move or copy touched, in order.</summary>
    public List<string> Touched { get; } = [];

    public void MakeUnreadable(string path, Exception? error = null) =>
        unreadable[Path.GetFullPath(path)] = error ?? new UnauthorizedAccessException($"Access to the path '{path}' is denied.");

    public bool Exists(string path) => LocalFileSystem.Instance.Exists(path);

    public bool FileExists(string path) => LocalFileSystem.Instance.FileExists(path);

    public byte[] ReadAllBytes(string path, int maxBytes) =>
        unreadable.TryGetValue(Path.GetFullPath(path), out var error) ? throw error : LocalFileSystem.Instance.ReadAllBytes(path, maxBytes);

    public void WriteAtomic(string path, ReadOnlySpan<byte> bytes, string? backupPath)
    {
        Writes++;
        Touch(path);
        if (backupPath != null)
            Touch(backupPath);
        LocalFileSystem.Instance.WriteAtomic(path, bytes, backupPath);
    }

    public void Move(string from, string to)
    {
        Touch(from);
        Touch(to);
        LocalFileSystem.Instance.Move(from, to);
    }

    public void Copy(string from, string to)
    {
        Touch(to);
        LocalFileSystem.Instance.Copy(from, to);
    }

    public void Delete(string path)
    {
        Touch(path);
        LocalFileSystem.Instance.Delete(path);
    }

    private void Touch(string path)
    {
        Touched.Add(Path.GetFullPath(path));
        if (WriteFailure != null)
            throw WriteFailure;
    }
}
