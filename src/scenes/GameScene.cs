using TopCover.Flow;
using TopCover.Input;
using TopCover.Platform.Animation;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Navigation;
using TopCover.Platform.Physics;
using TopCover.Platform.Scenes;
using TopCover.Scenes.Content;
using TopCover.Scenes.Templates;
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
        content.Words = options.Words;
        TouchInput.Of(world);
        KeyInput.Of(world);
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
        // First of all, so the analytics SDK has started before the level controller reports the level start.
        if (scene.World.FindFirst<AnalyticsStartup>() == null)
            PlaceAnalytics(content);
        // The ad controller lives for the whole run; a later scene's copy would only stand down again.
        if (ApplovinAdsController.instance == null)
        {
            var settings = AdSettings.FromContent(content.Balance.Root);
            new SceneObject("Ads").AddComponent<ApplovinAdsController>(ads => settings.ApplyTo(ads));
        }
        // NOTE: made before the level's objects, so its every-frame call comes before the fire control's and a key
        // pulls or lets go of the trigger in the frame it went down or up.
        var shortcuts = new SceneObject("Shortcuts");
        var infrared = shortcuts.AddComponent<InfraredSwitch>(s => s.onAtBattleStart = options.StartInInfrared);
        shortcuts.AddComponent<KeyShortcuts>(k => k.infrared = infrared);
        shortcuts.AddComponent<StickAim>();
        if (options.SkipFirstUpgradesScreen && scene.World.FindFirst<Runs.UpgradesScreenSkip>() == null)
            PlaceUpgradesScreenSkip();
        new SceneObject("Vibration").AddComponent<MyTapTipController>();
        SoundObjects.BuildMusic();
        SoundObjects.BuildClicks();
        var screens = Ui.GameUi.Build(scene, content);
        var errorScreen = Ui.ContentErrorUi.Build(screens.Transform, content);
        content.RefusedLevel = null;
        if (options.DemonstrationCursor)
            Ui.CursorVideoUi.Build(scene);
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
            controller.onGameLevelLoad.Add(() => ChooseControlType(scene.World, content));
        });
    }

    // Once per run, like the SDK it stands for: the new-install check makes its setting, then the SDK starts.
    // NOTE: call-backs of a scene being built run after it, in component order, so the check finds its reference.
    private static void PlaceAnalytics(GameContent content)
    {
        var sdk = new SceneObject("AppMetrica");
        var check = sdk.AddComponent<AppMetricaNewUserCheck>(check => check.saveData = content.SaveData);
        check.appMetrica = sdk.AddComponent<AnalyticsStartup>();
        sdk.KeepAcrossLoads();
    }

    private static void PlaceUpgradesScreenSkip()
    {
        var skip = new SceneObject("Upgrades Screen Skip");
        skip.AddComponent<Runs.UpgradesScreenSkip>();
        skip.KeepAcrossLoads();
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

    // A host's settings panel may have changed the control type since the level's content was first made; the placed
    // copy takes it before its first frame, so the HUD and the camera start with it.
    private static void ChooseControlType(World world, GameContent content)
    {
        if (world.FindService<PlayerSettings>() is not { ControlTypeChosen: true } player)
            return;
        content.ControlType = player.ControlType;
        var shooter = world.FindFirst<ShootController>();
        if (shooter != null)
            shooter.controlType = player.ControlType;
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
