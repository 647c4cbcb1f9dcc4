using System.Globalization;
using System.Numerics;
using TopCover.Platform.Math;
using TopCover.Platform.Navigation;

namespace TopCover.Scenes.Content;

/// <summary>
/// Scenery that stands on a line of fire between a defender and a route. A defender is an enemy soldier that
/// fires, or a building that fires, where the level places it; its line of fire to a route point is the straight
/// segment from its muzzle to where its shots aim at a soldier standing on that point (a metre above the ground
/// for a soldier's rifle, the feet for a building's gun), for every point of every route within both the
/// defender's range and the squad's (its starting range with every troop upgrade): there both stop and fire.
/// The soldier's line back runs from its own muzzle to where it aims at the defender (a metre above an enemy
/// soldier's feet, a building's muzzle). Scenery blocks a line where its collider's outline crosses the segment
/// below the scenery's top. Shots stop at scenery, so scenery that blocks both lines makes the two trade fire into
/// it for ever; one open line ends the exchange, so cover that only one side shoots over is fine.
/// </summary>
internal static class LineOfFireCheck
{
    // Soldiers aim a metre above a soldier's feet (their own muzzle sits at three quarters of their height).
    private const float SoldierAimHeight = 1f;

    private const float HeadHeightShare = 0.75f;

    // Scenery whose outline the line only grazes (a trunk brushed at its edge) lets most shots by.
    private const float GrazeTolerance = 0.1f;

    public static void Check(LevelDefinition level, LevelObstacles obstacles, GameBalance balance, List<ContentValidator.Problem> problems)
    {
        var reported = new HashSet<(int Scenery, string Defender)>();
        // Scenery already refused (inside a building, on a path point) blocks lines only because it is misplaced.
        var misplaced = new HashSet<string>(StringComparer.Ordinal);
        foreach (var problem in problems)
        {
            if (problem.File == level.File)
                misplaced.Add(problem.Field);
        }
        var squadRange = SquadRange(balance);
        var squadMuzzleHeight = balance.Ally.Height * HeadHeightShare;
        foreach (var enemy in level.Enemies)
        {
            if (!balance.Units.TryGetValue(enemy.Type, out var type) || type.Asset.unitStats.damage <= 0)
                continue;
            var muzzle = enemy.Position + new Vector3(0f, type.Height * HeadHeightShare, 0f);
            var aimedAt = enemy.Position + new Vector3(0f, SoldierAimHeight, 0f);
            var defender = new Defender(enemy, muzzle, aimedAt, MathF.Min(type.Asset.unitStats.range, squadRange), SoldierAimHeight);
            CheckDefender(level, obstacles, defender, squadMuzzleHeight, misplaced, reported, problems);
        }
        foreach (var building in level.Buildings)
        {
            if (!balance.Buildings.TryGetValue(building.Type, out var type) || type.Asset.buildingStats.fireDamage <= 0)
                continue;
            var muzzle = building.Position + Vector3.Transform(type.ShootPoint, Rotations.FromEuler(0f, building.Facing, 0f));
            // A building's guns aim at a soldier's feet; soldiers aim back at the building's muzzle.
            var defender = new Defender(building, muzzle, muzzle, MathF.Min(type.Asset.buildingStats.range, squadRange), 0f);
            CheckDefender(level, obstacles, defender, squadMuzzleHeight, misplaced, reported, problems);
        }
    }

    /// <summary>The farthest the squad fires: the starting range with every troop upgrade bought.</summary>
    private static float SquadRange(GameBalance balance)
    {
        var range = balance.StartingStats.startingTroopStats.unitStats.range;
        foreach (var step in balance.UpgradeSystem.troopsUpgrades)
            range += MathF.Max(step.troopStats.unitStats.range, 0f);
        return range;
    }

    private static void CheckDefender(LevelDefinition level, LevelObstacles obstacles, in Defender defender, float squadMuzzleHeight,
        HashSet<string> misplaced, HashSet<(int, string)> reported, List<ContentValidator.Problem> problems)
    {
        CheckRoute(level, obstacles, defender, squadMuzzleHeight, "path", level.Path, misplaced, reported, problems);
        for (var i = 0; i < level.ExtraStarts.Count; i++)
            CheckRoute(level, obstacles, defender, squadMuzzleHeight, $"extraStarts[{i}].path", level.ExtraStarts[i].Path, misplaced, reported, problems);
    }

    private static void CheckRoute(LevelDefinition level, LevelObstacles obstacles, in Defender defender, float squadMuzzleHeight, string routeField,
        Vector3[] route, HashSet<string> misplaced, HashSet<(int, string)> reported, List<ContentValidator.Problem> problems)
    {
        var muzzle = defender.Muzzle;
        for (var p = 0; p < route.Length; p++)
        {
            var soldier = route[p];
            if (Vector2.Distance(new Vector2(muzzle.X, muzzle.Z), new Vector2(soldier.X, soldier.Z)) > defender.Range)
                continue;
            var shotAt = soldier + new Vector3(0f, defender.AimHeight, 0f);
            var shotBack = soldier + new Vector3(0f, squadMuzzleHeight, 0f);
            for (var s = 0; s < level.Scenery.Count; s++)
            {
                var item = level.Scenery[s];
                if (misplaced.Contains(item.Field))
                    continue;
                var outline = obstacles.Scenery[s];
                var bottom = item.Position.Y;
                var top = bottom + item.Size.Y;
                if (!Blocks(outline, bottom, top, muzzle, shotAt) || !Blocks(outline, bottom, top, shotBack, defender.AimedAt)
                    || !reported.Add((s, defender.Placement.Field)))
                    continue;
                problems.Add(new(level.File, item.Field,
                    $"(a {item.Kind}) stands on the line of fire between {defender.Placement.Field} ({defender.Placement.Type}) and the path point {routeField}[{p}] "
                    + $"at ({Show(soldier.X)}, {Show(soldier.Z)}); shots cannot pass it either way, so soldiers halted there would trade fire into it for ever: "
                    + "move it off that line"));
            }
        }
    }

    /// <summary>A defender as placed: its muzzle, where soldiers aim at it, how far it fires and how high above a soldier's feet it aims.</summary>
    private readonly record struct Defender(LevelDefinition.Placement Placement, Vector3 Muzzle, Vector3 AimedAt, float Range, float AimHeight);

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the box outline below its top.</summary>
    internal static bool Blocks(in ObstacleFootprint outline, float bottom, float top, Vector3 from, Vector3 to)
    {
        if (outline.Shape != NavigationObstacleShape.Box)
            return false;
        // The segment in the outline's own axes: across along (AxisX, AxisZ), along (-AxisZ, AxisX).
        var startX = from.X - outline.CenterX;
        var startZ = from.Z - outline.CenterZ;
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        var startAcross = (startX * outline.AxisX) + (startZ * outline.AxisZ);
        var startAlong = (startX * -outline.AxisZ) + (startZ * outline.AxisX);
        var stepAcross = (dx * outline.AxisX) + (dz * outline.AxisZ);
        var stepAlong = (dx * -outline.AxisZ) + (dz * outline.AxisX);
        var enter = 0f;
        var leave = 1f;
        if (!Clip(startAcross, stepAcross, outline.HalfWidth - GrazeTolerance, ref enter, ref leave)
            || !Clip(startAlong, stepAlong, outline.HalfLength - GrazeTolerance, ref enter, ref leave))
            return false;
        // The line is straight, so its lowest height inside the outline is at one end of the crossing.
        var low = MathF.Min(float.Lerp(from.Y, to.Y, enter), float.Lerp(from.Y, to.Y, leave));
        var high = MathF.Max(float.Lerp(from.Y, to.Y, enter), float.Lerp(from.Y, to.Y, leave));
        return low < top && high > bottom;
    }

    // Narrows [enter, leave] to where start + t * step lies within [-half, half]; false when nothing is left.
    private static bool Clip(float start, float step, float half, ref float enter, ref float leave)
    {
        if (half <= 0f)
            return false;
        if (MathF.Abs(step) < 1e-6f)
            return MathF.Abs(start) <= half;
        var a = (-half - start) / step;
        var b = (half - start) / step;
        if (a > b)
            (a, b) = (b, a);
        enter = MathF.Max(enter, a);
        leave = MathF.Min(leave, b);
        return enter <= leave;
    }

    private static string Show(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
