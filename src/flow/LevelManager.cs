using TopCover.Platform.Core;

namespace TopCover.Flow;

/// <summary>The battle manager of a level scene; its battle rules arrive with the battle simulation.</summary>
public class LevelManager : Component
{
    /// <summary>The ground a level is fought on; it chooses the look and the mission strip's icons.</summary>
    public enum TerrainType
    {
        None = 0,
        Forest = 1,
        Desert = 2,
        Snow = 3,
    }
}
