using System.Numerics;
using TopCover.Flow;
using TopCover.Platform.Math;
using TopCover.Platform.Physics;
using TopCover.Scenes;

namespace TopCover.Desktop.Rendering;

/// <summary>
/// DESKTOP STAND-IN until the scene carries its gun camera: a slow circle high over the leading ally (or the
/// squad's start), looking down at it, so the battlefield can be seen. It reads positions only; the real camera
/// rig replaces it as soon as the scene has a main camera.
/// </summary>
public sealed class OverviewCamera
{
    private const float Distance = 46f;
    private const float Altitude = 34f;
    private const float DegreesPerSecond = 4f;
    private const float FollowRate = 1.5f;
    private const float FieldOfView = 45f;

    private Vector3 pivot;
    private bool placed;
    private float angle;
    private object? level;

    public ViewCamera Frame(float deltaTime, int width, int height)
    {
        var info = LevelInfo.instance;
        if (!ReferenceEquals(info, level))
        {
            level = info;
            placed = false;
            angle = 0f;
        }
        var target = Target(info);
        if (!placed)
        {
            pivot = target;
            placed = true;
        }
        else
        {
            pivot = Vector3.Lerp(pivot, target, 1f - MathF.Exp(-FollowRate * deltaTime));
        }
        angle += DegreesPerSecond * deltaTime;
        var radians = angle * MathF.PI / 180f;
        var offset = new Vector3(-MathF.Sin(radians) * Distance, Altitude, -MathF.Cos(radians) * Distance);
        var position = pivot + offset;
        var look = Rotations.LookRotation(pivot - position);
        return new ViewCamera(position, look, FieldOfView, 0.5f, 900f, width, height);
    }

    private static Vector3 Target(LevelInfo? info)
    {
        var manager = LevelManager.instance;
        if (manager != null && manager.allyUnits.Count > 0 && manager.allyUnits[0] != null)
            return manager.allyUnits[0].Transform.Position + new Vector3(0f, 0f, 8f);
        if (info == null)
            return Vector3.Zero;
        var start = info.definition.Start.Position;
        var terrain = info.SceneObject.GetComponentInChildren<TerrainCollider>();
        var ground = terrain != null ? terrain.HeightAt(start.X, start.Z + 14f) : start.Y;
        return new Vector3(start.X, ground, start.Z + 14f);
    }
}
