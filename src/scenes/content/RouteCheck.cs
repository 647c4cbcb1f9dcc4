using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Navigation;
using TopCover.Units;

namespace TopCover.Scenes.Content;

/// <summary>
/// Walks every route as its soldiers will: from the starting point to each path point in turn, over the level's
/// navigation grid with its buildings and scenery in the way. A point counts as reached where a soldier gets as
/// near as it must to go on to the next one.
/// </summary>
internal static class RouteCheck
{
    public static void Check(LevelDefinition level, LevelObstacles obstacles, World world, List<ContentValidator.Problem> problems)
    {
        // Never walked, only planned: a stopped agent keeps its path as planned.
        var walker = SceneObject.CreateTemplate("Route Walker").AddComponent<NavigationAgent>(agent => agent.IsStopped = true);
        Follow(level, "path", level.Start.Position, level.Path, obstacles.Navigation, walker, world, problems);
        for (var i = 0; i < level.ExtraStarts.Count; i++)
            Follow(level, $"extraStarts[{i}].path", level.ExtraStarts[i].Start.Position, level.ExtraStarts[i].Path, obstacles.Navigation, walker, world, problems);
    }

    private static void Follow(LevelDefinition level, string field, Vector3 start, Vector3[] route, NavigationSystem navigation, NavigationAgent walker, World world, List<ContentValidator.Problem> problems)
    {
        var from = start;
        for (var i = 0; i < route.Length; i++)
        {
            var end = FarthestTowards(navigation, walker, world, from, route[i]);
            var missing = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(route[i].X, route[i].Z));
            if (missing > UnitPrefab.NEXT_PATH_THRESHOLD)
            {
                var before = i == 0 ? "its starting point" : "the point before it";
                problems.Add(new(level.File, $"{field}[{i}]", $"cannot be reached from {before}: buildings and scenery close the way, and soldiers get no nearer than {missing:0} m"));
                // The rest of the route would only repeat the same closed way.
                return;
            }
            from = end;
        }
    }

    /// <summary>Where the path planned from <paramref name="from"/> to <paramref name="to"/> ends: the goal, or the reachable ground nearest to it.</summary>
    private static Vector3 FarthestTowards(NavigationSystem navigation, NavigationAgent walker, World world, Vector3 from, Vector3 to)
    {
        walker.Transform.Position = from;
        walker.SetDestination(to);
        navigation.AddAgent(walker);
        navigation.Run(world);
        var end = walker.Corners.Count > 0 ? walker.Corners[^1] : from;
        navigation.RemoveAgent(walker);
        return end;
    }
}
