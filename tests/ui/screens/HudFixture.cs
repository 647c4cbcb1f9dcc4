using System.Numerics;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Assets;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Scenes.Ui;
using TopCover.Tests.Support;
using TopCover.Ui;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Tests.Ui.Screens;

/// <summary>
/// A battle scene around the HUD: the level controller on a chosen real level, a battle manager over five path
/// points 10 m apart on a chosen terrain, a fire control of a chosen control type that only holds its timers
/// (it is switched off, so it neither fires nor hears the HUD), and the screen flow with the HUD built as the
/// game builds it. The HUD comes up with the battle: at once on level 1, with <see cref="StartBattle"/> after.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    public const float MachineGunOverheatTime = 2f;
    public const float MachineGunCooldownTime = 4f;
    public const float MissileCooldownTime = 5f;
    public const float TimeToShootMissile = 0.5f;

    private readonly List<string> raised = [];

    public HudFixture(int realLevel = 2, LevelManager.TerrainType terrain = LevelManager.TerrainType.Desert, ShootController.ControlType controlType = ShootController.ControlType.Classic, UiWords? words = null)
    {
        Test = new TestWorld().WithEmptyScene();
        var world = Test.World;
        Test.Preferences.SetInt(GameLevelsController.PLAYERPREFS_REAL_LEVEL_INDEX, realLevel);
        var levels = new[] { DataAsset.Create<GameLevelData>("Level 1", world), DataAsset.Create<GameLevelData>("Level 2", world) };
        Levels = new SceneObject("GameLevelsController").AddComponent<GameLevelsController>(controller =>
        {
            controller.gameLevels = levels;
            controller.loadOnAwake = false;
        });

        SaveData = DataAsset.Create<SaveData>("SaveData", world);
        SaveData.troopStats = new TroopStats { numberOfUnits = 0, unitStats = new UnitStats { hp = 10 } };
        SaveData.machineGunStats = new MachineGunStats { fireRate = 2f, damage = 1, overheatTime = MachineGunOverheatTime, cooldownTime = MachineGunCooldownTime };
        SaveData.missileStats = new MissileStats { damage = 10, cooldownTime = MissileCooldownTime };
        SaveData.SaveData();
        var prizes = DataAsset.Create<LevelPrizes>("LevelPrizes", world, p => p.prizes = [100, 200]);
        var starting = DataAsset.Create<StartingStats>("StartingStats", world);
        for (var i = 0; i < 5; i++)
            PathPoints.Add(Point("Path Point " + i, PathPoint(i)));
        Manager = new SceneObject("LevelManager").AddComponent<LevelManager>(manager =>
        {
            manager.saveData = SaveData;
            manager.startingStats = starting;
            manager.levelPrizes = prizes;
            manager.terrainType = terrain;
            manager.allyPathPoints = PathPoints;
        });
        Shooter = new SceneObject("ShootController").AddComponent<ShootController>(s =>
        {
            s.controlType = controlType;
            s.timeToShootMissile = TimeToShootMissile;
        });
        Shooter.Enabled = false;

        var root = new SceneObject("UI");
        Canvas = root.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1280f, 720f));
        Screens = root.AddComponent<UIController>();
        Hud = HudUi.Build(Canvas, Screens, words);
        Screens.gameplayScreen = Hud;

        GameplayScreen.onMachineGunPress += OnMachineGunPress;
        GameplayScreen.onMachineGunReleased += OnMachineGunReleased;
        GameplayScreen.onMissilePress += OnMissilePress;
        GameplayScreen.onX1Click += OnX1;
        GameplayScreen.onX2Click += OnX2;
        GameplayScreen.onIRtoggle += OnIR;
    }

    public TestWorld Test { get; }

    public GameLevelsController Levels { get; }

    public SaveData SaveData { get; }

    public List<SceneObject> PathPoints { get; } = [];

    public LevelManager Manager { get; }

    public ShootController Shooter { get; }

    public Canvas Canvas { get; }

    public UIController Screens { get; }

    public GameplayScreen Hud { get; }

    /// <summary>The HUD's class-wide events raised since the last <see cref="TakeRaised"/>, in order.</summary>
    public string TakeRaised()
    {
        var text = string.Join(" ", raised);
        raised.Clear();
        return text;
    }

    public static Vector3 PathPoint(int index) => new(0f, 0f, -10f * index);

    /// <summary>Runs the first frame and, off the first level, leaves the upgrades screen as its play button does.</summary>
    public void StartBattle()
    {
        Test.Step();
        if (Levels.RealLevel != 1)
            UpgradesScreen.RaiseUpgradesDone();
    }

    /// <summary>A living ally at <paramref name="at"/>, known to the battle manager; it does not run.</summary>
    public UnitPrefab Ally(Vector3 at) => Soldier("Ally", at, UnitPrefab.AllyOrEnemy.Ally, Manager.allyUnits);

    public UnitPrefab Enemy(Vector3 at) => Soldier("Enemy", at, UnitPrefab.AllyOrEnemy.Enemy, Manager.enemyUnits);

    public void Dispose()
    {
        GameplayScreen.onMachineGunPress -= OnMachineGunPress;
        GameplayScreen.onMachineGunReleased -= OnMachineGunReleased;
        GameplayScreen.onMissilePress -= OnMissilePress;
        GameplayScreen.onX1Click -= OnX1;
        GameplayScreen.onX2Click -= OnX2;
        GameplayScreen.onIRtoggle -= OnIR;
        Test.Dispose();
    }

    private static SceneObject Point(string name, Vector3 at)
    {
        var point = new SceneObject(name);
        point.Transform.Position = at;
        return point;
    }

    private static UnitPrefab Soldier(string name, Vector3 at, UnitPrefab.AllyOrEnemy side, List<UnitPrefab> list)
    {
        var body = new SceneObject(name);
        body.SetActive(false);
        body.Transform.Position = at;
        var unit = body.AddComponent<UnitPrefab>(u => u.allyOrEnemy = side);
        list.Add(unit);
        return unit;
    }

    private void OnMachineGunPress() => raised.Add("mg-press");

    private void OnMachineGunReleased() => raised.Add("mg-release");

    private void OnMissilePress() => raised.Add("missile-press");

    private void OnX1() => raised.Add("x1");

    private void OnX2() => raised.Add("x2");

    private void OnIR(bool on) => raised.Add(on ? "ir-on" : "ir-off");
}
