using System.Numerics;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Ads;
using TopCover.Platform.Assets;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Scenes.Ui;
using TopCover.Services;
using TopCover.Tests.Services.Ads;
using TopCover.Tests.Support;
using TopCover.Ui;

namespace TopCover.Tests.Economy.Screens;

/// <summary>
/// A level scene reduced to what the upgrades screen talks to: the level progression over a sequence of
/// terrains, the screen flow, a battle manager over a saved record written before the scene loads, the ad
/// controller over a scripted network, and the screen built by its builder inside a panel of a 1280 × 720 canvas.
/// </summary>
public sealed class UpgradesScreenFixture : IDisposable
{
    public const string RewardedId = "reward-unit";

    public UpgradesScreenFixture(LevelManager.TerrainType[]? terrains = null, int levelIndex = 1, int realLevel = 2, LevelManager.TerrainType? battleTerrain = null)
    {
        Test = new TestWorld();
        var world = Test.World;
        Sdk = new ScriptedAdSdk(world);
        world.SetService<IAdMediationSdk>(Sdk);
        terrains ??= [LevelManager.TerrainType.Forest, LevelManager.TerrainType.Forest, LevelManager.TerrainType.Desert];
        Levels = new GameLevelData[terrains.Length];
        for (var i = 0; i < terrains.Length; i++)
        {
            var terrain = terrains[i];
            Levels[i] = DataAsset.Create<GameLevelData>("Level " + (i + 1), world, level => level.terrainType = terrain);
        }
        BattleTerrain = battleTerrain ?? terrains[levelIndex];
        Upgrades = DataAsset.Create<UpgradeSystem>("UpgradeSystem", world);
        Prizes = DataAsset.Create<LevelPrizes>("LevelPrizes", world);
        StartingStats = DataAsset.Create<StartingStats>("StartingStats", world);
        SaveData = DataAsset.Create<SaveData>("SaveData", world);
        SaveData.troopStats.numberOfUnits = 2;
        Test.Preferences.SetInt(GameLevelsController.PLAYERPREFS_LEVEL_INDEX, levelIndex);
        Test.Preferences.SetInt(GameLevelsController.PLAYERPREFS_REAL_LEVEL_INDEX, realLevel);
        world.Scenes.Register(0, "Game", _ => BuildScene());
    }

    public TestWorld Test { get; }

    public ScriptedAdSdk Sdk { get; }

    public GameLevelData[] Levels { get; }

    public LevelManager.TerrainType BattleTerrain { get; }

    public UpgradeSystem Upgrades { get; }

    public LevelPrizes Prizes { get; }

    public StartingStats StartingStats { get; }

    public SaveData SaveData { get; }

    public Canvas Canvas { get; private set; } = null!;

    public UpgradesScreen Screen { get; private set; } = null!;

    /// <summary>Runs on the new scene's objects right after they are built, before the first frame.</summary>
    public Action<UpgradesScreenFixture>? AfterBuild { get; set; }

    /// <summary>Writes the saved record, loads the scene, shows the screen and runs the first frame, before which the screen starts.</summary>
    public UpgradesScreen Start()
    {
        SaveData.SaveData();
        Test.World.Scenes.Load(0);
        Screen.SceneObject.SetActive(true);
        Test.Step();
        return Screen;
    }

    /// <summary>The saved record as a fresh load of the save file reads it.</summary>
    public SaveData ReadSaveFile() => DataAsset.Create<SaveData>(SaveData.Name, Test.World);

    public UpgradeSystem.MachineGunUpgrade AddMachineGunStep(int price, MachineGunStats amounts = default)
    {
        var step = new UpgradeSystem.MachineGunUpgrade { price = price, machineGunStats = amounts };
        Upgrades.machineGunUpgrades.Add(step);
        return step;
    }

    public UpgradeSystem.MissileUpgrade AddMissileStep(int price, MissileStats amounts = default)
    {
        var step = new UpgradeSystem.MissileUpgrade { price = price, missileStats = amounts };
        Upgrades.missileUpgrades.Add(step);
        return step;
    }

    public UpgradeSystem.TroopsUpgrade AddTroopsStep(int price, TroopStats amounts = default)
    {
        var step = new UpgradeSystem.TroopsUpgrade { price = price, troopStats = amounts };
        Upgrades.troopsUpgrades.Add(step);
        return step;
    }

    /// <summary>Lets the network start, so its reward callback reaches the ad controller.</summary>
    public void StartNetwork() => Sdk.RaiseInitialized();

    public void RewardVideo() => Sdk.Raise("RewardedReceivedReward", RewardedId);

    public void Dispose()
    {
        UpgradesScreen.FREE_UPGRADE = false;
        ApplovinAdsController.OnRewardedVideoComplete = null;
        Test.Dispose();
    }

    private void BuildScene()
    {
        new SceneObject("Ads").AddComponent<ApplovinAdsController>(ads => ads.androidRewardedVideoId = RewardedId);
        new SceneObject("UI").AddComponent<UIController>();
        new SceneObject("Game Levels").AddComponent<GameLevelsController>(controller =>
        {
            controller.gameLevels = Levels;
            controller.loadOnAwake = false;
        });
        new SceneObject("Level Manager").AddComponent<LevelManager>(manager =>
        {
            manager.saveData = SaveData;
            manager.startingStats = StartingStats;
            manager.levelPrizes = Prizes;
            manager.terrainType = BattleTerrain;
            manager.allyPathPoints = [new SceneObject("Path End")];
        });
        var canvasObject = new SceneObject("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        // Like the game's screens, the panel takes the pointer and is hidden until the flow shows it.
        var panel = new SceneObject("Upgrades Screen");
        panel.Transform.SetParent(canvasObject.Transform, keepWorldPose: false);
        panel.AddComponent<RectTransform>(rect =>
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            rect.BlocksPointer = true;
        });
        panel.SetActive(false);
        Screen = UpgradesUi.Build(panel, Upgrades);
        AfterBuild?.Invoke(this);
    }
}
