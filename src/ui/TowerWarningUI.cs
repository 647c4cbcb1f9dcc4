using System.Globalization;
using System.Numerics;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Rendering;
using TopCover.Platform.Ui;
using TopCover.Units;

namespace TopCover.Ui;

/// <summary>
/// The warning a new player needs when a tower first opens fire on the squad: a caption that names it and says to
/// fire the missile at it, and a marker pinned over the tower while it is on screen (an arrow at the screen's edge
/// turned towards it while it is not), for a few seconds, once per battle. It takes no touch. The tutorial guides the player to its tower step by step, so it gets no warning.
/// </summary>
public class TowerWarningUI : Component
{
    public const string WarningCaption = "{0}! FIRE THE MISSILE AT IT";

    /// <summary>Seconds of game time the warning stays up.</summary>
    public const float ShowSeconds = 4f;

    /// <summary>The caption's group; shown while the warning is up.</summary>
    public SceneObject? warning;

    public Text? caption;

    /// <summary>The marker pinned over the tower; its position is set in screen pixels.</summary>
    public SceneObject? pin;

    /// <summary>
    /// The arrow at the screen's edge that points the way to the tower while it is off screen; it points right when
    /// not turned. Its position is set in screen pixels.
    /// </summary>
    public SceneObject? pointer;

    /// <summary>
    /// Pixels the pointer keeps from the screen's edges: inside the enemy alert's indicator, which often points at
    /// the same tower from the very edge.
    /// </summary>
    public float pointerMargin = 150f;

    /// <summary>The camera whose screen the pin follows; the main camera when unset.</summary>
    public Camera? mainCam;

    private BuildingPrefab? tower;
    private float remaining;
    private bool warned;

    /// <summary>The warning has been given in this battle.</summary>
    public bool Warned => warned;

    /// <summary>The warning is up.</summary>
    public bool Showing => remaining > 0f;

    /// <summary>The tower the warning is about, while it is up.</summary>
    public BuildingPrefab? Tower => Showing ? tower : null;

    protected override void OnStart() => Hide();

    protected override void OnEnabled()
    {
        BuildingPrefab.onBuildingShoot += OnBuildingShoot;
        LevelManager.onGameplayVictory += Hide;
        LevelManager.onGameplayDefeat += Hide;
    }

    protected override void OnDisabled()
    {
        BuildingPrefab.onBuildingShoot -= OnBuildingShoot;
        LevelManager.onGameplayVictory -= Hide;
        LevelManager.onGameplayDefeat -= Hide;
    }

    protected override void OnUpdate()
    {
        if (remaining <= 0f)
            return;
        remaining -= Time.DeltaTime;
        if (remaining <= 0f || tower == null || tower.IsDestroyed)
        {
            Hide();
            return;
        }
        Pin();
    }

    private void OnBuildingShoot(BuildingPrefab building, UnitPrefab target)
    {
        if (warned)
            return;
        var levels = GameLevelsController.Instance;
        if (levels != null && levels.IsTutorial)
            return;
        warned = true;
        tower = building;
        remaining = ShowSeconds;
        if (caption != null)
            caption.Value = string.Format(CultureInfo.InvariantCulture, WarningCaption, building.building.Name.ToUpperInvariant());
        if (warning != null)
            warning.SetActive(true);
        Pin();
    }

    private void Pin()
    {
        var cam = mainCam != null ? mainCam : Camera.Main;
        var shown = false;
        var pointed = false;
        if (cam != null && tower != null)
        {
            var screen = cam.WorldToScreenPoint(tower.shootPoint.Transform.Position);
            // A point behind the camera projects onto the screen too; it is not in sight.
            shown = screen.Z > 0f && screen.X >= 0f && screen.X <= cam.PixelWidth && screen.Y >= 0f && screen.Y <= cam.PixelHeight;
            if (shown && pin != null)
                pin.Transform.Position = new Vector3(screen.X, screen.Y, 0f);
            if (!shown && pointer != null)
                pointed = PointTowards(screen, cam.PixelWidth, cam.PixelHeight);
        }
        pin?.SetActive(shown);
        pointer?.SetActive(pointed);
    }

    /// <summary>
    /// Where the edge arrow stands for a tower projected at <paramref name="screen"/> (pixels, its depth in z) and how
    /// far it turns from pointing right, in radians: where the way from the screen's centre leaves the rectangle kept
    /// <paramref name="margin"/> inside the edges, turned along that way. A point behind the camera projects mirrored
    /// through the centre, so its way is reversed. Null when the way has no direction.
    /// </summary>
    public static (Vector2 At, float Turn)? PointerPose(Vector3 screen, float width, float height, float margin)
    {
        var centre = new Vector2(0.5f * width, 0.5f * height);
        var way = new Vector2(screen.X, screen.Y) - centre;
        if (screen.Z < 0f)
            way = -way;
        if (way.LengthSquared() < 1e-6f)
            return null;
        var halfWidth = MathF.Max(0f, centre.X - margin);
        var halfHeight = MathF.Max(0f, centre.Y - margin);
        var reach = MathF.Min(
            way.X != 0f ? halfWidth / MathF.Abs(way.X) : float.MaxValue,
            way.Y != 0f ? halfHeight / MathF.Abs(way.Y) : float.MaxValue);
        return (centre + (way * reach), MathF.Atan2(way.Y, way.X));
    }

    private bool PointTowards(Vector3 screen, float width, float height)
    {
        if (PointerPose(screen, width, height, pointerMargin) is not { } pose)
            return false;
        var arrow = pointer!.Transform;
        arrow.Position = new Vector3(pose.At, 0f);
        arrow.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pose.Turn);
        return true;
    }

    private void Hide()
    {
        remaining = 0f;
        if (warning != null)
            warning.SetActive(false);
        pin?.SetActive(false);
        pointer?.SetActive(false);
    }
}
