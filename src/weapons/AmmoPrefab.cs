using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Units;

namespace TopCover.Weapons;

/// <summary>A projectile: flies straight, ends on its first valid contact or when its life runs out.</summary>
/// <remarks>
/// The trigger volume <see cref="ammoCollider"/> sits on the projectile's own object, as contacts are reported
/// to the object whose collider touched. It is made a swept (<see cref="Collider.Continuous"/>) trigger when the
/// projectile is created.
/// </remarks>
public class AmmoPrefab : Component
{
    /// <summary>How long a projectile lingers after a hit, so its effects play, before it returns to the pool.</summary>
    public static readonly float AMMO_END_TIME = 2f;

    public static event Action<AmmoPrefab>? onAmmoEnd;

    /// <summary>The visible body.</summary>
    public SceneObject ammoObj = null!;

    /// <summary>The trigger volume.</summary>
    public Collider ammoCollider = null!;

    public SceneObject muzzleFlashVFX = null!;

    public SceneObject hitVFX = null!;

    /// <summary>The area-damage volume set off at a hit when the flight carries an area.</summary>
    public AOEdamagePrefab aoeDamagePrefab = null!;

    /// <summary>World units per second.</summary>
    public float speed;

    /// <summary>Seconds of a flight that hits nothing.</summary>
    public float liveTime;

    /// <summary>Fired by the player's guns: its hits are told to the HUD through <see cref="PlayerHits"/>.</summary>
    public bool playerAmmo;

    private float currentLiveTime;
    private int damage;
    private float damageArea;
    private Vector3 direction;
    private bool destroyed;
    private UnitPrefab.AllyOrEnemy allyOrEnemy;
    private Vector3 initHitVFXSize;
    private SceneObject? shooter;

    /// <summary>The shooter's facing given at launch; the flight itself follows the projectile's forward axis.</summary>
    public Vector3 Direction => direction;

    /// <summary>Starts a flight. The caller has placed the projectile at the muzzle and pointed it at the target.</summary>
    public void Initialize(int damage, float damageArea, Vector3 direction, UnitPrefab.AllyOrEnemy allyOrEnemy) =>
        Initialize(damage, damageArea, direction, allyOrEnemy, null);

    /// <summary>Starts a flight fired by <paramref name="shooter"/>, which is told as the killer of what it brings down.</summary>
    public void Initialize(int damage, float damageArea, Vector3 direction, UnitPrefab.AllyOrEnemy allyOrEnemy, SceneObject? shooter)
    {
        this.shooter = shooter;
        ammoObj.SetActive(true);
        ammoCollider.Enabled = true;
        destroyed = false;
        currentLiveTime = 0f;
        this.damage = damage;
        this.damageArea = damageArea;
        this.direction = direction;
        this.allyOrEnemy = allyOrEnemy;
        muzzleFlashVFX.SetActive(true);
        var flash = muzzleFlashVFX.Transform;
        flash.Position = Transform.Position;
        flash.Forward = Transform.Forward;
    }

    protected override void OnCreated()
    {
        initHitVFXSize = hitVFX.Transform.LocalScale;
        // NOTE: a projectile covers more than a soldier's width in one frame; only the swept test sees such hits.
        ammoCollider.IsTrigger = true;
        ammoCollider.Continuous = true;
    }

    protected override void OnUpdate()
    {
        if (destroyed)
            return;
        var dt = Time.DeltaTime;
        var transform = Transform;
        transform.Position += transform.Forward * speed * dt;
        currentLiveTime += dt;
        if (currentLiveTime >= liveTime)
            MyEnd();
    }

    protected override void OnTriggerContact(Collider other)
    {
        var target = other.SceneObject;
        if (!HitRules.MayHit(allyOrEnemy, target) || destroyed)
            return;

        var position = Transform.Position;
        if (damageArea > 0f)
        {
            aoeDamagePrefab.Transform.Position = position;
            aoeDamagePrefab.Initialize(damage, damageArea, other, allyOrEnemy, shooter);
        }
        else
        {
            // Ground and props have nothing to damage; the flight ends there all the same.
            var damageable = target.GetComponent<IDamageable>();
            if (damageable != null)
                PlayerHits.Damage(damageable, target, damage, playerAmmo, shooter);
        }

        hitVFX.SetActive(true);
        var hit = hitVFX.Transform;
        hit.Position = position;
        if (damageArea > 0f)
            hit.LocalScale = initHitVFXSize * damageArea * 0.4f;

        ammoObj.SetActive(false);
        ammoCollider.Enabled = false;
        CallLater(nameof(MyEnd), AMMO_END_TIME);
        destroyed = true;
    }

    /// <summary>Ends the flight and hands the projectile back to its pool.</summary>
    private void MyEnd()
    {
        muzzleFlashVFX.SetActive(false);
        hitVFX.SetActive(false);
        onAmmoEnd?.Invoke(this);
    }
}
