using System.Numerics;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Animation;
using TopCover.Platform.Core;
using TopCover.Weapons;

namespace TopCover.Units;

/// <summary>An enemy structure: a gun tower or a passive one such as the base door.</summary>
/// <remarks>
/// A tower fires at the nearest ally in range at a fixed cadence; a building whose fire damage is 0 or below
/// only stands and soaks damage. Buildings never move or aim, and think on every frame.
/// </remarks>
public class BuildingPrefab : Component, IDamageable
{
    public enum State
    {
        Idle = 0,
        EnemyInRange = 1,
    }

    public enum AnimState
    {
        Idle = 0,
        Aim = 1,
        Shoot = 2,
    }

    /// <summary>Allies this far away or farther are never targeted.</summary>
    private const float SearchDistance = 1000f;

    public static event Action<BuildingPrefab>? onBuildingDestroyed;

    /// <summary>The building fired at the ally given. Only the screens listen; the battle does not change with it.</summary>
    public static event Action<BuildingPrefab, UnitPrefab>? onBuildingShoot;

    /// <summary>The building's type and stats; its name also tells the base door apart.</summary>
    public Building building = null!;

    /// <summary>Hit flash and destroyed look; every building has one.</summary>
    public DestroyBehaviour destroyBehaviour = null!;

    public HpbarUI? hpBar;

    public TargetUI? targetUI;

    /// <summary>The blast volume kept inactive inside the building, set off at its destruction.</summary>
    public AOEdamagePrefab? aoeDamagePrefab;

    /// <summary>Receives the triggers "Idle", "Aim" and "Shoot".</summary>
    public AnimationController? anim;

    /// <summary>The projectile this building fires.</summary>
    public AmmoPrefab ammoPrefab = null!;

    /// <summary>The gun's muzzle, and the point allies aim at when they shoot at this building.</summary>
    public SceneObject shootPoint = null!;

    private BuildingStats buildingStats;
    private float initHp;
    private SceneObject thisTransform = null!;
    private State state = State.Idle;
    private AnimState currentAnimState = AnimState.Idle;
    private UnitPrefab? closestUnit;
    private float fireRate;
    private bool destroyed;

    public SceneObject ThisTransform => thisTransform;

    /// <summary>Destroyed by damage or stopped at the end of the battle: the building does nothing more.</summary>
    /// <remarks>NOTE: this hides the engine's own destroyed flag on purpose; engine code reads that one through
    /// <see cref="EngineObject"/> and the == operator, game code reads this one.</remarks>
    public new bool IsDestroyed => destroyed;

    internal int Hp => buildingStats.hp;

    internal State CurrentState => state;

    internal AnimState CurrentAnimState => currentAnimState;

    internal UnitPrefab? ClosestUnit => closestUnit;

    public void TakeDamage(int amount)
    {
        if (buildingStats.hp <= 0)
            return;
        buildingStats.hp -= amount;
        if (hpBar != null)
            hpBar.UpdateHP(buildingStats.hp / initHp);
        destroyBehaviour.TakeDamage(buildingStats.hp);
        if (buildingStats.hp > 0)
            return;

        if (aoeDamagePrefab != null && buildingStats.destroyedDamage > 0 && buildingStats.destroyedDamageArea > 0f)
        {
            aoeDamagePrefab.Transform.Position = thisTransform.Transform.Position;
            // Side None spares nobody: the blast hurts soldiers of both sides and other buildings.
            aoeDamagePrefab.Initialize(buildingStats.destroyedDamage, buildingStats.destroyedDamageArea, null, UnitPrefab.AllyOrEnemy.None, thisTransform);
        }
        if (targetUI != null)
            targetUI.Disable();
        destroyed = true;
        RaiseBuildingDestroyed(this);
    }

    /// <summary>Ends the building's part in a won battle; its health and look stay as they are.</summary>
    public void Stop()
    {
        SetAnimation(AnimState.Idle);
        destroyed = true;
    }

    protected override void OnCreated() => thisTransform = SceneObject;

    protected override void OnStart()
    {
        buildingStats = building.buildingStats;
        initHp = buildingStats.hp;
    }

    protected override void OnUpdate()
    {
        if (destroyed)
            return;
        CheckState();
        ExecuteState();
    }

    internal static void RaiseBuildingDestroyed(BuildingPrefab building) => onBuildingDestroyed?.Invoke(building);

    private void CheckState()
    {
        // A passive building never looks for targets.
        if (buildingStats.fireDamage <= 0)
        {
            state = State.Idle;
            return;
        }
        closestUnit = GetClosestUnit();
        if (closestUnit == null)
        {
            state = State.Idle;
            return;
        }
        var distance = Vector3.Distance(thisTransform.Transform.Position, closestUnit.ThisTransform.Transform.Position);
        state = distance > buildingStats.range ? State.Idle : State.EnemyInRange;
    }

    private UnitPrefab? GetClosestUnit()
    {
        var manager = LevelManager.instance;
        if (manager == null)
            return null;
        var allies = manager.allyUnits;
        // PERF: the snapshot's search tree finds what a scan in registry order would: the strictly nearest in full
        // distance, the earlier entry on a tie, nothing at the search distance or beyond.
        var nearest = manager.AllySnapshot.Nearest(allies, Time.FrameCount, thisTransform.Transform.Position, horizontal: false, skipDestroyed: true, SearchDistance, out _);
        return nearest >= 0 ? allies[nearest] : null;
    }

    private void ExecuteState()
    {
        switch (state)
        {
            case State.EnemyInRange:
                if (CanFire())
                {
                    SetAnimation(AnimState.Shoot);
                    Shoot();
                }
                else
                {
                    SetAnimation(AnimState.Aim);
                }
                break;
            case State.Idle:
                SetAnimation(AnimState.Idle);
                break;
        }
    }

    private bool CanFire()
    {
        var previous = fireRate;
        fireRate -= Time.DeltaTime;
        return previous <= 0f;
    }

    private void Shoot()
    {
        var ammo = AmmoPoolSystem.instance!.GetAmmoPrefab(ammoPrefab);
        var muzzle = shootPoint.Transform.Position;
        var ammoTransform = ammo.Transform;
        ammoTransform.Position = muzzle;
        var v = muzzle - closestUnit!.ThisTransform.Transform.Position;
        v = v.Length() > 1e-5f ? Vector3.Normalize(v) : Vector3.Zero;
        ammoTransform.Forward = -v;
        ammo.Initialize(buildingStats.fireDamage, buildingStats.fireDamageArea, thisTransform.Transform.Forward, UnitPrefab.AllyOrEnemy.Enemy, thisTransform);
        // 1 / 0 is infinite: a building with a fire rate of 0 fires once and never again.
        fireRate = 1f / buildingStats.fireRate;
        onBuildingShoot?.Invoke(this, closestUnit);
    }

    private void SetAnimation(AnimState animState)
    {
        if (anim == null || animState == currentAnimState)
            return;
        anim.SetTrigger(animState switch
        {
            AnimState.Shoot => "Shoot",
            AnimState.Aim => "Aim",
            _ => "Idle",
        });
        currentAnimState = animState;
    }
}
