using TopCover.Platform.Navigation;
using TopCover.Units;

namespace TopCover.Scenes.Content;

/// <summary>
/// The ground outlines of a level's buildings and scenery, taken from the level as the level builder builds it,
/// and a navigation grid with them marked in, as soldiers will find it.
/// </summary>
internal sealed class LevelObstacles
{
    private LevelObstacles(NavigationSystem navigation, ObstacleFootprint[] buildings, ObstacleFootprint[] scenery)
    {
        Navigation = navigation;
        Buildings = buildings;
        Scenery = scenery;
    }

    /// <summary>Navigation over the level's ground with every building and piece of scenery in the way.</summary>
    public NavigationSystem Navigation { get; }

    /// <summary>The outline of each entry of the level's buildings, in the same order.</summary>
    public ObstacleFootprint[] Buildings { get; }

    /// <summary>The outline of each entry of the level's scenery, in the same order.</summary>
    public ObstacleFootprint[] Scenery { get; }

    public static LevelObstacles Build(LevelBuilder builder, LevelDefinition level)
    {
        // Soldiers block the way only once dead, so the level is built without them: far cheaper, and a carrier
        // that carries itself (reported on its own) cannot build its troops without end here.
        var root = builder.Build(WithoutEnemies(level));
        var terrain = level.Terrain;
        var navigation = new NavigationSystem { MaxSearchCellsPerFrame = int.MaxValue };
        navigation.SetArea(-terrain.SizeX / 2f, -terrain.SizeZ / 2f, terrain.SizeX / 2f, terrain.SizeZ / 2f);
        var all = new List<NavigationObstacle>();
        root.GetComponentsInChildren(all);
        foreach (var obstacle in all)
        {
            if (obstacle.Enabled)
                navigation.AddObstacle(obstacle);
        }

        // The builder places each building and each piece of scenery as a child of the level, in file order.
        var buildings = new List<ObstacleFootprint>(level.Buildings.Count);
        var scenery = new List<ObstacleFootprint>(level.Scenery.Count);
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var placed = children[i].SceneObject;
            var obstacle = placed.GetComponent<NavigationObstacle>();
            if (obstacle == null || !obstacle.Enabled)
                continue;
            (placed.GetComponent<BuildingPrefab>() != null ? buildings : scenery).Add(obstacle.MeasureFootprint());
        }
        if (buildings.Count != level.Buildings.Count || scenery.Count != level.Scenery.Count)
            throw new InvalidOperationException($"Level '{level.Name}' was built with {buildings.Count} buildings and {scenery.Count} pieces of scenery in the way, not {level.Buildings.Count} and {level.Scenery.Count}.");
        return new LevelObstacles(navigation, [.. buildings], [.. scenery]);
    }

    private static LevelDefinition WithoutEnemies(LevelDefinition level) => new()
    {
        Name = level.Name,
        File = level.File,
        Terrain = level.Terrain,
        Path = level.Path,
        Start = level.Start,
        ExtraStarts = level.ExtraStarts,
        SpawnRandom = level.SpawnRandom,
        Enemies = [],
        Buildings = level.Buildings,
        Scenery = level.Scenery,
        SlowdownFactor = level.SlowdownFactor,
        SlowdownLength = level.SlowdownLength,
        Camera = level.Camera,
    };
}
