using TopCover.Platform.Core;
using TopCover.Units;

namespace TopCover.Weapons;

/// <summary>
/// Who the weapons may hurt, written once for projectiles and area blasts: a shot or blast spares the soldiers
/// of its own side, and enemy fire passes through buildings. Side <see cref="UnitPrefab.AllyOrEnemy.None"/>
/// (a building's destruction blast) spares nobody.
/// </summary>
public static class HitRules
{
    /// <summary>
    /// Whether a shot or blast of <paramref name="side"/> acts on <paramref name="target"/>, the object whose collider it
    /// touched (its parents are not looked at). Terrain and props count: a projectile stops on them.
    /// </summary>
    public static bool MayHit(UnitPrefab.AllyOrEnemy side, SceneObject target)
    {
        var unit = target.GetComponent<UnitPrefab>();
        if (unit != null && unit.allyOrEnemy == side)
            return false;
        return side != UnitPrefab.AllyOrEnemy.Enemy || target.GetComponent<BuildingPrefab>() == null;
    }
}
