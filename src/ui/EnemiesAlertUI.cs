using System.Numerics;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Rendering;
using TopCover.Platform.Ui;

namespace TopCover.Ui;

/// <summary>
/// Points at the enemy soldier or building nearest to the head of the squad while it is off the screen: an
/// indicator kept inside the screen's margins, with an arrow turned towards the enemy. Hidden while that enemy
/// is on the screen, and when there is none.
/// </summary>
public class EnemiesAlertUI : Component
{
    /// <summary>Enemies this far from the leading ally or farther never become the target.</summary>
    private const float SearchDistance = 1000f;

    private const float RadiansToDegrees = 57.29578f;
    private const float DegreesToRadians = 0.017453292f;
    private const float ParallelEpsilon = 1e-15f;

    /// <summary>The camera whose screen is used; the main camera when not set.</summary>
    public Camera? mainCam;
    public SceneObject? enemyAlertUI;
    public Transform? enemyAlertArrow;

    /// <summary>A rectangle over the screen: half its size times its scale is the point the arrow points from.</summary>
    public RectTransform? enemyAlertArrow2;
    public float screenThreshold;
    public float screenTopThreshold;

    private Transform? enemyTarget;

    /// <summary>The enemy pointed at, if any.</summary>
    public Transform? EnemyTarget => enemyTarget;

    /// <summary>The signed angle in degrees from up to <paramref name="v"/> about the screen's normal: right is −90, left +90.</summary>
    public static float SignedAngleFromUp(Vector3 v)
    {
        var up = Vector3.UnitY;
        var denominator = MathF.Sqrt(up.LengthSquared() * v.LengthSquared());
        var unsigned = 0f;
        if (!(denominator < ParallelEpsilon))
        {
            var cosine = System.Math.Clamp(Vector3.Dot(up, v) / denominator, -1f, 1f);
            unsigned = MathF.Acos(cosine) * RadiansToDegrees;
        }
        return Vector3.Dot(Vector3.UnitZ, Vector3.Cross(up, v)) >= 0f ? unsigned : -unsigned;
    }

    protected override void OnUpdate()
    {
        FindNearestTarget();
        if (enemyTarget == null)
        {
            Hide();
            return;
        }
        PointAtTarget();
    }

    private void FindNearestTarget()
    {
        var manager = LevelManager.instance;
        if (manager == null || manager.allyUnits.Count == 0 || (manager.enemyUnits.Count == 0 && manager.enemyBuildings.Count == 0))
        {
            enemyTarget = null;
            return;
        }
        var origin = manager.allyUnits[0].Transform.Position;
        var best = SearchDistance;
        var enemies = manager.enemyUnits;
        for (var i = 0; i < enemies.Count; i++)
        {
            var candidate = enemies[i].Transform;
            var distance = Vector3.Distance(origin, candidate.Position);
            if (distance < best)
            {
                enemyTarget = candidate;
                best = distance;
            }
        }
        var buildings = manager.enemyBuildings;
        for (var i = 0; i < buildings.Count; i++)
        {
            var candidate = buildings[i].Transform;
            var distance = Vector3.Distance(origin, candidate.Position);
            if (distance < best)
            {
                enemyTarget = candidate;
                best = distance;
            }
        }
    }

    private void PointAtTarget()
    {
        var cam = mainCam != null ? mainCam : Camera.Main;
        if (cam == null || enemyAlertArrow2 == null)
        {
            Hide();
            return;
        }
        var screen = cam.WorldToScreenPoint(enemyTarget!.Position);
        float x = screen.X, y = screen.Y;
        float width = cam.PixelWidth, height = cam.PixelHeight;
        if (x >= 0f && x <= width && y >= 0f && y <= height)
        {
            Hide();
            return;
        }
        var size = enemyAlertArrow2.Rect.Size;
        var k = enemyAlertArrow2.Transform.LocalScale.X;
        var v = new Vector3(x - 0.5f * size.X * k, y - 0.5f * size.Y * k, 0f);
        var angle = SignedAngleFromUp(v);
        var indicatorX = Limit(x, screenThreshold, width - screenThreshold);
        var indicatorY = Limit(y, screenThreshold, height - screenTopThreshold);
        if (enemyAlertUI != null)
            enemyAlertUI.Transform.Position = new Vector3(indicatorX, indicatorY, 0f);
        if (enemyAlertArrow != null)
            enemyAlertArrow.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * DegreesToRadians);
        if (enemyAlertUI != null)
            enemyAlertUI.SetActive(true);
    }

    // The lower limit is tested first, so margins wider than the screen keep the indicator at the lower one.
    private static float Limit(float value, float lower, float upper)
    {
        if (value < lower)
            return lower;
        return value > upper ? upper : value;
    }

    private void Hide()
    {
        if (enemyAlertUI != null)
            enemyAlertUI.SetActive(false);
    }
}
