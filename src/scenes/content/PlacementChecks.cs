using System.Globalization;
using System.Numerics;
using TopCover.Platform.Navigation;

namespace TopCover.Scenes.Content;

/// <summary>
/// Things that stand inside each other: an enemy or a starting point inside a building or scenery, two buildings
/// overlapping, a building and scenery on the same spot, and a building on a route's point. Outlines are the ones
/// soldiers walk around; something placed on top (at or above the other's height) stands on it, not in it.
/// </summary>
internal static class PlacementChecks
{
    // Things that merely touch, or stand one on the other, are fine.
    private const float TouchTolerance = 0.05f;

    // A route point this close to a building's walls counts as on it, as for scenery.
    private const float PathPointMargin = 1f;

    public static void Check(LevelDefinition level, LevelObstacles obstacles, GameBalance balance, List<ContentValidator.Problem> problems)
    {
        var buildingTops = new float[level.Buildings.Count];
        for (var i = 0; i < buildingTops.Length; i++)
            buildingTops[i] = level.Buildings[i].Position.Y + balance.Buildings[level.Buildings[i].Type].Size.Y;

        CheckStandingInside(level, level.Start, obstacles, buildingTops, problems);
        foreach (var extra in level.ExtraStarts)
            CheckStandingInside(level, extra.Start, obstacles, buildingTops, problems);
        foreach (var enemy in level.Enemies)
            CheckStandingInside(level, enemy, obstacles, buildingTops, problems);

        for (var i = 0; i < level.Buildings.Count; i++)
        {
            var building = level.Buildings[i];
            var outline = obstacles.Buildings[i];
            for (var j = 0; j < i; j++)
            {
                var other = level.Buildings[j];
                if (SameHeights(building.Position.Y, buildingTops[i], other.Position.Y, buildingTops[j]) && Overlap(outline, obstacles.Buildings[j]))
                    problems.Add(new(level.File, building.Field, $"overlaps {other.Field} ({other.Type})"));
            }
            for (var j = 0; j < level.Scenery.Count; j++)
            {
                var item = level.Scenery[j];
                if (!SameHeights(building.Position.Y, buildingTops[i], item.Position.Y, item.Position.Y + item.Size.Y))
                    continue;
                if (Inside(outline, item.Position))
                    problems.Add(new(level.File, item.Field, $"stands inside {building.Field} ({building.Type})"));
                else if (Inside(obstacles.Scenery[j], building.Position))
                    problems.Add(new(level.File, building.Field, $"stands inside {item.Field} (a {item.Kind})"));
            }
            CheckRoute(level, building, outline, level.Path, problems);
            foreach (var extra in level.ExtraStarts)
                CheckRoute(level, building, outline, extra.Path, problems);
        }
    }

    private static void CheckStandingInside(LevelDefinition level, LevelDefinition.Placement placed, LevelObstacles obstacles, float[] buildingTops, List<ContentValidator.Problem> problems)
    {
        var what = placed.Type.Length > 0 ? "it would start stuck in it" : "soldiers would start inside it";
        for (var i = 0; i < level.Buildings.Count; i++)
        {
            var building = level.Buildings[i];
            if (placed.Position.Y < buildingTops[i] - TouchTolerance && Inside(obstacles.Buildings[i], placed.Position))
            {
                problems.Add(new(level.File, placed.Field, $"stands inside {building.Field} ({building.Type}); {what}"));
                return;
            }
        }
        for (var i = 0; i < level.Scenery.Count; i++)
        {
            var item = level.Scenery[i];
            if (placed.Position.Y < item.Position.Y + item.Size.Y - TouchTolerance && Inside(obstacles.Scenery[i], placed.Position))
            {
                problems.Add(new(level.File, placed.Field, $"stands inside {item.Field} (a {item.Kind}); {what}"));
                return;
            }
        }
    }

    private static void CheckRoute(LevelDefinition level, LevelDefinition.Placement building, ObstacleFootprint outline, Vector3[] route, List<ContentValidator.Problem> problems)
    {
        foreach (var point in route)
        {
            if (outline.IsWithin(point.X, point.Z, PathPointMargin))
                problems.Add(new(level.File, building.Field, $"stands on the path point at ({Show(point.X)}, {Show(point.Z)}); soldiers could never reach it"));
        }
    }

    private static bool Inside(in ObstacleFootprint outline, Vector3 point) => outline.IsWithin(point.X, point.Z, 0f);

    private static bool SameHeights(float bottomA, float topA, float bottomB, float topB) =>
        bottomA < topB - TouchTolerance && bottomB < topA - TouchTolerance;

    /// <summary>Whether two box outlines overlap by more than a touch: no axis of either box separates them.</summary>
    private static bool Overlap(in ObstacleFootprint a, in ObstacleFootprint b)
    {
        var dx = b.CenterX - a.CenterX;
        var dz = b.CenterZ - a.CenterZ;
        return !Separates(a.AxisX, a.AxisZ, a, b, dx, dz)
            && !Separates(-a.AxisZ, a.AxisX, a, b, dx, dz)
            && !Separates(b.AxisX, b.AxisZ, a, b, dx, dz)
            && !Separates(-b.AxisZ, b.AxisX, a, b, dx, dz);
    }

    private static bool Separates(float axisX, float axisZ, in ObstacleFootprint a, in ObstacleFootprint b, float dx, float dz)
    {
        var distance = MathF.Abs((dx * axisX) + (dz * axisZ));
        return distance >= Reach(a, axisX, axisZ) + Reach(b, axisX, axisZ) - TouchTolerance;
    }

    // Half the box's extent along the axis: its right axis is (AxisX, AxisZ), its forward axis (-AxisZ, AxisX).
    private static float Reach(in ObstacleFootprint box, float axisX, float axisZ) =>
        (box.HalfWidth * MathF.Abs((box.AxisX * axisX) + (box.AxisZ * axisZ)))
        + (box.HalfLength * MathF.Abs((-box.AxisZ * axisX) + (box.AxisX * axisZ)));

    private static string Show(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
