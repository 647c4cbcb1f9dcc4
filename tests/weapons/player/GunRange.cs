using System.Numerics;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Assets;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Physics;
using TopCover.Platform.Rendering;
using TopCover.Scenes;
using TopCover.Tests.Support;
using TopCover.Ui;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Tests.Weapons.Player;

/// <summary>
/// The player's side of a battle scene: the gun camera rig (rig, zoom object, camera with its shake), the fire
/// control with a machine gun and a missile, their projectile pools, and a battle manager over a short main path,
/// with the level controller and screen flow it needs. Touches come from <see cref="Touches"/>.
/// </summary>
/// <remarks>
/// The rig is made first, so its first-frame setup runs before the battle manager starts the tutorial battle on
/// level 1, and its frame runs before the fire control's, as the drag events feed the fire control.
/// Projectiles stand still and live long by default, so every shot stays under the pool's object for counting.
/// </remarks>
internal sealed class GunRange : IDisposable
{
    public static readonly Vector3 PathStart = new(3f, 0f, -4f);

    /// <summary>A point on the HUD's fire button, which takes the pointer.</summary>
    public static readonly Vector2 FireButton = new(1180f, 120f);

    private static readonly Vector2 FireButtonMin = new(1100f, 40f);
    private static readonly Vector2 FireButtonMax = new(1260f, 200f);

    // Room for long runs, so recording shots allocates nothing in the frames measured.
    private readonly List<int> machineGunShots = new(4096);
    private readonly List<int> missileShots = new(4096);

    public GunRange(
        int realLevel = 2,
        ShootController.ControlType controlType = ShootController.ControlType.Classic,
        MachineGunStats? gun = null,
        MissileStats? missile = null,
        Action<CameraController>? camera = null,
        Action<ShootController>? shooter = null,
        bool ground = false,
        bool rethrowErrors = true,
        float projectileSpeed = 0f,
        float projectileLife = 1e6f)
    {
        Test = new TestWorld(rethrowErrors: rethrowErrors).WithEmptyScene();
        var world = Test.World;
        // As in the game scene: bullets standing at one muzzle do not stop each other.
        GameLayers.Configure(PhysicsWorld.Install(world));
        Touches = TouchInput.Of(world);
        PointerBlockers.Of(world).Add(new ScreenArea(FireButtonMin, FireButtonMax));
        Test.Preferences.SetInt(GameLevelsController.PLAYERPREFS_REAL_LEVEL_INDEX, realLevel);
        var levels = new[] { DataAsset.Create<GameLevelData>("Level 1", world), DataAsset.Create<GameLevelData>("Level 2", world) };
        Levels = new SceneObject("GameLevelsController").AddComponent<GameLevelsController>(controller =>
        {
            controller.gameLevels = levels;
            controller.loadOnAwake = false;
        });
        Screens = new SceneObject("UIController").AddComponent<UIController>();
        if (ground)
            Arena.Ground();

        Rig = new SceneObject("Camera Rig");
        Zoom = new SceneObject("Zoom");
        Zoom.Transform.SetParent(Rig.Transform, keepWorldPose: false);
        var view = new SceneObject("Camera");
        view.Transform.SetParent(Zoom.Transform, keepWorldPose: false);
        View = view.AddComponent<Camera>();
        Shake = view.AddComponent<CameraShake>();
        IRmode = new SceneObject("IR Overlay");
        IRmode.SetActive(false);
        WinVfx = new SceneObject("Win VFX");
        Camera = Rig.AddComponent<CameraController>(c =>
        {
            c.camTransform = Rig;
            c.zoomTransform = Zoom;
            c.cameraData = View;
            c.IRmode = IRmode;
            c.distanceFromGround = 10f;
            c.startingCamRotation = new Vector3(25f, 180f, 0f);
            c.onboardingStartingCamRotation = new Vector3(40f, 90f, 0f);
            c.rayDistance = 20f;
            c.onboardingRayDistance = 12f;
            c.turnSpeed = 80f;
            c.zoomX2 = 4f;
            c.winDoorLookAtSpeed = 2f;
            camera?.Invoke(c);
        });

        MachineGunAmmo = Arena.Projectile("Machine Gun Bullet", speed: projectileSpeed, liveTime: projectileLife);
        MissileAmmo = Arena.Projectile("Missile", speed: projectileSpeed, liveTime: projectileLife);
        MachineGunAmmo.SceneObject.Layer = GameLayers.Projectiles;
        MissileAmmo.SceneObject.Layer = GameLayers.Projectiles;
        Pools = Arena.Pools(MachineGunAmmo, MissileAmmo);

        SaveData = DataAsset.Create<SaveData>("SaveData", world);
        SaveData.machineGunStats = gun ?? new MachineGunStats { fireRate = 2f, damage = 3, overheatTime = 1f, cooldownTime = 2f };
        SaveData.missileStats = missile ?? new MissileStats { damage = 40, damageArea = 0f, cooldownTime = 1f };
        SaveData.SaveData();
        var prizes = DataAsset.Create<LevelPrizes>("LevelPrizes", world, p => p.prizes = [100, 200]);
        var starting = DataAsset.Create<StartingStats>("StartingStats", world);
        PathPoints = [Point("Path Point 0", PathStart), Point("Path Point 1", PathStart + new Vector3(0f, 0f, -30f))];
        Manager = new SceneObject("LevelManager").AddComponent<LevelManager>(manager =>
        {
            manager.saveData = SaveData;
            manager.startingStats = starting;
            manager.levelPrizes = prizes;
            manager.allyPathPoints = PathPoints;
            manager.winVFX = WinVfx;
        });

        MachineGunMuzzle = Point("Machine Gun Muzzle", new Vector3(1f, 30f, 0f));
        MissileMuzzle = Point("Missile Muzzle", new Vector3(-1f, 30f, 0f));
        Shooter = new SceneObject("ShootController").AddComponent<ShootController>(s =>
        {
            s.cameraController = Camera;
            s.cam = View;
            s.machineGunShootPoint = MachineGunMuzzle;
            s.missileShootPoint = MissileMuzzle;
            s.machineGunAmmo = MachineGunAmmo;
            s.missileAmmo = MissileAmmo;
            s.controlType = controlType;
            s.timeToShootMissile = 0.5f;
            shooter?.Invoke(s);
        });

        ShootController.onMachineGunShoot += OnMachineGunShoot;
        ShootController.onMissileShoot += OnMissileShoot;
        ShootController.onUpdate += OnShooterUpdate;
        CameraController.onStartMove += OnStartMove;
        CameraController.onEndMove += OnEndMove;
    }

    public TestWorld Test { get; }

    public World World => Test.World;

    public GameLevelsController Levels { get; }

    public UIController Screens { get; }

    public SceneObject Rig { get; }

    public SceneObject Zoom { get; }

    public Camera View { get; }

    public CameraShake Shake { get; }

    public SceneObject IRmode { get; }

    public SceneObject WinVfx { get; }

    public CameraController Camera { get; }

    /// <summary>The fingers on the screen; what they do between two frames shows in the next one.</summary>
    public TouchInput Touches { get; }

    public AmmoPrefab MachineGunAmmo { get; }

    public AmmoPrefab MissileAmmo { get; }

    public AmmoPoolSystem Pools { get; }

    public SaveData SaveData { get; }

    public List<SceneObject> PathPoints { get; }

    public LevelManager Manager { get; }

    public SceneObject MachineGunMuzzle { get; }

    public SceneObject MissileMuzzle { get; }

    public ShootController Shooter { get; }

    /// <summary>Frames (counted by the world's clock) in which a machine-gun projectile left.</summary>
    public IReadOnlyList<int> MachineGunShots => machineGunShots;

    public IReadOnlyList<int> MissileShots => missileShots;

    public int ShooterUpdates { get; private set; }

    public int StartMoves { get; private set; }

    public int EndMoves { get; private set; }

    public int Frame => World.Time.FrameCount;

    public Transform RigTransform => Rig.Transform;

    public static SceneObject Point(string name, Vector3 at)
    {
        var point = new SceneObject(name);
        point.Transform.Position = at;
        return point;
    }

    /// <summary>The projectiles made from <paramref name="template"/> so far, oldest first.</summary>
    public List<AmmoPrefab> Launched(AmmoPrefab template)
    {
        var launched = new List<AmmoPrefab>();
        foreach (var child in Pools.Transform.Children)
        {
            if (child.SceneObject.Name == template.Name + "(Clone)")
                launched.Add(child.SceneObject.GetComponent<AmmoPrefab>()!);
        }
        return launched;
    }

    /// <summary>A soldier in the ally registry whose own behaviour stays off; the camera follows element 0.</summary>
    public UnitPrefab Ally(Vector3 at)
    {
        var body = Point("Ally", at);
        var ally = body.AddComponent<UnitPrefab>(u =>
        {
            u.allyOrEnemy = UnitPrefab.AllyOrEnemy.Ally;
            u.Enabled = false;
        });
        Manager.allyUnits.Add(ally);
        return ally;
    }

    /// <summary>A building of the scene whose data asset is named <paramref name="assetName"/>; its own behaviour stays off.</summary>
    public BuildingPrefab Building(string assetName, Vector3 at)
    {
        var body = Point(assetName, at);
        var asset = DataAsset.Create<Building>(assetName, World);
        return body.AddComponent<BuildingPrefab>(b =>
        {
            b.building = asset;
            b.Enabled = false;
        });
    }

    /// <summary>Starts the battle as the upgrades screen's play button does (not needed on level 1).</summary>
    public void StartBattle() => UpgradesScreen.RaiseUpgradesDone();

    /// <summary>The squad passes the last path point.</summary>
    public void Win() => Manager.FarthestPathPoint = PathPoints.Count;

    /// <summary>A soldier dies with no ally left.</summary>
    public void Lose()
    {
        var enemy = Point("Enemy", Vector3.Zero).AddComponent<UnitPrefab>(u =>
        {
            u.allyOrEnemy = UnitPrefab.AllyOrEnemy.Enemy;
            u.Enabled = false;
        });
        Manager.allyUnits.Clear();
        UnitPrefab.RaiseUnitKilled(enemy);
    }

    public void Step(float seconds = TestWorld.FrameTime) => Test.Step(seconds);

    public void StepFrames(int frames, float seconds = TestWorld.FrameTime)
    {
        for (var i = 0; i < frames; i++)
            Step(seconds);
    }

    public void Dispose()
    {
        ShootController.onMachineGunShoot -= OnMachineGunShoot;
        ShootController.onMissileShoot -= OnMissileShoot;
        ShootController.onUpdate -= OnShooterUpdate;
        CameraController.onStartMove -= OnStartMove;
        CameraController.onEndMove -= OnEndMove;
        UpgradesScreen.FREE_UPGRADE = false;
        Test.Dispose();
    }

    private void OnMachineGunShoot() => machineGunShots.Add(Frame);

    private void OnMissileShoot() => missileShots.Add(Frame);

    private void OnShooterUpdate() => ShooterUpdates++;

    private void OnStartMove() => StartMoves++;

    private void OnEndMove() => EndMoves++;

    private sealed class ScreenArea(Vector2 min, Vector2 max) : IPointerBlocker
    {
        public bool BlocksPointerAt(Vector2 screenPoint) =>
            screenPoint.X >= min.X && screenPoint.X <= max.X && screenPoint.Y >= min.Y && screenPoint.Y <= max.Y;
    }
}
