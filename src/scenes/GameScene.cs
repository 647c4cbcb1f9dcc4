using TopCover.Flow;
using TopCover.Platform.Animation;
using TopCover.Platform.Audio;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Navigation;
using TopCover.Platform.Physics;
using TopCover.Platform.Scenes;
using TopCover.Scenes.Content;
using TopCover.Services;
using TopCover.Ui;
using TopCover.Weapons;

namespace TopCover.Scenes;

/// <summary>
/// Assembles the game scene, build index 0: the level progression controller (which places the current
/// level's content), the screen flow, and the projectile pools. Every level attempt loads it afresh.
/// </summary>
public static class GameScene
{
    public const int BuildIndex = 0;
    public const string SceneName = "Game";

    /// <summary>Registers the game scene and the level content with the world; call once per run.</summary>
    public static GameContent Install(World world, GameSceneOptions options)
    {
        options.Check?.ThrowIfGameBroken();
        var content = GameContent.Load(world, options.ContentRoot);
        content.ControlType = options.ControlType;
        content.Check = options.Check;
        content.LevelNumber = options.LevelNumber;
        TouchInput.Of(world);
        GameLayers.Configure(PhysicsWorld.Install(world));
        AnimationSystem.For(world);
        NavigationSystem.For(world);
        world.Content.RegisterFolder(GameLevelData.ContentPrefix, GameBalance.LevelsFolder, ".json", (name, _) =>
        {
            var levelName = name[GameLevelData.ContentPrefix.Length..];
            // A refused level places nothing; its screen says why once the level has loaded.
            return content.ProblemsOf(levelName).Count > 0 ? SceneObject.CreateTemplate(name) : content.Levels.Build(content.Level(levelName));
        });
        world.Scenes.Register(BuildIndex, SceneName, scene => Build(scene, content, options));
        return content;
    }

    /// <summary>Makes a level built in code (a test field) loadable by its name, like a level file.</summary>
    public static void AddLevel(World world, GameContent content, LevelDefinition level)
    {
        content.AddLevel(level);
        world.Content.Register(GameLevelData.ContentPrefix + level.Name, () => content.Levels.Build(level));
    }

    private static void Build(Scene scene, GameContent content, GameSceneOptions options)
    {
        // The ad controller lives for the whole run; a later scene's copy would only stand down again.
        if (ApplovinAdsController.instance == null)
        {
            var settings = AdSettings.FromContent(content.Balance.Root);
            new SceneObject("Ads").AddComponent<ApplovinAdsController>(ads => settings.ApplyTo(ads));
        }
        new SceneObject("Vibration").AddComponent<MyTapTipController>();
        var music = new SceneObject("Music");
        music.AddComponent<AudioSource>(source =>
        {
            source.clip = "music";
            source.loop = true;
        });
        music.AddComponent<MusicController>();
        var screens = Ui.GameUi.Build(scene, content);
        var errorScreen = Ui.ContentErrorUi.Build(screens.Transform, content);
        content.RefusedLevel = null;
        var pools = new SceneObject("Ammo Pools");
        pools.AddComponent<AmmoPoolSystem>(system =>
        {
            foreach (var template in content.Ammo.Values)
                system.pools.Add(new AmmoPoolSystem.AmmoPool { ammoPrefab = template });
        });
        new SceneObject("Game Levels").AddComponent<GameLevelsController>(controller =>
        {
            controller.gameLevels = options.Levels ?? content.Balance.Levels;
            if (content.LevelNumber is { } number)
            {
                controller.forceLevelIndex = true;
                controller.desiredLevelIndex = number - 1;
            }
            controller.onGameLevelLoad.Add(() => PrepareLevel(scene.World));
            controller.onGameLevelLoad.Add(() => RefuseBrokenLevel(content, errorScreen));
        });
    }

    private static void RefuseBrokenLevel(GameContent content, Ui.ContentErrorScreen errorScreen)
    {
        var levels = GameLevelsController.Instance;
        if (levels == null || levels.GameLevels.Length == 0)
            return;
        var level = levels.GameLevels[levels.CurrentGameLevelIndex];
        var problems = content.ProblemsOf(level.Name);
        if (problems.Count == 0)
            return;
        content.RefusedLevel = problems;
        foreach (var problem in problems)
            Platform.Diagnostics.Log.Error($"Level {levels.RealLevel} cannot be played: {problem}");
        errorScreen.Show(problems);
    }

    // The ground of the placed level becomes the ground of navigation.
    private static void PrepareLevel(World world)
    {
        var terrain = world.FindFirst<TerrainCollider>();
        var navigation = NavigationSystem.For(world);
        if (terrain == null)
            return;
        navigation.GroundHeight = terrain.HeightAt;
        var origin = terrain.Transform.Position;
        navigation.SetArea(origin.X, origin.Z, origin.X + terrain.SizeX, origin.Z + terrain.SizeZ);
    }
}
