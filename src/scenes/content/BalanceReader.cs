using TopCover.Economy;

namespace TopCover.Scenes.Content;

/// <summary>Reads the stat records of the balance files.</summary>
public static class BalanceReader
{
    public static UnitStats UnitStats(ContentNode node)
    {
        var stats = default(UnitStats);
        RecordReader.Read(node, writer => default(UnitStats).WriteJson(writer), element => stats.ApplyJson(element));
        return stats;
    }

    public static TroopStats TroopStats(ContentNode node)
    {
        var stats = default(TroopStats);
        RecordReader.Read(node, writer => default(TroopStats).WriteJson(writer), element => stats.ApplyJson(element));
        return stats;
    }

    public static BuildingStats BuildingStats(ContentNode node)
    {
        var stats = default(BuildingStats);
        RecordReader.Read(node, writer => default(BuildingStats).WriteJson(writer), element => stats.ApplyJson(element));
        return stats;
    }

    public static MachineGunStats MachineGunStats(ContentNode node)
    {
        var stats = default(MachineGunStats);
        RecordReader.Read(node, writer => default(MachineGunStats).WriteJson(writer), element => stats.ApplyJson(element));
        return stats;
    }

    public static MissileStats MissileStats(ContentNode node)
    {
        var stats = default(MissileStats);
        RecordReader.Read(node, writer => default(MissileStats).WriteJson(writer), element => stats.ApplyJson(element));
        return stats;
    }
}
