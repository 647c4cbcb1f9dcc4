namespace TopCover.Economy;

/// <summary>
/// What a saved record is checked against when it is loaded: the top level of each upgrade track, and the new
/// player's values that replace a record the game cannot play with.
/// </summary>
public sealed class SaveDataRules
{
    public SaveDataRules(StartingStats? startingStats, UpgradeSystem? upgradeSystem)
    {
        StartingStats = startingStats;
        TroopsTop = upgradeSystem != null ? upgradeSystem.troopsUpgrades.Count + 1 : int.MaxValue;
        MachineGunTop = upgradeSystem != null ? upgradeSystem.machineGunUpgrades.Count + 1 : int.MaxValue;
        MissileTop = upgradeSystem != null ? upgradeSystem.missileUpgrades.Count + 1 : int.MaxValue;
    }

    /// <summary>No upgrade tables and no new player: only the values no game can play with are refused.</summary>
    public static SaveDataRules None { get; } = new(null, null);

    /// <summary>The new player's values, or null when there are none to mend a record with.</summary>
    public StartingStats? StartingStats { get; }

    public int TroopsTop { get; }

    public int MachineGunTop { get; }

    public int MissileTop { get; }
}
