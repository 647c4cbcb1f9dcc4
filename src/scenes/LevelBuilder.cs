/*
 * Assembles one level as a single tree of scene objects and returns its root as a template. Build
 * makes the route points and start markers first, because the LevelManager and AllyUnitsSpawner it
 * adds afterwards are given references to those objects. Enemies and buildings come from the
 * templates in the content, while ground and scenery are made here through Looks. The private
 * helpers hang what they make or receive under the root, so positions in the level definition are
 * relative to it. Nothing is kept between builds except the content passed to the constructor.
 */
using System.Numerics;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Math;
using TopCover.Platform.Navigation;
using TopCover.Platform.Physics;
using TopCover.Scenes.Content;
using TopCover.Scenes.Templates;
using TopCover.Units;

namespace TopCover.Scenes;

/// <summary>
/// Turns a level definition into the level's content object: the battle manager with its routes, the slow
/// motion, the squad's spawner and starting points, the ground, the defenders and the scenery.
/// </summary>
public sealed class LevelBuilder(GameContent content)
{
    public SceneObject Build(LevelDefinition level)
    {
        var root = SceneObject.CreateTemplate(level.Name);
        root.AddComponent<LevelInfo>(info => info.definition = level);
        CameraRig.Build(root, level, content);
        AddTerrain(root, level);
        var mainPath = AddRoute(root, "Main Path", level.Path);
        var sidePaths = new List<LevelManager.Path>();
        var extraStarts = new List<SceneObject>();
        // Both lists grow in the same pass, so index i in each belongs to the same extra start.
        // Path numbers begin at 1 but start numbers at 2, since "Start 1" is the main one: i = 0
        // gives "Side Path 1" and "Start 2".
        for (var i = 0; i < level.ExtraStarts.Count; i++)
        {
            var extra = level.ExtraStarts[i];
            sidePaths.Add(new LevelManager.Path { pathPoints = AddRoute(root, $"Side Path {i + 1}", extra.Path) });
            extraStarts.Add(AddMarker(root, $"Start {i + 2}", extra.Start));
        }
        var start = AddMarker(root, "Start 1", level.Start);
        var balance = content.Balance;
        root.AddComponent<SlowMotion>(slowMotion =>
        {
            slowMotion.slowdownFactor = level.SlowdownFactor;
            slowMotion.slowdownLength = level.SlowdownLength;
        });
        // The effect hangs 3 units above the last point of the main path: a path ending at (10, 0,
        // 40) puts it at (10, 3, 40). An empty path throws here, so a level needs at least one
        // point.
        var winEffect = Looks.Effect(root, "Win Effect", level.Path[^1] + new Vector3(0f, 3f, 0f), "fireworks");
        root.AddComponent<LevelManager>(manager =>
        {
            manager.saveData = content.SaveData;
            manager.startingStats = balance.StartingStats;
            manager.levelPrizes = balance.LevelPrizes;
            manager.winVFX = winEffect;
            manager.terrainType = level.Terrain.Type;
            manager.allyPathPoints = mainPath;
            manager.otherPaths = sidePaths;
        });
        root.AddComponent<AllyUnitsSpawner>(spawner =>
        {
            spawner.allyUnitPrefab = content.Units.Ally;
            spawner.allyTroopsStartingPoint = start;
            spawner.otherStartingPoints = extraStarts;
            spawner.spawnRandom = level.SpawnRandom;
        });
        // Place re-parents the object it is given, so each entry needs an object of its own from
        // the content.
        foreach (var enemy in level.Enemies)
            Place(root, content.Units.BuildEnemy(enemy.Type).SceneObject, enemy);
        var buildings = new List<BuildingPrefab>(level.Buildings.Count);
        foreach (var building in level.Buildings)
        {
            var placed = content.Buildings.Build(building.Type);
            Place(root, placed.SceneObject, building);
            buildings.Add(placed);
        }
        foreach (var item in level.Scenery)
            AddScenery(root, item, level.Terrain.Type == LevelManager.TerrainType.Snow);
        // Only a level with the first level's gate gets the tutorial's helper.
        OnboardingTemplates.AddHelper(root, buildings);
        return root;
    }

    private static void AddTerrain(SceneObject root, LevelDefinition level)
    {
        var terrain = level.Terrain;
        // Shifts the ground by half its size, so that a height field starting at its corner is
        // centred on the level's origin: 200 by 300 puts the corner at (-100, 0, -150).
        var ground = Looks.Child(root, "Terrain", new Vector3(-terrain.SizeX / 2f, 0f, -terrain.SizeZ / 2f));
        ground.Layer = GameLayers.Ground;
        ground.AddComponent<TerrainCollider>().SetHeights(terrain.SamplesX, terrain.SamplesZ, terrain.Heights, terrain.SizeX, terrain.SizeZ);
        Looks.AddModel(ground, "terrain", Looks.Ground);
        // Any type other than desert or snow gets the forest's heat.
        Looks.AddInfrared(ground, terrain.Type switch
        {
            LevelManager.TerrainType.Desert => Looks.DesertGroundHeat,
            LevelManager.TerrainType.Snow => Looks.SnowGroundHeat,
            _ => Looks.ForestGroundHeat,
        });
    }

    /// <summary>
    /// The markers keep the order of the points, and their parent sits at zero, so each point's
    /// coordinates stay relative to the level root.
    /// </summary>
    private static List<SceneObject> AddRoute(SceneObject root, string name, Vector3[] points)
    {
        var route = Looks.Child(root, name, Vector3.Zero);
        var markers = new List<SceneObject>(points.Length);
        for (var i = 0; i < points.Length; i++)
            markers.Add(Looks.Child(route, $"Point {i + 1}", points[i]));
        return markers;
    }

    private static SceneObject AddMarker(SceneObject root, string name, LevelDefinition.Placement placement)
    {
        var marker = Looks.Child(root, name, placement.Position);
        marker.Transform.LocalRotation = Rotations.FromEuler(0f, placement.Facing, 0f);
        return marker;
    }

    private static void Place(SceneObject root, SceneObject placed, LevelDefinition.Placement placement)
    {
        // The object's earlier world pose is dropped, as the next two lines set one relative to
        // the root.
        placed.Transform.SetParent(root.Transform, keepWorldPose: false);
        placed.Transform.LocalPosition = placement.Position;
        placed.Transform.LocalRotation = Rotations.FromEuler(0f, placement.Facing, 0f);
    }

    private static void AddScenery(SceneObject root, LevelDefinition.SceneryItem item, bool frozen)
    {
        // An unlisted kind is not refused here; it gets the wooden look and heat.
        var (material, heat) = item.Kind switch
        {
            "tree" or "pine" => (Looks.Foliage, Looks.FoliageHeat),
            "rock" or "ruin" or "wall" => (Looks.Stone, Looks.StoneHeat),
            "sandbags" => (Looks.Sand, Looks.SandHeat),
            _ => (Looks.Wood, Looks.WoodHeat),
        };
        var prop = Looks.Child(root, item.Kind, item.Position, item.Kind, material);
        // Snow replaces only the heat; the visible material still follows the kind.
        Looks.AddInfrared(prop, frozen ? Looks.FrozenHeat : heat);
        prop.Layer = GameLayers.Scenery;
        prop.Transform.LocalRotation = Rotations.FromEuler(0f, item.Facing, 0f);
        prop.Transform.LocalScale = item.Size;
        // Sizes are carried by the scale, so the shapes are unit-sized around the prop's centre.
        prop.AddComponent<BoxCollider>(box =>
        {
            // Trees block only half their width and depth: a size of (4, 6, 4) gives a tree a box
            // of 2 by 6 by 2, but a rock the full 4 by 6 by 4.
            box.Size = item.Kind is "tree" or "pine" ? new Vector3(0.5f, 1f, 0.5f) : Vector3.One;
            // A unit-high box centred at 0.5 spans 0 to 1, so it stands on the prop's position at
            // any scale.
            box.Center = new Vector3(0f, 0.5f, 0f);
        });
        prop.AddComponent<NavigationObstacle>(obstacle =>
        {
            obstacle.Shape = NavigationObstacleShape.Box;
            // Repeats the collider's box; change both together, or units would path around a
            // different shape from the one that blocks them.
            obstacle.Size = item.Kind is "tree" or "pine" ? new Vector3(0.5f, 1f, 0.5f) : Vector3.One;
            obstacle.Center = new Vector3(0f, 0.5f, 0f);
        });
    }
}
