using TopCover.Economy;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Math;
using TopCover.Ui;
using TopCover.Units;

namespace TopCover.Flow;

/// <summary>
/// The battle manager of one level: owns the paths and the registries of living soldiers and standing
/// buildings, starts the battle, and decides victory and defeat.
/// </summary>
public class LevelManager : Component
{
    /// <summary>Extra seconds between the end of the victory slow-down and the win screen.</summary>
    public const float WinScreenExtraDelay = 0.15f;

    public static readonly string[] BaseDoorNames = ["Base Door", "Base Door 1", "Base Door Onboarding"];

    /// <summary>The ground a level is fought on; it chooses the look and the mission strip's icons.</summary>
    public enum TerrainType
    {
        None = 0,
        Forest = 1,
        Desert = 2,
        Snow = 3,
    }

    public static LevelManager? instance;

    public static event Action? onOnboardingStart;
    public static event Action? onGameplayStart;
    public static event Action? onGameplayDefeat;
    public static event Action? onGameplayVictory;
    public static event Action? onWinScreenShown;

    public SaveData saveData = null!;
    public StartingStats startingStats = null!;
    public LevelPrizes levelPrizes = null!;
    public SceneObject? winVFX;
    public TerrainType terrainType;
    public List<SceneObject> allyPathPoints = [];
    public List<Path> otherPaths = [];
    public List<UnitPrefab> allyUnits = [];
    public List<UnitPrefab> enemyUnits = [];
    public List<BuildingPrefab> enemyBuildings = [];

    private int farthestPathPoint;
    private int levelPrize;
    private Path mainPath = null!;
    private SlowMotion? slowMotion;
    private RegistrySnapshot? allySnapshot;
    private RegistrySnapshot? enemySnapshot;
    private BuildingSnapshot? buildingSnapshot;

    /// <summary>The highest path index any ally reached; raising it runs the win check.</summary>
    public int FarthestPathPoint
    {
        get => farthestPathPoint;
        set
        {
            if (value <= farthestPathPoint)
                return;
            farthestPathPoint = value;
            CheckWin();
        }
    }

    public int LevelPrize => levelPrize;

    public Path MainPath => mainPath;

    /// <summary>This battle's snapshot of <see cref="allyUnits"/>, shared by the searches of one frame.</summary>
    internal RegistrySnapshot AllySnapshot => allySnapshot ??= new RegistrySnapshot();

    /// <summary>This battle's snapshot of <see cref="enemyUnits"/>.</summary>
    internal RegistrySnapshot EnemySnapshot => enemySnapshot ??= new RegistrySnapshot();

    /// <summary>This battle's snapshot of <see cref="enemyBuildings"/>.</summary>
    internal BuildingSnapshot BuildingSnapshot => buildingSnapshot ??= new BuildingSnapshot();

    protected override void OnCreated()
    {
        instance = this;
        // A copy of a running manager would share the original's snapshots; this battle gets its own.
        allySnapshot = null;
        enemySnapshot = null;
        buildingSnapshot = null;
        mainPath = new Path { pathPoints = allyPathPoints };
        slowMotion = World.FindFirst<SlowMotion>();
        if (winVFX != null)
            winVFX.SetActive(false);
    }

    protected override void OnEnabled()
    {
        UpgradesScreen.onUpgradesDone += StartGameplay;
        UnitPrefab.onUnitKilled += OnUnitKilled;
        BuildingPrefab.onBuildingDestroyed += OnBuildingDestroyed;
    }

    protected override void OnDisabled()
    {
        UpgradesScreen.onUpgradesDone -= StartGameplay;
        UnitPrefab.onUnitKilled -= OnUnitKilled;
        BuildingPrefab.onBuildingDestroyed -= OnBuildingDestroyed;
    }

    protected override void OnStart()
    {
        HandleSaveData();
        if (GameLevelsController.Instance!.IsTutorial)
            StartOnboarding();
        else
            UIController.instance!.ShowScreen(UIController.CurrentScreen.Upgrades);
    }

    /// <summary>Whether a building counts for the battle: it can fire, or it is the base door.</summary>
    public static bool CountsForBattle(BuildingPrefab building)
    {
        var asset = building.building;
        return asset.buildingStats.fireDamage > 0 || Array.IndexOf(BaseDoorNames, asset.Name) >= 0;
    }

    private void HandleSaveData()
    {
        if (saveData.HasSavedData())
            return;
        saveData.Erase();
        saveData.money = startingStats.startingMoney;
        saveData.troopStats = startingStats.startingTroopStats;
        saveData.machineGunStats = startingStats.startingMachineGunStats;
        saveData.missileStats = startingStats.startingMissileStats;
        saveData.SaveData();
    }

    private void StartOnboarding()
    {
        onOnboardingStart?.Invoke();
        StartGameplay();
    }

    private void StartGameplay()
    {
        enemyUnits = [];
        foreach (var unit in World.FindAll<UnitPrefab>())
        {
            if (unit.allyOrEnemy == UnitPrefab.AllyOrEnemy.Enemy)
                enemyUnits.Add(unit);
        }
        enemyBuildings = [];
        foreach (var building in World.FindAll<BuildingPrefab>())
        {
            if (CountsForBattle(building))
                enemyBuildings.Add(building);
        }
        onGameplayStart?.Invoke();
    }

    private void OnUnitKilled(UnitPrefab unitPrefab)
    {
        if (unitPrefab.allyOrEnemy == UnitPrefab.AllyOrEnemy.Enemy)
            enemyUnits.Remove(unitPrefab);
        else if (unitPrefab.allyOrEnemy == UnitPrefab.AllyOrEnemy.Ally)
            allyUnits.Remove(unitPrefab);
        CheckDefeat();
    }

    private void OnBuildingDestroyed(BuildingPrefab buildingPrefab) => enemyBuildings.Remove(buildingPrefab);

    // No once-only guard: every death after the last ally's repeats the whole defeat.
    private void CheckDefeat()
    {
        if (allyUnits.Count > 0)
            return;
        UIController.instance!.ShowScreen(UIController.CurrentScreen.Lose);
        GameLevelsController.Instance!.LoseGameLevel();
        foreach (var enemy in enemyUnits.ToArray())
            enemy.Victory();
        onGameplayDefeat?.Invoke();
        UpgradesScreen.FREE_UPGRADE = true;
    }

    // No once-only guard: a side path longer than the main path can win (and pay) again.
    private void CheckWin()
    {
        if (farthestPathPoint < allyPathPoints.Count)
            return;
        levelPrize = PrizeOf(GameLevelsController.Instance!.CurrentGameLevelIndex);
        // Saturated: a rich player's money must not wrap round to a debt.
        saveData.money = SaturatingMath.Add(saveData.money, levelPrize);
        saveData.SaveData();
        foreach (var ally in allyUnits.ToArray())
            ally.Victory();
        foreach (var enemy in enemyUnits.ToArray())
            enemy.Stop();
        foreach (var building in enemyBuildings.ToArray())
            building.Stop();
        onGameplayVictory?.Invoke();
        CallLater(nameof(ShowWinScreen), (slowMotion != null ? slowMotion.slowdownLength : 0f) + WinScreenExtraDelay);
    }

    // A prize table shorter than the level sequence must not leave a won battle without its win screen.
    private int PrizeOf(int levelIndex)
    {
        var prizes = levelPrizes.prizes;
        if (levelIndex >= 0 && levelIndex < prizes.Count)
            return prizes[levelIndex];
        Log.Error($"LevelPrizes '{levelPrizes.Name}' has no prize for level index {levelIndex}; paying 0.");
        return 0;
    }

    private void ShowWinScreen()
    {
        UIController.instance!.ShowScreen(UIController.CurrentScreen.Win);
        GameLevelsController.Instance!.CompleteGameLevel();
        onWinScreenShown?.Invoke();
    }

    /// <summary>A walkable path. One object is shared by the soldiers that walk it, so its index is the group's progress.</summary>
    public class Path
    {
        public List<SceneObject> pathPoints = [];
        public int currentPathPoint;
    }
}
