using System.Globalization;
using System.Numerics;
using TopCover.Flow;
using TopCover.Units;

namespace TopCover.Scenes.Content;

/// <summary>
/// What one level file needs on its own: a base door, routes of sensible steps that all lead through the gate,
/// and no scenery on a route's points.
/// </summary>
internal static class LevelChecks
{
    // Points closer than the reach distance are skipped at once; points very far apart usually mean a typo.
    private const float LongestStep = 150f;

    public static void Check(LevelDefinition level, List<ContentValidator.Problem> problems)
    {
        var hasDoor = false;
        foreach (var building in level.Buildings)
            hasDoor |= Array.IndexOf(LevelManager.BaseDoorNames, building.Type) >= 0;
        if (!hasDoor)
            problems.Add(new(level.File, "buildings", $"has no base door (one of {string.Join(", ", LevelManager.BaseDoorNames)})"));
        if (level.Path.Length < 2)
            problems.Add(new(level.File, "path", "needs at least two points"));
        CheckSpacing(level.File, "path", level.Start.Position, level.Path, problems);
        for (var i = 0; i < level.ExtraStarts.Count; i++)
            CheckSpacing(level.File, $"extraStarts[{i}].path", level.ExtraStarts[i].Start.Position, level.ExtraStarts[i].Path, problems);
        for (var i = 0; i < level.ExtraStarts.Count; i++)
            CheckRouteEnd(level, i, problems);
        CheckSceneryOnRoute(level, level.Path, problems);
        foreach (var extra in level.ExtraStarts)
            CheckSceneryOnRoute(level, extra.Path, problems);
    }

    private static void CheckSpacing(string file, string field, Vector3 start, Vector3[] path, List<ContentValidator.Problem> problems)
    {
        var previous = start;
        for (var i = 0; i < path.Length; i++)
        {
            var step = Vector3.Distance(previous with { Y = 0f }, path[i] with { Y = 0f });
            if (step > LongestStep)
                problems.Add(new(file, $"{field}[{i}]", $"is {step:0} m from the point before it; routes are walked in steps of at most {LongestStep:0} m"));
            previous = path[i];
        }
    }

    /// <summary>
    /// The battle counts progress by point number on whichever route an ally walks, and a soldier whose route has
    /// ended stands still. So a further route must end on the main route's last point with as many points as the
    /// main route: shorter, its soldiers would stop short of the gate, and if they alone survived the battle
    /// would never end; longer, they would win the level before reaching the gate.
    /// </summary>
    private static void CheckRouteEnd(LevelDefinition level, int index, List<ContentValidator.Problem> problems)
    {
        var route = level.ExtraStarts[index].Path;
        if (level.Path.Length == 0 || route.Length == 0)
            return;
        var gate = level.Path[^1];
        var end = route[^1];
        var field = $"extraStarts[{index}].path";
        var apart = Vector2.Distance(new Vector2(gate.X, gate.Z), new Vector2(end.X, end.Z));
        if (apart > UnitPrefab.NEXT_PATH_THRESHOLD)
        {
            problems.Add(new(level.File, field, $"ends at ({Show(end.X)}, {Show(end.Z)}), {apart:0} m from the main path's last point ({Show(gate.X)}, {Show(gate.Z)}); "
                + "its soldiers would stop there, and a battle that only they survive would never end: end it on that point"));
        }
        else if (route.Length != level.Path.Length)
        {
            problems.Add(new(level.File, field, $"has {route.Length} points and the main path {level.Path.Length}; the battle counts progress by point number, "
                + (route.Length < level.Path.Length ? "so its soldiers could never win it" : "so its soldiers would win it before they reach the gate")
                + ": give it as many points as the main path"));
        }
    }

    private static string Show(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    private static void CheckSceneryOnRoute(LevelDefinition level, Vector3[] route, List<ContentValidator.Problem> problems)
    {
        foreach (var item in level.Scenery)
        {
            foreach (var point in route)
            {
                var dx = point.X - item.Position.X;
                var dz = point.Z - item.Position.Z;
                var reach = System.Math.Max(item.Size.X, item.Size.Z) / 2f + 1f;
                if (dx * dx + dz * dz < reach * reach)
                    problems.Add(new(level.File, item.Field, $"stands on the path point at ({point.X}, {point.Z}); soldiers could never reach it"));
            }
        }
    }
}
