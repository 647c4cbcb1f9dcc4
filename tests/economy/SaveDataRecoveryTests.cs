using TopCover.Economy;
using TopCover.Platform.Assets;
using TopCover.Platform.Diagnostics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Economy;

/// <summary>
/// Each kind of damage a save meets on a real disk, against the recovery it must get: a good backup wins, a
/// readable but damaged file without one is loaded and mended from a new player's values, a file that cannot be
/// read is never touched, and the backup only ever holds a state that passed the load's check.
/// </summary>
public sealed class SaveDataRecoveryTests : IDisposable
{
    public enum Backup
    {
        None,
        Good,
        Damaged,
        CannotBeRead,
    }

    public enum Recovery
    {
        /// <summary>The good backup is loaded and written back in place of the main file.</summary>
        Restored,

        /// <summary>The file is loaded as far as it goes and its unplayable records come from the new player.</summary>
        Mended,

        /// <summary>Nothing usable: the damaged file is kept aside and the battle manager seeds a new player.</summary>
        NewPlayer,

        /// <summary>The main file could not be read: it stays exactly as it is and nothing is written over it.</summary>
        LeftAlone,

        /// <summary>The main file is good and used as it is.</summary>
        Loaded,
    }

    // The player's file, and an older good backup: different money and troops, so the test sees which one won.
    private const string MainJson =
        "{\"useSaveSystem\":true,\"money\":777,\"troopsLevel\":3,"
        + "\"troopStats\":{\"numberOfUnits\":6,\"unitStats\":{\"hp\":70,\"detectSight\":30,\"range\":20,\"fireRate\":2,"
        + "\"damage\":5,\"damageArea\":0,\"movementSpeed\":3,\"carryAmount\":0}},"
        + "\"machineGunLevel\":2,\"machineGunStats\":{\"fireRate\":8,\"damage\":7,\"damageArea\":0,\"overheatTime\":3,\"cooldownTime\":2},"
        + "\"missileLevel\":2,\"missileStats\":{\"damage\":70,\"damageArea\":6,\"cooldownTime\":7}}";

    private static readonly string BackupJson = MainJson.Replace("\"money\":777", "\"money\":555").Replace("\"troopsLevel\":3", "\"troopsLevel\":2").Replace("\"numberOfUnits\":6", "\"numberOfUnits\":5");

    private const int StartingMoney = 10;
    private const int StartingUnits = 4;

    private readonly FaultyFileSystem files = new();
    private readonly TestWorld t;
    private readonly SaveDataRules rules;
    private readonly string path;

    public SaveDataRecoveryTests()
    {
        t = new TestWorld(files: files).WithEmptyScene();
        path = SaveFiles.PathIn(t);
        var starting = DataAsset.Create<StartingStats>("StartingStats", t.World, s =>
        {
            s.startingMoney = StartingMoney;
            s.startingTroopStats = new TroopStats { numberOfUnits = StartingUnits, unitStats = new UnitStats { hp = 50, detectSight = 30f, range = 20f, fireRate = 2f, damage = 6, movementSpeed = 3f } };
            s.startingMachineGunStats = new MachineGunStats { fireRate = 8f, damage = 7, overheatTime = 3f, cooldownTime = 2.5f };
            s.startingMissileStats = new MissileStats { damage = 70, damageArea = 6f, cooldownTime = 7f };
        });
        // Tracks of 4, 3 and 2 steps: the top levels are 5, 4 and 3.
        var upgrades = DataAsset.Create<UpgradeSystem>("UpgradeSystem", t.World, u =>
        {
            for (var i = 0; i < 4; i++)
                u.troopsUpgrades.Add(new UpgradeSystem.TroopsUpgrade { price = 100 });
            for (var i = 0; i < 3; i++)
                u.machineGunUpgrades.Add(new UpgradeSystem.MachineGunUpgrade { price = 100 });
            for (var i = 0; i < 2; i++)
                u.missileUpgrades.Add(new UpgradeSystem.MissileUpgrade { price = 100 });
        });
        rules = new SaveDataRules(starting, upgrades);
    }

    public void Dispose() => t.Dispose();

    public static TheoryData<string, Backup, Recovery, int, int, int> Cases() => new()
    {
        // damage of the main file, backup, recovery, then the money, soldiers and troops level that must be loaded
        { "missing", Backup.Good, Recovery.Restored, 555, 5, 2 },
        { "missing", Backup.None, Recovery.NewPlayer, 0, 0, 1 },
        { "missing", Backup.Damaged, Recovery.Mended, 555, StartingUnits, 1 },
        { "truncated", Backup.Good, Recovery.Restored, 555, 5, 2 },
        { "truncated", Backup.None, Recovery.NewPlayer, 0, 0, 1 },
        { "unknown member", Backup.Good, Recovery.Restored, 555, 5, 2 },
        { "unknown member", Backup.None, Recovery.Mended, 777, StartingUnits, 1 },
        { "missing member", Backup.Good, Recovery.Restored, 555, 5, 2 },
        { "missing member", Backup.None, Recovery.Mended, 777, 6, 3 },
        { "soldier count 0", Backup.Good, Recovery.Restored, 555, 5, 2 },
        { "soldier count 0", Backup.None, Recovery.Mended, 777, StartingUnits, 1 },
        { "soldier count 0", Backup.Damaged, Recovery.Mended, 777, StartingUnits, 1 },
        { "soldier count 0", Backup.CannotBeRead, Recovery.Mended, 777, StartingUnits, 1 },
        { "NaN speed", Backup.Good, Recovery.Restored, 555, 5, 2 },
        { "NaN speed", Backup.None, Recovery.NewPlayer, 0, 0, 1 },
        { "zero speed", Backup.None, Recovery.Mended, 777, StartingUnits, 1 },
        { "negative fire rate", Backup.Good, Recovery.Restored, 555, 5, 2 },
        { "upgrade level 99", Backup.Good, Recovery.Restored, 555, 5, 2 },
        { "upgrade level 99", Backup.None, Recovery.Mended, 777, StartingUnits, 1 },
        { "negative money", Backup.Good, Recovery.Restored, 555, 5, 2 },
        { "negative money", Backup.None, Recovery.Mended, StartingMoney, 6, 3 },
        { "cannot be read", Backup.Good, Recovery.LeftAlone, 555, 5, 2 },
        { "cannot be read", Backup.None, Recovery.LeftAlone, 0, StartingUnits, 1 },
        { "none", Backup.CannotBeRead, Recovery.Loaded, 777, 6, 3 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Damage_gets_its_recovery_and_the_backup_never_takes_a_bad_state(string damage, Backup backup, Recovery recovery, int money, int units, int troopsLevel)
    {
        var mainBytes = WriteMain(damage);
        var backupBytes = WriteBackup(backup);

        var data = Load();

        Assert.Equal((money, units, troopsLevel), (data.money, data.troopStats.numberOfUnits, data.troopsLevel));
        var warnings = t.World.StorageWarnings;
        switch (recovery)
        {
            case Recovery.Restored:
                Assert.True(data.HasSavedData());
                Assert.Equal(backupBytes, File.ReadAllBytes(path));
                Assert.Equal(backupBytes, File.ReadAllBytes(path + ".bak"));
                if (mainBytes != null)
                    Assert.Equal(mainBytes, File.ReadAllBytes(path + ".corrupt"));
                Assert.Contains(warnings.Messages, m => m.Contains("restored from its backup", StringComparison.Ordinal));
                break;
            case Recovery.Mended:
                Assert.True(data.HasSavedData());
                Assert.Empty(data.PlayProblems());
                Assert.Equal(2, data.machineGunLevel);
                if (mainBytes != null)
                    Assert.Equal(mainBytes, File.ReadAllBytes(path + ".corrupt"));
                Assert.Contains(warnings.Messages, m => m.Contains("damaged", StringComparison.Ordinal));
                break;
            case Recovery.NewPlayer:
                Assert.False(data.HasSavedData());
                SaveFiles.AssertErased(data);
                Assert.False(File.Exists(path));
                if (mainBytes != null)
                {
                    Assert.Equal(mainBytes, File.ReadAllBytes(path + ".corrupt"));
                    Assert.Contains(warnings.Messages, m => m.Contains("new game", StringComparison.Ordinal));
                }
                break;
            case Recovery.LeftAlone:
                Assert.True(data.HasSavedData());
                Assert.Empty(data.PlayProblems());
                Assert.DoesNotContain(files.Touched, p => p == Path.GetFullPath(path));
                Assert.False(File.Exists(path + ".corrupt"));
                Assert.Contains(warnings.Messages, m => m.Contains("could not be read", StringComparison.Ordinal));
                break;
            case Recovery.Loaded:
                Assert.Equal(0, warnings.Count);
                break;
        }
        if (recovery is not (Recovery.NewPlayer or Recovery.Loaded))
            Assert.NotEmpty(t.LogSink.Messages(LogLevel.Warning));

        // Play on: two saves in a row would put a bad state into the backup if anything let it.
        data.money += 5;
        data.SaveData();
        data.money += 5;
        data.SaveData();

        if (recovery == Recovery.LeftAlone)
        {
            Assert.Equal(mainBytes, File.ReadAllBytes(path));
            Assert.Contains(t.LogSink.Messages(LogLevel.Error), m => m.StartsWith("Error doing SaveData: ", StringComparison.Ordinal));
            // Told once, at the load: the refused writes add no second notice.
            var notice = Assert.Single(warnings.Messages, m => m.Contains("saved", StringComparison.Ordinal));
            Assert.Contains("this session's progress will not be saved", notice, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(money + 10, ReloadMoney());
        }
        if (backup == Backup.CannotBeRead)
            Assert.Equal(backupBytes, File.ReadAllBytes(path + ".bak"));
        else if (File.Exists(path + ".bak"))
            AssertGood(File.ReadAllBytes(path + ".bak"));
    }

    [Fact]
    public void A_restore_that_cannot_be_written_keeps_the_backup_and_the_player_is_not_reseeded()
    {
        var backupBytes = WriteBackup(Backup.Good);
        files.WriteFailure = new IOException("No space left on device");

        var data = Load();

        Assert.Equal(555, data.money);
        // A missing file would make the battle manager seed a new player over the restored one.
        Assert.True(data.HasSavedData());
        Assert.False(File.Exists(path));
        Assert.Contains(t.LogSink.Messages(LogLevel.Error), m => m.Contains("No space left on device", StringComparison.Ordinal));

        data.money = 600;
        data.SaveData();
        Assert.Contains("Progress cannot be saved: No space left on device. The game keeps trying.", t.World.StorageWarnings.Messages);
        Assert.Equal(backupBytes, File.ReadAllBytes(path + ".bak"));

        // The disk has room again: the next save lands, the backup is still the good one, and the notice goes.
        files.WriteFailure = null;
        data.money = 610;
        data.SaveData();
        Assert.Equal(610, ReloadMoney());
        Assert.Equal(backupBytes, File.ReadAllBytes(path + ".bak"));
        Assert.DoesNotContain(t.World.StorageWarnings.Messages, m => m.Contains("cannot be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_state_that_fails_the_check_is_written_but_never_becomes_the_backup()
    {
        WriteMain("none");
        var data = Load();
        data.troopStats.numberOfUnits = 0;
        data.SaveData();
        data.money = 1;
        data.SaveData();

        // The backup is the last good main file, the one loaded, not the bad state that followed it.
        Assert.Equal(SaveFiles.Envelope(MainJson), File.ReadAllBytes(path + ".bak"));

        data.troopStats.numberOfUnits = 3;
        data.SaveData();
        data.money = 2;
        data.SaveData();
        AssertGood(File.ReadAllBytes(path + ".bak"));
        Assert.Equal(3, Decode(File.ReadAllBytes(path + ".bak")).troopStats.numberOfUnits);
    }

    [Fact]
    public void Damaged_files_are_numbered_and_only_the_last_few_are_kept()
    {
        var kept = new List<byte[]>();
        for (var i = 0; i < 4; i++)
        {
            var bytes = SaveFiles.Envelope("{\"money\":" + i);
            File.WriteAllBytes(path, bytes);
            kept.Add(bytes);
            Load();
        }

        Assert.Equal(kept[3], File.ReadAllBytes(path + ".corrupt"));
        Assert.Equal(kept[2], File.ReadAllBytes(path + ".corrupt.1"));
        Assert.Equal(kept[1], File.ReadAllBytes(path + ".corrupt.2"));
        Assert.False(File.Exists(path + ".corrupt.3"));
    }

    private SaveData Load() => DataAsset.Create<SaveData>(SaveFiles.AssetName, t.World, s => s.Rules = rules);

    private int ReloadMoney()
    {
        var reloaded = Load();
        return reloaded.money;
    }

    private SaveData Decode(byte[] bytes)
    {
        var probe = new SaveData { Rules = rules };
        probe.Erase();
        Assert.Empty(ScriptableObjectSaveSystem.DecodeAndCompare(probe, bytes));
        return probe;
    }

    private void AssertGood(byte[] bytes) => Assert.Empty(Decode(bytes).PlayProblems());

    private byte[]? WriteMain(string damage)
    {
        if (damage == "missing")
            return null;
        var json = damage switch
        {
            "none" or "truncated" or "cannot be read" => MainJson,
            "unknown member" => MainJson.Replace("\"troopStats\"", "\"t>oopStats\""),
            "missing member" => MainJson.Replace(",\"missileLevel\":2", string.Empty),
            "soldier count 0" => MainJson.Replace("\"numberOfUnits\":6", "\"numberOfUnits\":0"),
            "NaN speed" => MainJson.Replace("\"movementSpeed\":3", "\"movementSpeed\":NaN"),
            "zero speed" => MainJson.Replace("\"movementSpeed\":3", "\"movementSpeed\":0"),
            "negative fire rate" => MainJson.Replace("\"fireRate\":8", "\"fireRate\":-8"),
            "upgrade level 99" => MainJson.Replace("\"troopsLevel\":3", "\"troopsLevel\":99"),
            "negative money" => MainJson.Replace("\"money\":777", "\"money\":-777"),
            _ => throw new ArgumentOutOfRangeException(nameof(damage), damage, null),
        };
        var bytes = SaveFiles.Envelope(json);
        if (damage == "truncated")
            bytes = bytes[..^4];
        File.WriteAllBytes(path, bytes);
        if (damage == "cannot be read")
            files.MakeUnreadable(path);
        return bytes;
    }

    private byte[]? WriteBackup(Backup backup)
    {
        if (backup == Backup.None)
            return null;
        var json = backup == Backup.Damaged ? BackupJson.Replace("\"troopsLevel\":2", "\"troopsLevel\":99") : BackupJson;
        var bytes = SaveFiles.Envelope(json);
        File.WriteAllBytes(path + ".bak", bytes);
        if (backup == Backup.CannotBeRead)
            files.MakeUnreadable(path + ".bak");
        return bytes;
    }
}
