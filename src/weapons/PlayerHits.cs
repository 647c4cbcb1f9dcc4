using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Units;

namespace TopCover.Weapons;

/// <summary>
/// The player's rounds landing: every hit of the player's machine gun or missile on something that can be hurt
/// and was still standing, whether that hit brought it down, and every blast of the player's missiles. Only the
/// HUD, the sounds and the view listen; the battle does not change with them.
/// </summary>
public static class PlayerHits
{
    /// <summary>A round of the player's hurt the object given; true when the hit killed or destroyed it.</summary>
    public static event Action<SceneObject, bool>? onPlayerHit;

    /// <summary>A blast of the player's went off at the point given, with the radius given.</summary>
    public static event Action<Vector3, float>? onPlayerBlast;

    /// <summary>
    /// Deals <paramref name="amount"/> to <paramref name="damageable"/> on <paramref name="target"/>, telling the listeners
    /// when the player dealt it, and telling <see cref="KillingBlows"/> when a known <paramref name="shooter"/> brought it down.
    /// </summary>
    internal static void Damage(IDamageable damageable, SceneObject target, int amount, bool byPlayer, SceneObject? shooter = null)
    {
        // A soldier already down or a wreck takes no more damage, so it makes no hit either.
        var standing = (byPlayer || shooter is not null) && IsStanding(target);
        damageable.TakeDamage(amount);
        if (!standing)
            return;
        var down = !IsStanding(target);
        if (byPlayer)
            onPlayerHit?.Invoke(target, down);
        if (down && shooter is not null)
            KillingBlows.Raise(target, shooter);
    }

    internal static void Blast(Vector3 at, float radius) => onPlayerBlast?.Invoke(at, radius);

    private static bool IsStanding(SceneObject target)
    {
        var unit = target.GetComponent<UnitPrefab>();
        if (unit != null)
            return unit.Stats.hp > 0;
        var building = target.GetComponent<BuildingPrefab>();
        return building == null || building.Hp > 0;
    }
}
