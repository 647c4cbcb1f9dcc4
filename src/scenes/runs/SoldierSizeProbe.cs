using System.Numerics;
using TopCover.Flow;
using TopCover.Platform.Physics;
using TopCover.Platform.Rendering;
using TopCover.Scenes.Templates;
using TopCover.Units;

namespace TopCover.Scenes.Runs;

/// <summary>
/// How tall the living soldiers look through the gun camera: each one's feet and the top of its drawn model are
/// projected with the scene's main camera, and the distance between the two points in pixels is one sample.
/// Only soldiers inside the picture count; vehicles and the dead do not.
/// </summary>
public sealed class SoldierSizeProbe
{
    private readonly List<float> allies = [];
    private readonly List<float> enemies = [];

    public int Samples => allies.Count + enemies.Count;

    /// <summary>Measures every living soldier of the battle as the main camera sees it now.</summary>
    public void Sample()
    {
        var camera = Camera.Main;
        var manager = LevelManager.instance;
        if (camera == null || manager == null)
            return;
        foreach (var unit in manager.allyUnits)
        {
            if (TryMeasure(camera, unit, out var pixels))
                allies.Add(pixels);
        }
        foreach (var unit in manager.enemyUnits)
        {
            if (TryMeasure(camera, unit, out var pixels))
                enemies.Add(pixels);
        }
    }

    /// <summary>
    /// The height in pixels of <paramref name="unit"/>'s drawn model through <paramref name="camera"/>; false for
    /// a unit that is not a soldier, is gone, or whose middle lies outside the picture or behind the camera.
    /// </summary>
    public static bool TryMeasure(Camera camera, UnitPrefab unit, out float pixels)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(unit);
        pixels = 0f;
        if (unit.IsDestroyed || !IsSoldier(unit))
            return false;
        var root = unit.ThisTransform;
        var body = root.GetComponent<CapsuleCollider>();
        if (body == null)
            return false;
        var feet = root.Transform.Position;
        var top = feet + new Vector3(0f, Looks.DrawnSoldierHeight(body.Height), 0f);
        var low = camera.WorldToScreenPoint(feet);
        var high = camera.WorldToScreenPoint(top);
        var middle = camera.WorldToScreenPoint((feet + top) * 0.5f);
        if (low.Z <= camera.NearClip || high.Z <= camera.NearClip)
            return false;
        if (middle.X < 0f || middle.X > camera.PixelWidth || middle.Y < 0f || middle.Y > camera.PixelHeight)
            return false;
        pixels = Vector2.Distance(new Vector2(low.X, low.Y), new Vector2(high.X, high.Y));
        return true;
    }

    /// <summary>The figures so far, for level <paramref name="level"/>.</summary>
    public SoldierSizeReport Report(int level, double seconds, int every) => new()
    {
        Level = level,
        Seconds = seconds,
        Every = every,
        All = SoldierSizeReport.Figures.Of([.. allies, .. enemies]),
        Allies = SoldierSizeReport.Figures.Of(allies),
        Enemies = SoldierSizeReport.Figures.Of(enemies),
    };

    private static bool IsSoldier(UnitPrefab unit)
    {
        var model = unit.ThisTransform.Transform.Find(UnitTemplates.BodyName)?.SceneObject.GetComponent<MeshRenderer>();
        return model != null && model.Mesh == Looks.SoldierMesh;
    }
}
