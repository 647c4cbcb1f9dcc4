using System.Numerics;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Platform.Rendering;
using TopCover.Ui;
using TopCover.Units;

namespace TopCover.Weapons;

/// <summary>
/// The player's weapons: a machine gun that fires while its trigger is held, heats up and locks for a cooldown
/// when overheated, and a missile with a cooldown. Both fire from their muzzles at whatever lies under the centre
/// of the view. The control type decides how the HUD's buttons and the camera's drags map to shots.
/// </summary>
/// <remarks>
/// The weapon statistics are read from the saved record at every use, so an upgrade takes effect on the next shot.
/// </remarks>
public class ShootController : Component
{
    /// <summary>How far along the centre ray the target lies when the ray hits nothing.</summary>
    private const float NoHitDistance = 75f;

    /// <summary>Aim directions this short or shorter give no direction at all.</summary>
    private const float MinAimLength = 1e-5f;

    // Every layer; the physics never lets a ray hit the ignore-ray-cast layer.
    private static readonly int AimLayers = LayerMask.Except(LayerMask.Everything, LayerMask.IgnoreRayCast);

    /// <summary>How the weapon buttons and the camera's drags map to shots.</summary>
    public enum ControlType
    {
        /// <summary>The fire button holds the trigger, the missile button fires; drags only aim.</summary>
        Classic = 0,

        /// <summary>As <see cref="Classic"/>, and a drag may begin on the fire button, so one finger fires and aims.</summary>
        MachineGunShootAndAim = 1,

        /// <summary>The buttons select a weapon; the selected weapon fires (or charges) while a drag lasts.</summary>
        AutoShooting = 2,
    }

    public static ShootController? instance;

    /// <summary>A heat, cooldown or missile-charge value was stepped or reset; the HUD refreshes its gauges.</summary>
    public static event Action? onUpdate;

    public static event Action? onMachineGunShoot;

    public static event Action? onMissileShoot;

    /// <summary>The aim camera; kept for the scene's wiring, the fire control never reads it.</summary>
    public CameraController? cameraController;

    /// <summary>The view camera; the centre of its view is the aim.</summary>
    public Camera cam = null!;

    public SceneObject machineGunShootPoint = null!;

    public SceneObject missileShootPoint = null!;

    public AmmoPrefab machineGunAmmo = null!;

    public AmmoPrefab missileAmmo = null!;

    /// <summary>Half-width in world units of the random scatter of the aim point, for both weapons.</summary>
    public float machineGunSpread;

    public ControlType controlType;

    /// <summary>Seconds of drag a selected missile needs to charge in <see cref="ControlType.AutoShooting"/>.</summary>
    public float timeToShootMissile;

    /// <summary>Accumulated heat of the machine gun, in seconds of firing.</summary>
    public float machineGunOverheat;

    /// <summary>Seconds left of the machine gun's overheat lock.</summary>
    public float machineGunCooldown;

    /// <summary>Seconds left until the missile can fire again.</summary>
    public float missileCooldown;

    /// <summary>Missile charge in <see cref="ControlType.AutoShooting"/>, 0 to <see cref="timeToShootMissile"/>.</summary>
    public float missileShootTimer;

    private SaveData saveData = null!;

    // A countdown to the next machine-gun shot, not a rate.
    private float machineGunFireRate;
    private bool machineGunOn;
    private bool machineGunSelected;
    private bool missileSelected;
    private bool isAiming;

    // The trigger went silent while still held (an overheat, or a press during the lock): it needs a new press.
    private bool releaseToFire;

    internal bool MachineGunOn => machineGunOn;

    internal bool MachineGunSelected => machineGunSelected;

    internal bool MissileSelected => missileSelected;

    internal bool IsAiming => isAiming;

    internal float MachineGunFireRate => machineGunFireRate;

    /// <summary>
    /// The lock is over but the trigger is still held from before it, so the gun stays silent until it is pressed
    /// again; the HUD asks the player to let go.
    /// </summary>
    public bool MachineGunNeedsRelease => releaseToFire && machineGunCooldown <= 0f;

    /// <summary>The machine gun's heat as a share of its overheat time, 0 when cold and 1 at overheat.</summary>
    public float MachineGunHeatShare => saveData == null || saveData.machineGunStats.overheatTime <= 0f
        ? 0f
        : Math.Clamp(machineGunOverheat / saveData.machineGunStats.overheatTime, 0f, 1f);

    /// <summary>Handler of the battle start; there is nothing to prepare.</summary>
    public void PrepareShooting()
    {
    }

    /// <summary>The fire button went down (in <see cref="ControlType.AutoShooting"/>: the machine gun is selected).</summary>
    public void MachineGunStart()
    {
        if (controlType == ControlType.AutoShooting)
        {
            machineGunSelected = true;
            missileSelected = false;
            return;
        }
        // A press during the lock is ignored; the player presses again once it ends.
        if (machineGunCooldown <= 0f)
            machineGunOn = true;
        releaseToFire = !machineGunOn;
    }

    public void MachineGunStop()
    {
        machineGunOn = false;
        releaseToFire = false;
    }

    /// <summary>The missile button went down (in <see cref="ControlType.AutoShooting"/>: the missile is selected).</summary>
    public void MissileShoot()
    {
        if (controlType == ControlType.AutoShooting)
        {
            machineGunSelected = false;
            missileSelected = true;
            missileShootTimer = 0f;
            return;
        }
        if (missileCooldown <= 0f)
            ShootMissile();
    }

    /// <summary>Launches one missile; the callers check its cooldown.</summary>
    public void ShootMissile()
    {
        var stats = saveData.missileStats;
        CameraShake.instance!.Shake();
        ShootAmmo(missileAmmo, missileShootPoint, stats.damage, stats.damageArea);
        onMissileShoot?.Invoke();
        missileCooldown = stats.cooldownTime;
    }

    /// <summary>Releases the trigger and both selections; the timers keep running down.</summary>
    public void StopShooting()
    {
        machineGunOn = false;
        machineGunSelected = false;
        missileSelected = false;
        releaseToFire = false;
    }

    public void OnStartMove() => isAiming = true;

    /// <summary>No drag is in progress; the camera says so on every such frame, so this must stay idempotent.</summary>
    public void OnEndMove()
    {
        isAiming = false;
        if (missileSelected && missileShootTimer >= timeToShootMissile)
            ShootMissile();
        missileShootTimer = 0f;
        onUpdate?.Invoke();
    }

    /// <summary>The machine gun's frame: heat, shot countdown and overheat lock.</summary>
    public void CheckMachineGunShooting()
    {
        var dt = Time.DeltaTime;
        var stats = saveData.machineGunStats;
        var triggerHeld = machineGunOn || (machineGunSelected && isAiming);
        if (triggerHeld && machineGunCooldown <= 0f)
        {
            machineGunOverheat += dt;
            if (machineGunOverheat >= stats.overheatTime)
            {
                // Only a trigger held on the button stays silent after the lock; a selected gun resumes by itself.
                releaseToFire = machineGunOn;
                machineGunOn = false;
                machineGunOverheat = 0f;
                machineGunCooldown = stats.cooldownTime;
            }
            else if (machineGunFireRate <= 0f)
            {
                CameraShake.instance!.Shake();
                ShootAmmo(machineGunAmmo, machineGunShootPoint, stats.damage, stats.damageArea);
                onMachineGunShoot?.Invoke();
                // Rearmed to the full interval: a frame either fires or counts down, and overshoot is dropped.
                machineGunFireRate = 1f / stats.fireRate;
            }
            else
            {
                machineGunFireRate -= dt;
            }
            onUpdate?.Invoke();
        }
        else if (machineGunOverheat > 0f)
        {
            // Not clamped: the heat may end a little below 0, and the next burst starts from there.
            machineGunOverheat -= dt;
            onUpdate?.Invoke();
        }
        else if (machineGunFireRate > 0f)
        {
            machineGunFireRate -= dt;
        }

        if (machineGunCooldown > 0f)
        {
            machineGunCooldown -= dt;
            onUpdate?.Invoke();
        }
    }

    /// <summary>The missile's frame: its cooldown, or its charge while selected during a drag.</summary>
    public void CheckMissileShooting()
    {
        var dt = Time.DeltaTime;
        if (missileCooldown > 0f)
        {
            missileCooldown -= dt;
            onUpdate?.Invoke();
        }
        else if (missileSelected && isAiming)
        {
            missileShootTimer = MathF.Min(missileShootTimer + dt, timeToShootMissile);
            onUpdate?.Invoke();
        }
    }

    /// <summary>Launches one projectile from <paramref name="shootPoint"/> at the point under the centre of the view.</summary>
    public void ShootAmmo(AmmoPrefab ammoPrefab, SceneObject shootPoint, int damage, float damageArea)
    {
        var ray = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        var target = PhysicsWorld.Of(World).RayCast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, AimLayers)
            ? hit.Point
            : ray.GetPoint(NoHitDistance);
        var muzzle = shootPoint.Transform.Position;
        var random = World.Random;
        var dx = random.Range(-machineGunSpread, machineGunSpread);
        var dy = random.Range(-machineGunSpread, machineGunSpread);

        var ammo = AmmoPoolSystem.instance!.GetAmmoPrefab(ammoPrefab);
        var ammoTransform = ammo.Transform;
        ammoTransform.Position = shootPoint.Transform.Position;
        // The scatter goes on world x and y only, never along z.
        var aim = target - muzzle + new Vector3(dx, dy, 0f);
        var length = aim.Length();
        ammoTransform.Forward = length > MinAimLength ? aim / length : Vector3.Zero;
        ammo.Initialize(damage, damageArea, cam.Transform.Forward, UnitPrefab.AllyOrEnemy.Ally);
    }

    protected override void OnCreated() => instance = this;

    protected override void OnEnabled()
    {
        LevelManager.onGameplayStart += PrepareShooting;
        LevelManager.onGameplayDefeat += StopShooting;
        LevelManager.onGameplayVictory += StopShooting;
        GameplayScreen.onMachineGunPress += MachineGunStart;
        GameplayScreen.onMachineGunReleased += MachineGunStop;
        GameplayScreen.onMissilePress += MissileShoot;
        CameraController.onStartMove += OnStartMove;
        CameraController.onEndMove += OnEndMove;
    }

    protected override void OnDisabled()
    {
        LevelManager.onGameplayStart -= PrepareShooting;
        LevelManager.onGameplayDefeat -= StopShooting;
        LevelManager.onGameplayVictory -= StopShooting;
        GameplayScreen.onMachineGunPress -= MachineGunStart;
        GameplayScreen.onMachineGunReleased -= MachineGunStop;
        GameplayScreen.onMissilePress -= MissileShoot;
        CameraController.onStartMove -= OnStartMove;
        CameraController.onEndMove -= OnEndMove;
    }

    protected override void OnStart() => saveData = LevelManager.instance!.saveData;

    protected override void OnUpdate()
    {
        CheckMachineGunShooting();
        CheckMissileShooting();
    }
}
