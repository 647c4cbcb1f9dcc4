using TopCover.Economy;
using TopCover.Platform.Diagnostics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Economy;

public class SaveDataCorruptionTests
{
    public enum Backup
    {
        None,
        Readable,
        Unreadable,
    }

    private const string LoadWarning = "Error doing LoadData: ";

    public static TheoryData<string, Backup> BrokenFiles()
    {
        var data = new TheoryData<string, Backup>();
        foreach (var broken in BrokenKinds)
        {
            foreach (var backup in Enum.GetValues<Backup>())
                data.Add(broken, backup);
        }
        return data;
    }

    private static readonly string[] BrokenKinds =
    [
        "empty", "truncated", "truncated inside header", "wrong header record byte", "wrong string record byte",
        "no message end", "bytes after message end", "length past the end", "garbage", "invalid utf-8",
        "not json", "json array", "wrong member kind after a good one",
    ];

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Unreadable_file_is_moved_aside_and_the_backup_restores_or_a_new_record_starts(string broken, Backup backup)
    {
        using var t = new TestWorld().WithEmptyScene();
        var path = SaveFiles.PathIn(t);
        var badBytes = Broken(broken);
        File.WriteAllBytes(path, badBytes);
        var goodBackup = WriteBackup(path, backup);

        var data = SaveFiles.Load(t);

        var warnings = t.LogSink.Messages(LogLevel.Warning).ToList();
        Assert.StartsWith(LoadWarning, warnings[0], StringComparison.Ordinal);
        Assert.Contains(path, warnings[0], StringComparison.Ordinal);
        Assert.Equal(badBytes, File.ReadAllBytes(path + ".corrupt"));
        if (backup == Backup.Readable)
        {
            Assert.True(data.HasSavedData());
            Assert.Equal(goodBackup, File.ReadAllBytes(path));
            Assert.Equal(321, data.money);
            Assert.Equal(5, data.troopStats.numberOfUnits);
            Assert.True(data.useSaveSystem);
            Assert.Equal(2, warnings.Count);
        }
        else
        {
            Assert.False(data.HasSavedData());
            Assert.False(File.Exists(path));
            SaveFiles.AssertErased(data);
            Assert.False(data.useSaveSystem);
        }
        Assert.Empty(t.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Failed_load_leaves_the_values_it_had_before()
    {
        using var t = new TestWorld().WithEmptyScene();
        var path = SaveFiles.PathIn(t);
        var data = SaveFiles.Load(t);
        SaveFiles.FillDistinct(data);
        File.WriteAllBytes(path, SaveFiles.Envelope("{\"money\":5,\"troopsLevel\":7,\"troopStats\":{\"numberOfUnits\":9,\"unitStats\":{\"hp\":1.5}}}"));

        data.LoadData();

        Assert.StartsWith(LoadWarning, t.LogSink.Messages(LogLevel.Warning).First(), StringComparison.Ordinal);
        var expected = new SaveData();
        SaveFiles.FillDistinct(expected);
        SaveFiles.AssertSameRecord(expected, data);
    }

    [Fact]
    public void After_a_fresh_start_the_next_save_is_readable_again()
    {
        using var t = new TestWorld().WithEmptyScene();
        var path = SaveFiles.PathIn(t);
        File.WriteAllBytes(path, Broken("garbage"));
        var data = SaveFiles.Load(t);
        Assert.False(data.HasSavedData());

        SaveFiles.FillDistinct(data);
        data.money = 90;
        data.SaveData();
        t.LogSink.Clear();

        Assert.Equal(90, SaveFiles.Load(t).money);
        Assert.Empty(t.LogSink.Entries);
    }

    private static byte[] WriteBackup(string path, Backup backup)
    {
        switch (backup)
        {
            case Backup.Readable:
                var file = SaveFiles.Envelope(SaveFiles.DistinctJson.Replace("\"money\":250", "\"money\":321").Replace("\"numberOfUnits\":3", "\"numberOfUnits\":5"));
                File.WriteAllBytes(path + ".bak", file);
                return file;
            case Backup.Unreadable:
                File.WriteAllBytes(path + ".bak", Broken("truncated"));
                return [];
            default:
                return [];
        }
    }

    private static byte[] Broken(string kind)
    {
        var good = SaveFiles.Envelope("{\"useSaveSystem\":true,\"money\":12,\"troopsLevel\":3}");
        switch (kind)
        {
            case "empty":
                return [];
            case "truncated":
                return good[..^4];
            case "truncated inside header":
                return good[..10];
            case "wrong header record byte":
                good[0] = 0x01;
                return good;
            case "wrong string record byte":
                good[17] = 0x07;
                return good;
            case "no message end":
                return good[..^1];
            case "bytes after message end":
                return [.. good, 0x0B];
            case "length past the end":
                good[22] = 0x7F;
                return good;
            case "garbage":
                var random = new System.Random(7);
                var bytes = new byte[200];
                random.NextBytes(bytes);
                return bytes;
            case "invalid utf-8":
                return SaveFiles.Envelope([(byte)'{', 0xC3, 0x28, (byte)'}']);
            case "not json":
                return SaveFiles.Envelope("{money:12");
            case "json array":
                return SaveFiles.Envelope("[{\"money\":12}]");
            case "wrong member kind after a good one":
                return SaveFiles.Envelope("{\"useSaveSystem\":true,\"money\":12,\"missileStats\":{\"damage\":\"lots\"}}");
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }
}
