using TopCover.Platform.Assets;

namespace TopCover.Economy;

/// <summary>
/// One defence building type; a building copies these stats when it starts. The asset's name matters: the base
/// door is recognised by it.
/// </summary>
public sealed class Building : DataAsset
{
    public BuildingStats buildingStats;
}
