using TopCover.Platform.Assets;

namespace TopCover.Economy;

/// <summary>The progression of a new player, copied into the saved record when there is no save file.</summary>
public sealed class StartingStats : DataAsset
{
    public int startingMoney;
    public TroopStats startingTroopStats;
    public MachineGunStats startingMachineGunStats;
    public MissileStats startingMissileStats;
}
