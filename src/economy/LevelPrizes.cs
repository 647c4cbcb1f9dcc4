using TopCover.Platform.Assets;

namespace TopCover.Economy;

/// <summary>Money paid for winning a level; entry i belongs to the level at index i of the level sequence.</summary>
public sealed class LevelPrizes : DataAsset
{
    public List<int> prizes = [];
}
