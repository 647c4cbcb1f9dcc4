using System.Globalization;
using System.Text;
using System.Text.Json;
using TopCover.Economy;
using TopCover.Platform.Assets;
using TopCover.Platform.Diagnostics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Economy;

public class SaveDataFileTests
{
    [Fact]
    public void New_player_record_is_written_and_read_back_by_the_next_load()
    {
        using var t = new TestWorld().WithEmptyScene();
        var starting = DataAsset.Create<StartingStats>("StartingStats", t.World, s =>
        {
            s.startingMoney = 150;
            s.startingTroopStats = new TroopStats { numberOfUnits = 2, unitStats = new UnitStats { hp = 40, detectSight = 15f, range = 9.5f, fireRate = 0.8f, damage = 3, damageArea = 0.1f, movementSpeed = 2.2f } };
            s.startingMachineGunStats = new MachineGunStats { fireRate = 6f, damage = 2, damageArea = 0.3f, overheatTime = 3f, cooldownTime = 2f };
            s.startingMissileStats = new MissileStats { damage = 50, damageArea = 3.5f, cooldownTime = 6f };
        });
        var first = SaveFiles.Load(t);
        Assert.False(first.HasSavedData());
        SaveFiles.AssertErased(first);

        // What the battle manager does for a player without a save file.
        first.Erase();
        first.money = starting.startingMoney;
        first.troopStats = starting.startingTroopStats;
        first.machineGunStats = starting.startingMachineGunStats;
        first.missileStats = starting.startingMissileStats;
        first.SaveData();

        Assert.True(File.Exists(SaveFiles.PathIn(t)));
        var second = SaveFiles.Load(t);
        Assert.True(second.HasSavedData());
        SaveFiles.AssertSameRecord(first, second);
        Assert.Equal(1, second.troopsLevel);
        Assert.Empty(t.LogSink.Entries);
    }

    [Fact]
    public void Written_file_is_the_exact_envelope_and_the_reference_decoder_reads_the_json_in_order()
    {
        using var t = new TestWorld().WithEmptyScene();
        var data = SaveFiles.Load(t);
        SaveFiles.FillDistinct(data);

        data.SaveData();

        var file = File.ReadAllBytes(SaveFiles.PathIn(t));
        var text = SaveFiles.DecodeWithNrbf(file);
        Assert.Equal(SaveFiles.DistinctJson, text);
        Assert.Equal(SaveFiles.Envelope(text), file);
        var length = Encoding.UTF8.GetByteCount(text);
        Assert.Equal(23 + 2 + length, file.Length); // 128 to 16383 bytes of text take a two-byte length field

        string[] order =
        [
            "useSaveSystem", "money", "troopsLevel", "troopStats", "troopStats.numberOfUnits", "troopStats.unitStats",
            "troopStats.unitStats.hp", "troopStats.unitStats.detectSight", "troopStats.unitStats.range",
            "troopStats.unitStats.fireRate", "troopStats.unitStats.damage", "troopStats.unitStats.damageArea",
            "troopStats.unitStats.movementSpeed", "troopStats.unitStats.carryAmount", "machineGunLevel",
            "machineGunStats", "machineGunStats.fireRate", "machineGunStats.damage", "machineGunStats.damageArea",
            "machineGunStats.overheatTime", "machineGunStats.cooldownTime", "missileLevel", "missileStats",
            "missileStats.damage", "missileStats.damageArea", "missileStats.cooldownTime",
        ];
        using var document = JsonDocument.Parse(text);
        var names = new List<string>();
        CollectMemberNames(document.RootElement, "", names);
        Assert.Equal(order, names);
    }

    [Theory]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(300, new byte[] { 0xAC, 0x02 })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void Length_field_is_seven_bits_per_byte_and_both_decoders_read_it(int textLength, byte[] lengthField)
    {
        using var t = new TestWorld().WithEmptyScene();
        var head = "{\"money\":77,\"padding\":\"";
        var text = head + new string('x', textLength - head.Length - 2) + "\"}";
        Assert.Equal(textLength, Encoding.UTF8.GetByteCount(text));

        var file = SaveFileEnvelope.Wrap(Encoding.UTF8.GetBytes(text));

        Assert.Equal(lengthField, file[22..(22 + lengthField.Length)]);
        Assert.Equal(23 + lengthField.Length + textLength, file.Length);
        Assert.Equal(text, SaveFiles.DecodeWithNrbf(file));
        File.WriteAllBytes(SaveFiles.PathIn(t), file);
        Assert.Equal(77, SaveFiles.Load(t).money);
        // The envelope reads; the only complaint is about the members this hand-made text lacks or adds.
        Assert.DoesNotContain(t.LogSink.Messages(LogLevel.Warning), m => m.Contains("not a readable", StringComparison.Ordinal));
        Assert.Contains(t.LogSink.Messages(LogLevel.Warning), m => m.Contains("\"padding\" names no field", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(1e-7f)]
    [InlineData(3.4e38f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-2.5e-38f)]
    [InlineData(16777215f)]
    [InlineData(-0f)]
    public void Floats_read_back_to_the_same_32_bit_value(float value)
    {
        using var t = new TestWorld().WithEmptyScene();
        var data = SaveFiles.Load(t);
        data.troopStats.unitStats.detectSight = value;
        data.machineGunStats.cooldownTime = value;
        data.missileStats.damageArea = value;

        data.SaveData();

        var reloaded = SaveFiles.Load(t);
        var bits = BitConverter.SingleToInt32Bits(value);
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(reloaded.troopStats.unitStats.detectSight));
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(reloaded.machineGunStats.cooldownTime));
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(reloaded.missileStats.damageArea));
        // The digits themselves must round-trip, not just our own reader.
        using var document = JsonDocument.Parse(SaveFiles.DecodeWithNrbf(File.ReadAllBytes(SaveFiles.PathIn(t))));
        var raw = document.RootElement.GetProperty("machineGunStats").GetProperty("cooldownTime").GetRawText();
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(float.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Fields_missing_from_the_file_keep_their_erased_values()
    {
        using var t = new TestWorld().WithEmptyScene();
        File.WriteAllBytes(SaveFiles.PathIn(t), SaveFiles.Envelope("{\"money\":77}"));

        var data = SaveFiles.Load(t, d =>
        {
            d.useSaveSystem = true;
            d.money = 5;
            d.troopsLevel = 9;
            d.missileStats.damage = 12;
        });

        Assert.Equal(77, data.money);
        data.money = 0;
        SaveFiles.AssertErased(data);
        Assert.True(data.useSaveSystem);
        // A partial file still loads what it holds, but it is reported: a member the game writes is missing.
        Assert.Contains(t.LogSink.Messages(LogLevel.Warning), m => m.Contains("\"troopStats\" is missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Members_that_name_no_field_are_ignored_at_every_depth()
    {
        using var t = new TestWorld().WithEmptyScene();
        File.WriteAllBytes(SaveFiles.PathIn(t), SaveFiles.Envelope(
            "{\"gold\":9,\"money\":5,\"troopStats\":{\"extra\":{\"a\":[1,\"b\"]},\"numberOfUnits\":4,\"unitStats\":{\"hp\":30,\"armour\":null}},\"Money\":8}"));

        var data = SaveFiles.Load(t);

        Assert.Equal(5, data.money);
        Assert.Equal(4, data.troopStats.numberOfUnits);
        Assert.Equal(30, data.troopStats.unitStats.hp);
        Assert.Equal(0, data.troopStats.unitStats.damage);
        var warning = Assert.Single(t.LogSink.Messages(LogLevel.Warning), m => m.StartsWith("Error doing LoadData: ", StringComparison.Ordinal));
        foreach (var unknown in new[] { "\"gold\"", "\"Money\"", "\"troopStats.extra\"", "\"troopStats.unitStats.armour\"" })
            Assert.Contains(unknown + " names no field", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Second_save_replaces_the_file_and_keeps_the_first_as_backup()
    {
        using var t = new TestWorld().WithEmptyScene();
        var path = SaveFiles.PathIn(t);
        var data = SaveFiles.Load(t);
        SaveFiles.FillDistinct(data);
        data.money = 100;
        data.SaveData();
        Assert.False(File.Exists(path + ".bak"));
        var firstFile = File.ReadAllBytes(path);

        data.money = 40;
        data.SaveData();

        var file = File.ReadAllBytes(path);
        using (var document = JsonDocument.Parse(SaveFiles.DecodeWithNrbf(file)))
            Assert.Equal(40, document.RootElement.GetProperty("money").GetInt32());
        Assert.Equal(firstFile, File.ReadAllBytes(path + ".bak"));
        Assert.Equal(new[] { "SaveData.data", "SaveData.data.bak" }, Directory.GetFiles(t.DataDirectory).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void DeleteData_erases_and_removes_the_file_and_its_backup()
    {
        using var t = new TestWorld().WithEmptyScene();
        var data = SaveFiles.Load(t);
        SaveFiles.FillDistinct(data);
        data.SaveData();
        data.SaveData();

        data.DeleteData();

        Assert.False(data.HasSavedData());
        SaveFiles.AssertErased(data);
        Assert.True(data.useSaveSystem);
        Assert.Empty(Directory.GetFiles(t.DataDirectory));
        SaveFiles.AssertErased(SaveFiles.Load(t));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_value_json_cannot_hold_is_logged_and_the_good_file_is_left_whole(float value)
    {
        using var t = new TestWorld().WithEmptyScene();
        var data = SaveFiles.Load(t);
        data.money = 60;
        data.SaveData();
        var before = File.ReadAllBytes(SaveFiles.PathIn(t));

        data.money = 70;
        data.machineGunStats.overheatTime = value;
        data.SaveData();

        Assert.Equal(before, File.ReadAllBytes(SaveFiles.PathIn(t)));
        var error = Assert.Single(t.LogSink.Messages(LogLevel.Error));
        Assert.StartsWith("Error doing SaveData: ", error, StringComparison.Ordinal);
        Assert.Contains("overheatTime", error, StringComparison.Ordinal);
        Assert.Equal(60, SaveFiles.Load(t).money);
    }

    [Fact]
    public void A_failed_write_is_logged_instead_of_thrown()
    {
        using var t = new TestWorld().WithEmptyScene();
        var data = SaveFiles.Load(t);
        Directory.CreateDirectory(SaveFiles.PathIn(t)); // something that is not a file holds the name

        data.SaveData();

        Assert.StartsWith("Error doing SaveData: ", Assert.Single(t.LogSink.Messages(LogLevel.Error)), StringComparison.Ordinal);
    }

    [Fact]
    public void Erase_resets_progression_but_keeps_useSaveSystem()
    {
        using var t = new TestWorld().WithEmptyScene();
        var data = SaveFiles.Load(t);
        SaveFiles.FillDistinct(data);

        data.Erase();

        SaveFiles.AssertErased(data);
        Assert.True(data.useSaveSystem);
    }

    private static void CollectMemberNames(JsonElement element, string prefix, List<string> names)
    {
        foreach (var member in element.EnumerateObject())
        {
            var name = prefix + member.Name;
            names.Add(name);
            if (member.Value.ValueKind == JsonValueKind.Object)
                CollectMemberNames(member.Value, name + ".", names);
        }
    }
}
