/*
 * Places agents and obstacles for navigation tests and judges where agents walk by plain geometry
 * instead of asking the grid. The factory methods set a scene object's transform first and then
 * add the component, applying its settings in the AddComponent callback. WalkUntilArrived steps
 * the test world frame by frame and uses Flat to measure the remaining distance, while a caller
 * can pass a check such as IsInside to run after each step.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Math;
using TopCover.Platform.Navigation;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Navigation;

/// <summary>Builds agents and obstacles and checks where agents walk, independently of the grid's own tests.</summary>
internal static class NavigationFixture
{
    public static NavigationAgent Agent(Vector3 at, float speed = 4f, float radius = 0.5f)
    {
        var sceneObject = new SceneObject("Agent");
        sceneObject.Transform.Position = at;
        return sceneObject.AddComponent<NavigationAgent>(agent =>
        {
            agent.Speed = speed;
            agent.Radius = radius;
        });
    }

    public static NavigationObstacle Box(Vector3 center, float width, float length, float yaw = 0f, bool enabled = true)
    {
        var sceneObject = new SceneObject("Wall");
        sceneObject.Transform.Position = center;
        sceneObject.Transform.Rotation = Rotations.FromEuler(0f, yaw, 0f);
        return sceneObject.AddComponent<NavigationObstacle>(obstacle =>
        {
            obstacle.Shape = NavigationObstacleShape.Box;
            obstacle.Size = new Vector3(width, 2f, length);
            obstacle.Enabled = enabled;
        });
    }

    public static NavigationObstacle Circle(Vector3 center, float radius, bool enabled = true)
    {
        var sceneObject = new SceneObject("Pillar");
        sceneObject.Transform.Position = center;
        return sceneObject.AddComponent<NavigationObstacle>(obstacle =>
        {
            obstacle.Shape = NavigationObstacleShape.Circle;
            obstacle.Radius = radius;
            obstacle.Enabled = enabled;
        });
    }

    /// <summary>Whether a point lies inside the obstacle's outline on the ground, measured in the obstacle's own frame.</summary>
    public static bool IsInside(NavigationObstacle obstacle, Vector3 point)
    {
        // The point is first put at the obstacle's own height, so height plays no part in the
        // answer. The inverse transform then undoes position and yaw, so a turned box can be
        // tested against plain half extents.
        var local = obstacle.Transform.InverseTransformPoint(new Vector3(point.X, obstacle.Transform.Position.Y, point.Z));
        if (obstacle.Shape == NavigationObstacleShape.Circle)
            return new Vector2(local.X, local.Z).Length() < obstacle.Radius;
        // The strict comparisons leave the outline itself outside: with a Size.X of 4, a local X
        // of 1.9 is inside and 2 is not.
        return MathF.Abs(local.X) < obstacle.Size.X / 2f && MathF.Abs(local.Z) < obstacle.Size.Z / 2f;
    }

    /// <summary>Steps frames until the agent stands at its destination; fails the test if it never gets there.</summary>
    /// <returns>The frames it took.</returns>
    public static int WalkUntilArrived(TestWorld t, NavigationAgent agent, int maxFrames, Action? eachFrame = null)
    {
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            t.Step();
            eachFrame?.Invoke();
            // Having no path and none pending does not prove arrival, as it can also hold for an
            // agent that stands elsewhere, so the distance must be under 5 cm too. Height is
            // ignored.
            if (!agent.HasPath && !agent.PathPending && Flat(agent.Transform.Position - agent.Destination).Length() < 0.05f)
                return frame;
        }
        Assert.Fail($"The agent did not reach {agent.Destination} in {maxFrames} frames; it stands at {agent.Transform.Position}.");
        // Assert.Fail throws, so no caller receives this value.
        return maxFrames;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
