/*
 * Checks how StorageWarnings turns storage trouble into messages for the player. A failed write
 * leaves a lasting message that belongs to the folder and not to the file, while Report adds text
 * under a key. Each test feeds a new instance and reads Messages, Version and HasNews; the paths
 * and exceptions are made up, so no disk is involved.
 */
using TopCover.Platform.Storage;

namespace TopCover.Tests.Platform.Storage;

public sealed class StorageWarningsTests
{
    [Fact]
    public void Failed_writes_in_one_folder_share_one_notice_until_a_write_there_succeeds()
    {
        var warnings = new StorageWarnings();

        warnings.ReportWriteFailure("/data/SaveData.data", new IOException("Read-only file system : '/data/.SaveData.data.7.tmp'"));
        warnings.ReportWriteFailure("/data/preferences.json", new IOException("Read-only file system : '/data/.preferences.json.7.tmp'"));
        warnings.ReportWriteFailure("/other/SaveData.data", new IOException("No space left on device"));

        Assert.Equal(
            ["Progress cannot be saved: Read-only file system. The game keeps trying.", "Progress cannot be saved: No space left on device. The game keeps trying."],
            warnings.Messages);
        // Taken after the first three reports, so that a repeat of a known failure which still
        // raised Version would be caught.
        var version = warnings.Version;
        warnings.ReportWriteFailure("/data/SaveData.data", new IOException("Read-only file system : '/data/.SaveData.data.7.tmp'"));
        Assert.Equal(version, warnings.Version);

        // The success names preferences.json, yet it also ends the notice SaveData.data raised
        // first, because both lie in /data. The failure in /other stays.
        warnings.ReportWriteSuccess("/data/preferences.json");
        Assert.Equal(["Progress cannot be saved: No space left on device. The game keeps trying."], warnings.Messages);
    }

    [Fact]
    public void News_is_dismissed_and_lasting_warnings_stay()
    {
        var warnings = new StorageWarnings();
        warnings.Report("save:a", "restored", lasting: false);
        warnings.ReportWriteFailure("/data/x", new UnauthorizedAccessException("Access to the path '/data/.x.1.tmp' is denied."));
        Assert.True(warnings.HasNews);

        warnings.DismissNews();

        Assert.False(warnings.HasNews);
        Assert.Equal(["Progress cannot be saved: the data folder does not allow it. The game keeps trying."], warnings.Messages);
    }
}
