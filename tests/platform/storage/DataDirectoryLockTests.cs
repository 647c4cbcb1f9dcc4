/*
 * Checks that one holder at a time can own a data directory, and that taking the lock tidies up
 * after interrupted writes. TryAcquire returns null with a reason when it is refused, and
 * disposing the holder frees the directory for the next call. The tests use a real temporary
 * folder.
 */
using TopCover.Platform.Storage;

namespace TopCover.Tests.Platform.Storage;

public sealed class DataDirectoryLockTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("top-cover-lock-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void A_second_holder_is_refused_with_a_reason_until_the_first_lets_go()
    {
        using (var first = DataDirectoryLock.TryAcquire(directory, out _))
        {
            Assert.NotNull(first);
            Assert.Null(first.UnlockedBecause);

            var second = DataDirectoryLock.TryAcquire(directory, out var refusal);

            Assert.Null(second);
            Assert.Contains("in use by another Top Cover", refusal, StringComparison.Ordinal);
            Assert.Contains(directory, refusal, StringComparison.Ordinal);
        }

        // The using block above has released the first lock, so this call succeeds and its reason
        // is empty.
        using var third = DataDirectoryLock.TryAcquire(directory, out var none);
        Assert.NotNull(third);
        Assert.Equal(string.Empty, none);
    }

    [Fact]
    public void Taking_the_lock_cleans_the_leftovers_of_interrupted_writes_and_nothing_else()
    {
        // A leftover has a leading dot, a file name, a dot, digits only and then .tmp. The kept
        // names each miss a part of that, such as 12a for the digits or no dot in front.
        string[] leftovers = [".SaveData.data.4242.tmp", ".preferences.json.17.tmp", ".SaveData.data.bak.99.tmp"];
        string[] kept = ["SaveData.data", "notes.tmp", ".tmp", "..tmp", ".SaveData.data.tmp", ".SaveData.data.12a.tmp", "x.SaveData.data.1.tmp"];
        foreach (var name in leftovers.Concat(kept))
            File.WriteAllText(Path.Combine(directory, name), "x");

        using var held = DataDirectoryLock.TryAcquire(directory, out _);

        Assert.NotNull(held);
        // The lock keeps a file of its own in the directory, so that name is taken out before
        // comparing.
        var left = Directory.GetFiles(directory).Select(Path.GetFileName).Where(name => name != DataDirectoryLock.FileName).Order(StringComparer.Ordinal);
        Assert.Equal(kept.Order(StringComparer.Ordinal), left);
    }
}
