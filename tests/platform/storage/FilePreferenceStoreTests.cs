/*
 * Checks a store of whole number preferences kept in a JSON file, with the previous generation
 * beside it as .bak. Each test changes values through one FilePreferenceStore and then opens
 * another on the same path, or reads the files directly, to see what reached the disk. Damaged
 * files are moved to .corrupt and replaced from the backup if there is one; unreadable files are
 * left alone. FaultyFileSystem brings about the failures, and StorageWarnings collects the
 * messages meant for the player.
 */
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Storage;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Gives each test its own data directory and a log sink to read warnings from. xUnit makes a
    /// new instance for each test, so files do not carry over.
    /// </summary>
    private readonly TestWorld t = new();
    private readonly string path;

    public FilePreferenceStoreTests()
    {
        path = Path.Combine(t.DataDirectory, "preferences.json");
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void Values_survive_into_a_new_store_on_the_same_file()
    {
        var first = new FilePreferenceStore(path);
        first.SetInt("GAME_LEVEL_INDEX", 4);
        first.SetInt("Sound", 0);
        first.SetInt("levelCount", -7);
        first.DeleteKey("Sound");

        // Nothing was flushed or closed before this, so each change must have been written when it
        // was made.
        var second = new FilePreferenceStore(path);

        Assert.Equal(4, second.GetInt("GAME_LEVEL_INDEX"));
        Assert.Equal(-7, second.GetInt("levelCount"));
        Assert.False(second.HasKey("Sound"));
        // The fallback of 1 tells a deleted key from the stored 0 it had before.
        Assert.Equal(1, second.GetInt("Sound", 1));
        Assert.Empty(Directory.GetFiles(t.DataDirectory, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Delete_all_empties_the_file_too()
    {
        var first = new FilePreferenceStore(path);
        first.SetInt("a", 1);
        first.DeleteAll();

        Assert.Empty(new FilePreferenceStore(path).Values);
    }

    /// <summary>
    /// Besides broken JSON, the cases hold valid JSON of the wrong shape: an array, null, a text, a
    /// fraction, and 99999999999, which is above the int limit of 2147483647. A single bad value is
    /// enough to reject the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ \"GAME_LEVEL_INDEX\": 3, ")] // cut off by a crash
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"Sound\": \"on\" }")]
    [InlineData("{ \"Sound\": 1.5 }")]
    [InlineData("{ \"Sound\": 99999999999 }")]
    [InlineData("null")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_moved_aside_with_a_warning_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(path, content);

        var store = new FilePreferenceStore(path);

        Assert.Empty(store.Values);
        Assert.True(File.Exists(path + ".corrupt"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        // The file is moved and not copied, so its content is kept for a look while the path is
        // free for the next write.
        Assert.False(File.Exists(path));
        var warning = Assert.Single(t.LogSink.Messages(LogLevel.Warning));
        Assert.Contains(path, warning, StringComparison.Ordinal);

        store.SetInt("Sound", 1);
        Assert.Equal(1, new FilePreferenceStore(path).GetInt("Sound"));
    }

    [Fact]
    public void A_store_that_cannot_write_keeps_the_value_in_memory_and_logs_an_error()
    {
        var blocked = Path.Combine(t.DataDirectory, "blocked");
        // A plain file where the folder should be makes the write fail without any change of
        // access rights.
        File.WriteAllText(blocked, "a file where a folder should be");
        var store = new FilePreferenceStore(Path.Combine(blocked, "preferences.json"));

        store.SetInt("Sound", 1);

        Assert.Equal(1, store.GetInt("Sound"));
        Assert.Contains(t.LogSink.Messages(LogLevel.Error), m => m.Contains("preferences.json", StringComparison.Ordinal));
    }

    [Fact]
    public void Setting_an_unchanged_value_does_not_rewrite_the_file()
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("Sound", 1);
        // The marker is put in behind the store's back. The store does not know it, so any rewrite
        // would drop it.
        File.WriteAllText(path, "{ \"Sound\": 1, \"marker\": 5 }");

        store.SetInt("Sound", 1);

        Assert.Contains("marker", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ \"GAME_LEVEL_INDEX\": 3, ")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{ \"GAME_LEVEL_INDEX\": \"three\" }")]
    [InlineData(null)]
    public void A_damaged_or_missing_file_comes_back_from_the_previous_good_generation(string? damaged)
    {
        var warnings = new StorageWarnings();
        var first = new FilePreferenceStore(path);
        first.SetInt("GAME_LEVEL_INDEX", 6);
        first.SetInt("REAL_LEVEL_INDEX", 7);
        // The second SetInt moved the state before it to the backup: level index 6 and no
        // REAL_LEVEL_INDEX. That is why the restored store lacks this key.
        var goodGeneration = File.ReadAllBytes(path + ".bak");
        if (damaged == null)
            File.Delete(path);
        else
            File.WriteAllText(path, damaged);

        var store = new FilePreferenceStore(path, warnings: warnings);

        Assert.Equal(6, store.GetInt("GAME_LEVEL_INDEX"));
        Assert.False(store.HasKey("REAL_LEVEL_INDEX"));
        // Opening the store already puts the backup's bytes back under the main path, before any
        // value is set.
        Assert.Equal(goodGeneration, File.ReadAllBytes(path));
        // A missing file, the null case, leaves nothing to move aside.
        if (damaged != null)
            Assert.Equal(damaged, File.ReadAllText(path + ".corrupt"));
        Assert.Contains(warnings.Messages, m => m.Contains("restored from the backup", StringComparison.Ordinal));
        Assert.Contains(t.LogSink.Messages(LogLevel.Warning), m => m.Contains(path + ".bak", StringComparison.Ordinal));

        // The damaged file never becomes the previous generation: the next changes keep a good one there.
        store.SetInt("levelCount", 1);
        // After the first change the backup must still be a good file; this second one pushes the
        // state with levelCount 1 into it, which the next line reads back.
        store.SetInt("levelCount", 2);
        Assert.Equal(1, new FilePreferenceStore(path + ".bak").GetInt("levelCount"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_alone_and_the_previous_generation_is_played()
    {
        var files = new FaultyFileSystem();
        var warnings = new StorageWarnings();
        var first = new FilePreferenceStore(path);
        first.SetInt("GAME_LEVEL_INDEX", 2);
        // Two writes are needed to have both generations: 2 in the backup and 3 in the main file.
        first.SetInt("GAME_LEVEL_INDEX", 3);
        var before = File.ReadAllBytes(path);
        files.MakeUnreadable(path);

        var store = new FilePreferenceStore(path, files, warnings);
        // The store is running on the older generation, so writing now would replace a newer file
        // that may be sound. The value 9 is therefore kept in memory, and the main file stays as
        // it was.
        store.SetInt("levelCount", 9);

        Assert.Equal(2, store.GetInt("GAME_LEVEL_INDEX"));
        Assert.Equal(9, store.GetInt("levelCount"));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".corrupt"));
        Assert.DoesNotContain(Path.GetFullPath(path), files.Touched);
        Assert.Contains(warnings.Messages, m => m.Contains("could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_write_is_on_screen_until_a_write_succeeds_again()
    {
        var files = new FaultyFileSystem();
        var warnings = new StorageWarnings();
        var store = new FilePreferenceStore(path, files, warnings);
        // The failure is set after the store has opened, so only the writes are affected.
        files.WriteFailure = new UnauthorizedAccessException("Access to the path is denied.");

        store.SetInt("levelCount", 1);
        store.SetInt("levelCount", 2);

        Assert.Equal(2, store.GetInt("levelCount"));
        // Two failed writes leave one message, not two, and the store still answers with the
        // latest value.
        Assert.Equal("Progress cannot be saved: the data folder does not allow it. The game keeps trying.", Assert.Single(warnings.Messages));
        files.WriteFailure = null;
        store.SetInt("levelCount", 3);
        // The successful write takes the warning away and brings the file up to date with memory.
        Assert.Equal(0, warnings.Count);
        Assert.Equal(3, new FilePreferenceStore(path).GetInt("levelCount"));
    }
}
