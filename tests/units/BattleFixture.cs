using System.Numerics;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Animation;
using TopCover.Platform.Assets;
using TopCover.Platform.Core;
using TopCover.Platform.Navigation;
using TopCover.Platform.Physics;
using TopCover.Platform.Rendering;
using TopCover.Platform.Ui;
using TopCover.Tests.Support;
using TopCover.Ui;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Tests.Units;

/// <summary>
/// A small battle scene: a level controller on a chosen real level, the screen flow, slow motion, a projectile
/// pool and a battle manager over a main path, with helpers that place soldiers. On any level but the first
/// the battle waits for <see cref="StartBattle"/>, so soldiers can be tested without one.
/// </summary>
internal sealed class BattleFixture : IDisposable
{
    public const float Frame = 1f / 64f;

    public BattleFixture(int realLevel = 2, int levelIndex = 0, Vector3[]? mainPath = null, float slowdownLength = 2f, Action<LevelManager>? setup = null, int seed = 12345, float bulletLiveTime = 1e6f, float bulletSpeed = 0f)
    {
        Test = new TestWorld(seed: seed).WithEmptyScene();
        var world = Test.World;
        Test.Preferences.SetInt(GameLevelsController.PLAYERPREFS_REAL_LEVEL_INDEX, realLevel);
        Test.Preferences.SetInt(GameLevelsController.PLAYERPREFS_LEVEL_INDEX, levelIndex);
        var levels = new GameLevelData[3];
        for (var i = 0; i < levels.Length; i++)
            levels[i] = DataAsset.Create<GameLevelData>("Level " + (i + 1), world);
        Levels = new SceneObject("GameLevelsController").AddComponent<GameLevelsController>(controller =>
        {
            controller.gameLevels = levels;
            controller.loadOnAwake = false;
        });
        Screens = new SceneObject("UIController").AddComponent<UIController>();
        SlowMotion = new SceneObject("SlowMotion").AddComponent<SlowMotion>(slow => slow.slowdownLength = slowdownLength);

        Bullet = BulletTemplate(bulletLiveTime, bulletSpeed);
        Pool = new SceneObject("AmmoPoolSystem").AddComponent<AmmoPoolSystem>(pool =>
            pool.pools.Add(new AmmoPoolSystem.AmmoPool { ammoPrefab = Bullet }));

        SaveData = DataAsset.Create<SaveData>("SaveData", world);
        SaveData.troopStats = new TroopStats { numberOfUnits = 0, unitStats = new UnitStats { hp = 10 } };
        SaveData.SaveData();
        Prizes = DataAsset.Create<LevelPrizes>("LevelPrizes", world, prizes => prizes.prizes = [100, 200, 300]);
        var starting = DataAsset.Create<StartingStats>("StartingStats", world);

        var pathPoints = new List<SceneObject>();
        foreach (var point in mainPath ?? [])
            pathPoints.Add(Point("Path Point", point));
        Manager = new SceneObject("LevelManager").AddComponent<LevelManager>(manager =>
        {
            manager.saveData = SaveData;
            manager.startingStats = starting;
            manager.levelPrizes = Prizes;
            manager.allyPathPoints = pathPoints;
            setup?.Invoke(manager);
        });
    }

    public TestWorld Test { get; }

    public World World => Test.World;

    public GameLevelsController Levels { get; }

    public UIController Screens { get; }

    public SlowMotion SlowMotion { get; }

    public AmmoPoolSystem Pool { get; }

    public AmmoPrefab Bullet { get; }

    public SaveData SaveData { get; }

    public LevelPrizes Prizes { get; }

    public LevelManager Manager { get; }

    /// <summary>Projectiles made by the pool so far; none returns in these tests, so this counts shots.</summary>
    public int Shots => Pool.Transform.ChildCount;

    public AmmoPrefab Shot(int index) => Pool.Transform.GetChild(index).SceneObject.GetComponent<AmmoPrefab>()!;

    public static SceneObject Point(string name, Vector3 at)
    {
        var point = new SceneObject(name);
        point.Transform.Position = at;
        return point;
    }

    /// <summary>An enemy soldier with its own stats asset; it copies them before its first frame.</summary>
    public UnitPrefab Enemy(Vector3 at, UnitStats stats, Action<UnitPrefab>? setup = null) =>
        Soldier("Enemy", at, UnitPrefab.AllyOrEnemy.Enemy, stats, setup);

    /// <summary>An ally soldier; it copies the saved troop stats before its first frame.</summary>
    public UnitPrefab Ally(Vector3 at, Action<UnitPrefab>? setup = null) =>
        Soldier("Ally", at, UnitPrefab.AllyOrEnemy.Ally, default, setup);

    /// <summary>A soldier that never thinks (its component is off), placed in a registry as a target.</summary>
    public UnitPrefab Target(Vector3 at, UnitPrefab.AllyOrEnemy side, bool register = true)
    {
        var target = Soldier("Target", at, side, default, unit => unit.Enabled = false);
        if (register)
            (side == UnitPrefab.AllyOrEnemy.Ally ? Manager.allyUnits : Manager.enemyUnits).Add(target);
        return target;
    }

    public UnitPrefab Soldier(string name, Vector3 at, UnitPrefab.AllyOrEnemy side, UnitStats stats, Action<UnitPrefab>? setup)
    {
        var body = new SceneObject(name);
        body.Transform.Position = at;
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(body.Transform, keepWorldPose: false);
        muzzle.Transform.LocalPosition = new Vector3(0f, 1f, 0.5f);
        var agent = body.AddComponent<NavigationAgent>();
        var asset = DataAsset.Create<Unit>(name + " Stats", World, unit => unit.unitStats = stats);
        return body.AddComponent<UnitPrefab>(unit =>
        {
            unit.allyOrEnemy = side;
            unit.unit = asset;
            unit.navMeshAgent = agent;
            unit.shootPoint = muzzle;
            unit.ammoPrefab = Bullet;
            setup?.Invoke(unit);
        });
    }

    /// <summary>A soldier template outside the scene, as the spawner and carriers copy them.</summary>
    public UnitPrefab SoldierTemplate(string name, UnitPrefab.AllyOrEnemy side, UnitStats stats = default)
    {
        var body = SceneObject.CreateTemplate(name);
        var agent = body.AddComponent<NavigationAgent>();
        var asset = DataAsset.Create<Unit>(name + " Stats", World, unit => unit.unitStats = stats);
        return body.AddComponent<UnitPrefab>(unit =>
        {
            unit.allyOrEnemy = side;
            unit.unit = asset;
            unit.navMeshAgent = agent;
            unit.shootPoint = body;
            unit.ammoPrefab = Bullet;
        });
    }

    /// <summary>An enemy building that never thinks (its component is off), with a muzzle above its base.</summary>
    public BuildingPrefab Building(Vector3 at, string assetName = "Tower", int fireDamage = 0, bool register = true)
    {
        var body = new SceneObject(assetName);
        body.Transform.Position = at;
        var muzzle = new SceneObject("Building Muzzle");
        muzzle.Transform.SetParent(body.Transform, keepWorldPose: false);
        muzzle.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        var asset = DataAsset.Create<Building>(assetName, World, building =>
            building.buildingStats = new BuildingStats { hp = 10, fireDamage = fireDamage, range = 5f, fireRate = 1f });
        var prefab = body.AddComponent<BuildingPrefab>(building =>
        {
            building.building = asset;
            building.shootPoint = muzzle;
            building.Enabled = false;
        });
        if (register)
            Manager.enemyBuildings.Add(prefab);
        return prefab;
    }

    /// <summary>A health bar with its fade states, as a child of <paramref name="owner"/>.</summary>
    public static HpbarUI HealthBar(SceneObject owner)
    {
        var bar = new SceneObject("Hp Bar");
        bar.Transform.SetParent(owner.Transform, keepWorldPose: false);
        var group = bar.AddComponent<CanvasGroup>();
        var fill = bar.AddComponent<Image>();
        var animation = bar.AddComponent<AnimationController>(controller => controller.Definition = BarAnimations());
        return bar.AddComponent<HpbarUI>(hpBar =>
        {
            hpBar.canvasGroup = group;
            hpBar.hp = fill;
            hpBar.anim = animation;
        });
    }

    /// <summary>"FadeIn" drives the group's alpha to 1 in a quarter second, "FadeOut" back to 0 in 0.55 s.</summary>
    public static AnimationControllerDefinition BarAnimations()
    {
        var definition = new AnimationControllerDefinition("Hp Bar");
        definition.AddState("Hidden", 0f);
        definition.AddState("FadeIn", 0.25f).AddTrack(CanvasGroup.AlphaProperty).AddKey(0f, 0f).AddKey(0.25f, 1f);
        definition.AddState("FadeOut", 0.55f).AddTrack(CanvasGroup.AlphaProperty).AddKey(0f, 1f).AddKey(0.55f, 0f);
        return definition;
    }

    /// <summary>Hit glow and wreck swap on <paramref name="owner"/>, over a renderer whose material is <paramref name="shared"/>.</summary>
    public static DestroyBehaviour Feedback(SceneObject owner, Material shared)
    {
        var renderer = owner.AddComponent<MeshRenderer>(mesh => mesh.SetSharedMaterials(shared));
        var solid = new SceneObject("Solid");
        solid.Transform.SetParent(owner.Transform, keepWorldPose: false);
        SceneObject Hidden(string name)
        {
            var part = new SceneObject(name);
            part.Transform.SetParent(owner.Transform, keepWorldPose: false);
            part.SetActive(false);
            return part;
        }
        var destroyed = Hidden("Destroyed");
        var destroyVfx = Hidden("Destroy VFX");
        var burnedVfx = Hidden("Burned VFX");
        return owner.AddComponent<DestroyBehaviour>(feedback =>
        {
            feedback.damageableRenderer = renderer;
            feedback.solidVersion = solid;
            feedback.destroyedVersion = destroyed;
            feedback.destroyVFX = destroyVfx;
            feedback.burnedVFX = burnedVfx;
        });
    }

    /// <summary>A first-level marker as a child of <paramref name="owner"/>.</summary>
    public static TargetUI Marker(SceneObject owner)
    {
        var marker = new SceneObject("Target Marker");
        marker.Transform.SetParent(owner.Transform, keepWorldPose: false);
        var group = marker.AddComponent<CanvasGroup>();
        return marker.AddComponent<TargetUI>(target => target.canvasGroup = group);
    }

    /// <summary>The controller contract of a soldier: the five triggers and the states played by name; it starts in "Entry".</summary>
    public static AnimationControllerDefinition SoldierAnimations()
    {
        var definition = new AnimationControllerDefinition("Soldier");
        definition.AddState("Entry", 1f, loop: true);
        foreach (var state in new[] { "Idle", "Walk", "Run", "Aim", "Shoot", "Death_1", "Death_2", "Victory", "Victory_1", "Victory_2" })
            definition.AddState(state, 1f, loop: true);
        foreach (var trigger in new[] { "Idle", "Run", "Aim" })
            definition.AddTransition(trigger, trigger);
        // No transition uses these two, so once set they stay set until reset.
        definition.AddTrigger("Walk").AddTrigger("Shoot");
        return definition;
    }

    /// <summary>Starts the battle as the upgrades screen's play button does.</summary>
    public void StartBattle() => UpgradesScreen.RaiseUpgradesDone();

    public void Step(float seconds = Frame) => Test.Step(seconds);

    public void StepFrames(int frames, float seconds = Frame) => Test.StepFrames(frames, seconds);

    public void Dispose() => Test.Dispose();

    // By default projectiles stand still and live long, so every shot stays in the pool's object for counting.
    private static AmmoPrefab BulletTemplate(float liveTime, float speed)
    {
        var body = SceneObject.CreateTemplate("Bullet");
        var visible = SceneObject.CreateTemplate("Body");
        visible.Transform.SetParent(body.Transform);
        var flash = SceneObject.CreateTemplate("Flash");
        flash.Transform.SetParent(body.Transform);
        var hit = SceneObject.CreateTemplate("Hit");
        hit.Transform.SetParent(body.Transform);
        var collider = body.AddComponent<SphereCollider>();
        return body.AddComponent<AmmoPrefab>(ammo =>
        {
            ammo.ammoObj = visible;
            ammo.ammoCollider = collider;
            ammo.muzzleFlashVFX = flash;
            ammo.hitVFX = hit;
            ammo.speed = speed;
            ammo.liveTime = liveTime;
        });
    }
}
