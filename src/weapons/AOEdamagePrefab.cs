using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Units;

namespace TopCover.Weapons;

/// <summary>An area-damage volume with fall-off from its centre.</summary>
/// <remarks>
/// It lives inactive and is switched on for half a second at each use. Colliders already inside the sphere when
/// it is switched on are reported by the physics as beginning to touch on its next step, so a blast hurts what
/// stands in it without an overlap query of its own.
/// </remarks>
public class AOEdamagePrefab : Component
{
    /// <summary>Radius from which an area counts as a large explosion.</summary>
    private const float LargeExplosionArea = 3f;

    /// <summary>Seconds the volume stays on after each use.</summary>
    private const float ActiveTime = 0.5f;

    /// <summary>A large area blast went off.</summary>
    public static event Action? onExplosion;

    /// <summary>The damage volume; a trigger, its radius set at each use.</summary>
    public SphereCollider sphereCollider = null!;

    /// <summary>Share of the damage dealt at the rim of the area: 1 at the centre, this at the rim.</summary>
    public float minimalDamageReduction;

    /// <summary>The blast of a player's round: its hits and the blast itself are told through <see cref="PlayerHits"/>.</summary>
    public bool playerAmmo;

    private Collider? hitOn;
    private UnitPrefab.AllyOrEnemy allyOrEnemy;
    private int damage;
    private float damageArea;
    private SceneObject? shooter;

    /// <summary>Sets the volume off where it stands; the caller has placed it.</summary>
    /// <param name="damage">Damage at the centre.</param>
    /// <param name="damageArea">Radius of the area.</param>
    /// <param name="hitOn">The collider a projectile touched, which takes the full damage; none for a building's blast.</param>
    /// <param name="allyOrEnemy">The shooter's side, spared by the blast; <see cref="UnitPrefab.AllyOrEnemy.None"/> spares nobody.</param>
    public void Initialize(int damage, float damageArea, Collider? hitOn, UnitPrefab.AllyOrEnemy allyOrEnemy) =>
        Initialize(damage, damageArea, hitOn, allyOrEnemy, null);

    /// <summary>Sets the volume off for <paramref name="shooter"/>, which is told as the killer of what it brings down.</summary>
    public void Initialize(int damage, float damageArea, Collider? hitOn, UnitPrefab.AllyOrEnemy allyOrEnemy, SceneObject? shooter)
    {
        this.shooter = shooter;
        this.hitOn = hitOn;
        this.allyOrEnemy = allyOrEnemy;
        this.damage = damage;
        this.damageArea = damageArea;
        sphereCollider.Radius = damageArea;
        SceneObject.SetActive(true);
        CallLater(nameof(OnDisable), ActiveTime);
        if (damageArea >= LargeExplosionArea)
            onExplosion?.Invoke();
        if (playerAmmo)
            PlayerHits.Blast(Transform.Position, damageArea);
    }

    /// <summary>The damage a thing at horizontal distance <paramref name="distance"/> from the centre takes.</summary>
    internal static int FallOffDamage(int damage, float damageArea, float minimalDamageReduction, float distance)
    {
        var f = minimalDamageReduction + (damageArea - MathF.Min(damageArea, distance)) / damageArea * (1f - minimalDamageReduction);
        return (int)MathF.Round(f * damage, MidpointRounding.ToEven);
    }

    protected override void OnTriggerContact(Collider other)
    {
        var target = other.SceneObject;
        if (!HitRules.MayHit(allyOrEnemy, target))
            return;
        var damageable = target.GetComponent<IDamageable>();
        if (damageable == null)
            return;
        if (other == hitOn)
        {
            PlayerHits.Damage(damageable, target, damage, playerAmmo, shooter);
            return;
        }
        var centre = Transform.Position;
        var at = target.Transform.Position;
        var dx = at.X - centre.X;
        var dz = at.Z - centre.Z;
        PlayerHits.Damage(damageable, target, FallOffDamage(damage, damageArea, minimalDamageReduction, MathF.Sqrt(dx * dx + dz * dz)), playerAmmo, shooter);
    }

    /// <summary>Switches the volume off; runs half a second after each use.</summary>
    private void OnDisable() => SceneObject.SetActive(false);
}
