/*
 * Checks that AtomicFile.Write replaces a file as a whole or not at all. The tests write real
 * files under a temporary folder of their own, then look at the content and at the full list of
 * entries, which would show a temporary file left behind. They cover missing folders, the optional
 * backup, a write that fails, and exact bytes.
 */
using System.Text;
using TopCover.Platform.Storage;

namespace TopCover.Tests.Platform.Storage;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// The folder is only named here, not created, so the first Write has to make it. xUnit builds
    /// a new instance for each test, so no two tests share it.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(directory))
            Directory.Delete(directory, recursive: true);
    }

    [Fact]
    public void Write_creates_missing_folders_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(directory, "saves", "SaveData.data");

        AtomicFile.Write(path, "first"u8);

        Assert.Equal("first", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(Path.Combine(directory, "saves")));
    }

    [Fact]
    public void Write_replaces_the_file_and_keeps_the_old_content_as_a_backup()
    {
        var path = Path.Combine(directory, "SaveData.data");
        var backup = path + ".bak";
        AtomicFile.Write(path, "first"u8, backup);
        // The first write has no old content to keep, so no backup may appear.
        Assert.False(File.Exists(backup));

        AtomicFile.Write(path, "second"u8, backup);
        AtomicFile.Write(path, "third"u8, backup);

        Assert.Equal("third", File.ReadAllText(path));
        Assert.Equal("second", File.ReadAllText(backup));
        Assert.Equal(
            new[] { backup, path }.Order(StringComparer.Ordinal),
            Directory.GetFiles(directory).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_cleans_up()
    {
        var path = Path.Combine(directory, "SaveData.data");
        AtomicFile.Write(path, "old"u8);
        var blockedBackup = Path.Combine(directory, "backup-folder");
        // A folder in the place of the backup file makes the write fail after the old file exists.
        Directory.CreateDirectory(blockedBackup);

        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(path, "new"u8, blockedBackup));

        Assert.Equal("old", File.ReadAllText(path));
        // The two entries are the old file and the blocking folder.
        Assert.Equal(2, Directory.GetFileSystemEntries(directory).Length);
    }

    [Fact]
    public void Write_stores_the_exact_bytes()
    {
        var path = Path.Combine(directory, "bytes.bin");
        var bytes = Encoding.UTF8.GetBytes("ü\0\n\r\u00ff");

        AtomicFile.Write(path, bytes);
        // The second write is shorter, so bytes left from the first would show at the end.
        AtomicFile.Write(path, bytes.AsSpan(0, 2));

        Assert.Equal(bytes[..2], File.ReadAllBytes(path));
    }
}
