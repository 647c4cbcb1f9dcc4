using System.Text.Json;
using TopCover.Economy;

namespace TopCover.Scenes.Content;

/// <summary>
/// Reads the stat records of the balance files and refuses numbers the game cannot play. Each record's ranges
/// are written once, here; a field left out counts as 0 and must be inside its range too. The ranges are
/// generous around the shipped values: they stop nonsense (a soldier without hit points, a truck of 100000
/// riflemen, a blast of 1e30 m), not designs.
/// </summary>
public static class BalanceReader
{
    /// <summary>A soldier's stats, the enemy's and the squad's starting ones.</summary>
    public static readonly StatRange[] UnitStatsRanges =
    [
        new("hp", 1, 1_000_000),
        new("detectSight", 0, 1000),
        new("range", 0, 1000),
        new("fireRate", 0, 60),
        new("damage", 0, 1_000_000),
        new("damageArea", 0, 100),
        new("movementSpeed", 0, 50),
        // Each carried soldier is a unit of its own; a few dozen is already a crowd.
        new("carryAmount", 0, 20),
    ];

    /// <summary>The squad: its size and its soldier's stats.</summary>
    public static readonly StatRange[] TroopStatsRanges =
    [
        new("numberOfUnits", 0, 200),
        .. Within("unitStats", UnitStatsRanges),
    ];

    public static readonly StatRange[] BuildingStatsRanges =
    [
        new("hp", 1, 1_000_000),
        new("destroyedDamage", 0, 1_000_000),
        new("destroyedDamageArea", 0, 100),
        new("range", 0, 1000),
        new("fireDamage", 0, 1_000_000),
        new("fireDamageArea", 0, 100),
        new("fireRate", 0, 60),
    ];

    // A gun that cannot fire or a lock that lasts no time is refused by the upgrade checks, with the track's story.
    public static readonly StatRange[] MachineGunStatsRanges =
    [
        new("fireRate", 0, 60),
        new("damage", 0, 1_000_000),
        new("damageArea", 0, 100),
        new("overheatTime", 0, 600),
        new("cooldownTime", 0, 600),
    ];

    public static readonly StatRange[] MissileStatsRanges =
    [
        new("damage", 0, 1_000_000),
        new("damageArea", 0, 100),
        new("cooldownTime", 0, 600),
    ];

    /// <summary>Money: a price, a prize, the starting money.</summary>
    public static readonly StatRange MoneyRange = new("money", 0, 100_000_000);

    /// <summary>Reads a record; with <paramref name="asStep"/> its numbers are an upgrade step's amounts, which may be negative.</summary>
    public static UnitStats UnitStats(ContentNode node, bool asStep = false)
    {
        var stats = default(UnitStats);
        Read(node, UnitStatsRanges, asStep, writer => default(UnitStats).WriteJson(writer), element => stats.ApplyJson(element));
        return stats;
    }

    public static TroopStats TroopStats(ContentNode node, bool asStep = false)
    {
        var stats = default(TroopStats);
        Read(node, TroopStatsRanges, asStep, writer => default(TroopStats).WriteJson(writer), element => stats.ApplyJson(element));
        return stats;
    }

    public static BuildingStats BuildingStats(ContentNode node)
    {
        var stats = default(BuildingStats);
        Read(node, BuildingStatsRanges, asStep: false, writer => default(BuildingStats).WriteJson(writer), element => stats.ApplyJson(element));
        return stats;
    }

    public static MachineGunStats MachineGunStats(ContentNode node, bool asStep = false)
    {
        var stats = default(MachineGunStats);
        Read(node, MachineGunStatsRanges, asStep, writer => default(MachineGunStats).WriteJson(writer), element => stats.ApplyJson(element));
        return stats;
    }

    public static MissileStats MissileStats(ContentNode node, bool asStep = false)
    {
        var stats = default(MissileStats);
        Read(node, MissileStatsRanges, asStep, writer => default(MissileStats).WriteJson(writer), element => stats.ApplyJson(element));
        return stats;
    }

    /// <summary>The range of <paramref name="field"/> in <paramref name="ranges"/>.</summary>
    public static StatRange RangeOf(StatRange[] ranges, string field)
    {
        foreach (var range in ranges)
        {
            if (range.Field == field)
                return range;
        }
        throw new ArgumentException($"No range is set for {field}.", nameof(field));
    }

    private static void Read(ContentNode node, StatRange[] ranges, bool asStep, Action<Utf8JsonWriter> writeBlank, Action<JsonElement> apply)
    {
        RecordReader.Read(node, writeBlank, element =>
        {
            foreach (var range in ranges)
                CheckRange(node, asStep ? range.AsStep() : range);
            apply(element);
        });
    }

    private static void CheckRange(ContentNode record, StatRange range)
    {
        var node = record;
        foreach (var name in range.Field.Split('.'))
        {
            if (!node.IsObject || !node.TryChild(name, out node))
            {
                if (!range.Contains(0))
                    throw new Platform.Content.ContentException(record.File, Join(record.Path, range.Field), $"is missing; it must be {range.Describe()}");
                return;
            }
        }
        // A value of the wrong kind is the record's own to refuse, with its own words.
        if (node.Element.ValueKind != JsonValueKind.Number || !node.Element.TryGetDouble(out var value))
            return;
        if (!double.IsFinite(value) || !range.Contains(value))
            throw node.Error($"must be {range.Describe()}, not {node.Element.GetRawText()}");
    }

    private static string Join(string path, string field) => path == "(file)" ? field : path + "." + field;

    private static StatRange[] Within(string prefix, StatRange[] ranges)
    {
        var result = new StatRange[ranges.Length];
        for (var i = 0; i < ranges.Length; i++)
            result[i] = ranges[i] with { Field = prefix + "." + ranges[i].Field };
        return result;
    }
}
