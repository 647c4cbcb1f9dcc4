using TopCover.Platform.Assets;

namespace TopCover.Economy;

/// <summary>One enemy soldier type; an enemy soldier copies these stats when it starts.</summary>
public sealed class Unit : DataAsset
{
    public UnitStats unitStats;
}
