using System.Globalization;

namespace TopCover.Scenes.Content;

/// <summary>
/// A building's guns aim at a soldier's feet. Its shot comes down along that line and meets the ground short of the
/// feet by its own radius times the distance over the muzzle's height; beyond the distance where that shortfall
/// passes the soldier's body (and the shot's blast, if it has one), every shot lands in the ground and hurts nobody.
/// A building that fires farther than that stands there harmless while the squad grinds it down, which is how a lone
/// survivor came to spend minutes on one bunker.
/// </summary>
internal static class GroundShotCheck
{
    public static void Check(GameBalance balance, List<ContentValidator.Problem> problems)
    {
        var file = balance.PathOf(GameBalance.BalanceFolder, "buildings.json");
        var soldier = balance.Ally.Radius;
        foreach (var (name, type) in balance.Buildings)
        {
            var stats = type.Asset.buildingStats;
            if (stats.fireDamage <= 0 || type.Ammo is null || !balance.Ammo.TryGetValue(type.Ammo, out var ammo))
                continue;
            var reach = Reach(type.ShootPoint.Y, ammo.Radius, soldier, stats.fireDamageArea);
            if (stats.range <= reach)
                continue;
            problems.Add(new(file, $"buildings[{name}].stats.range",
                $"is {Show(stats.range)} m, but aimed at a soldier's feet from {Show(type.ShootPoint.Y)} m up, its {type.Ammo} meets the ground "
                + $"short of any soldier farther than {Show(reach)} m and hurts nobody there: give it a fireDamageArea, "
                + "a higher shootPoint or a range of at most that"));
        }
    }

    /// <summary>
    /// The farthest a building's shot at a soldier's feet still reaches the soldier: where the shot meets the ground,
    /// <paramref name="shotRadius"/> × distance / <paramref name="muzzleHeight"/> short of the feet, is still within the
    /// soldier's body and the shot's own width, or within its blast.
    /// </summary>
    internal static float Reach(float muzzleHeight, float shotRadius, float soldierRadius, float blast)
    {
        if (muzzleHeight <= 0f || shotRadius <= 0f)
            return float.PositiveInfinity;
        return (soldierRadius + shotRadius + blast) * muzzleHeight / shotRadius;
    }

    private static string Show(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
