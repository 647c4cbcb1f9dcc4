/*
 * Tests the stat records on their own: clearing them, writing them as JSON and applying JSON to
 * them. The records are structs, so the tests rely on copies and boxes behaving as values.
 * LeafValues flattens a record by reflection for the clearing test, and Write turns a WriteJson
 * method into text, which the upgrade tests use as well.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using TopCover.Economy;

namespace TopCover.Tests.Economy;

public class StatRecordTests
{
    /// <summary>
    /// No field may be left at zero here, because the clearing test first checks that each number
    /// is non-zero. Otherwise a field that Clear forgot would pass unnoticed.
    /// </summary>
    public static TheoryData<object> FilledRecords() =>
    [
        new UnitStats { hp = 1, detectSight = 2f, range = 3f, fireRate = 4f, damage = 5, damageArea = 6f, movementSpeed = 7f, carryAmount = 8 },
        new TroopStats { numberOfUnits = 9, unitStats = new UnitStats { hp = 1, detectSight = 2f, range = 3f, fireRate = 4f, damage = 5, damageArea = 6f, movementSpeed = 7f, carryAmount = 8 } },
        new BuildingStats { hp = 1, destroyedDamage = 2, destroyedDamageArea = 3f, range = 4f, fireDamage = 5, fireDamageArea = 6f, fireRate = 7f },
        new MachineGunStats { fireRate = 1f, damage = 2, damageArea = 3f, overheatTime = 4f, cooldownTime = 5f },
        new MissileStats { damage = 1, damageArea = 2f, cooldownTime = 3f },
    ];

    [Theory]
    [MemberData(nameof(FilledRecords))]
    public void Clear_sets_every_field_to_zero_including_nested_records(object boxed)
    {
        // Every field, found by reflection, so a field added later without clearing fails here.
        Assert.All(LeafValues(boxed), value => Assert.NotEqual(0.0, value));

        // Invoking through reflection changes the boxed struct itself. A cast to the struct type
        // first would clear only a copy.
        boxed.GetType().GetMethod("Clear")!.Invoke(boxed, null);

        Assert.All(LeafValues(boxed), value => Assert.Equal(0.0, value));
        Assert.Equal(Activator.CreateInstance(boxed.GetType()), boxed);
    }

    [Fact]
    public void Building_stats_are_written_in_declaration_order_and_read_back()
    {
        var stats = new BuildingStats { hp = 500, destroyedDamage = 40, destroyedDamageArea = 6.5f, range = 22f, fireDamage = 8, fireDamageArea = 0.75f, fireRate = 0.1f };

        var text = Write(stats.WriteJson);

        Assert.Equal("{\"hp\":500,\"destroyedDamage\":40,\"destroyedDamageArea\":6.5,\"range\":22,\"fireDamage\":8,\"fireDamageArea\":0.75,\"fireRate\":0.1}", text);
        var read = default(BuildingStats);
        using var document = JsonDocument.Parse(text);
        read.ApplyJson(document.RootElement);
        Assert.Equal(stats, read);
    }

    /// <summary>
    /// Each object starts with a valid hp of 10, so applying members while still reading would
    /// leave hp at 10 instead of 1. The bad members are a string, a null, a fraction for an int,
    /// 2^32, which is too large for an int, and 1e39, which is beyond the float range. The last
    /// case has an array as its root.
    /// </summary>
    [Theory]
    [InlineData("{\"hp\":10,\"fireRate\":\"fast\"}")]
    [InlineData("{\"hp\":10,\"range\":null}")]
    [InlineData("{\"hp\":10,\"fireDamage\":2.5}")]
    [InlineData("{\"hp\":10,\"fireDamage\":4294967296}")]
    [InlineData("{\"hp\":10,\"fireRate\":1e39}")]
    [InlineData("[1]")]
    public void A_malformed_member_changes_nothing(string json)
    {
        var stats = new BuildingStats { hp = 1, range = 2f, fireDamage = 3, fireRate = 4f };
        // Assigning a struct copies it, so this keeps the values from before the call.
        var before = stats;
        using var document = JsonDocument.Parse(json);

        Assert.Throws<InvalidDataException>(() => stats.ApplyJson(document.RootElement));

        Assert.Equal(before, stats);
    }

    [Fact]
    public void Nested_records_are_applied_member_by_member()
    {
        var troop = new TroopStats { numberOfUnits = 3, unitStats = new UnitStats { hp = 20, range = 5f, carryAmount = 1 } };
        // Only the nested range is present. It goes from 5 to 7.5, while absent members at both
        // levels keep their values.
        using var document = JsonDocument.Parse("{\"unitStats\":{\"range\":7.5}}");

        troop.ApplyJson(document.RootElement);

        Assert.Equal(new TroopStats { numberOfUnits = 3, unitStats = new UnitStats { hp = 20, range = 7.5f, carryAmount = 1 } }, troop);
    }

    internal static string Write(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it has to be disposed, which flushes it, before the
        // stream is read.
        using (var writer = new Utf8JsonWriter(stream))
            write(writer);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Ints and floats both widen to double without loss, so one list can hold them. A field of any
    /// other type is taken for a nested record and searched in turn.
    /// </summary>
    private static List<double> LeafValues(object record)
    {
        var values = new List<double>();
        foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(record)!;
            if (value is int i)
                values.Add(i);
            else if (value is float f)
                values.Add(f);
            else
                values.AddRange(LeafValues(value));
        }
        return values;
    }
}
