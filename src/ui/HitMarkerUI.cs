using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Weapons;

namespace TopCover.Ui;

/// <summary>
/// The marks around the crosshair that confirm the player's rounds: a short tick when a round hurts something,
/// a bigger red one when it brings it down. Each pops in a little large and settles as it fades. Timed in real
/// time, so the victory's slow motion does not hold a mark on the screen.
/// </summary>
public class HitMarkerUI : Component
{
    /// <summary>Seconds a hit mark shows.</summary>
    public const float HIT_MARKER_TIME = 0.15f;

    /// <summary>Seconds a kill mark shows.</summary>
    public const float KILL_MARKER_TIME = 0.45f;

    /// <summary>How much larger than its rest size a mark appears.</summary>
    public const float POP_SCALE = 0.35f;

    public SceneObject? hitMarker;
    public SceneObject? killMarker;

    private float hitLeft;
    private float killLeft;

    /// <summary>Seconds the hit mark still shows; 0 when hidden.</summary>
    public float HitTimeLeft => hitLeft;

    /// <summary>Seconds the kill mark still shows; 0 when hidden.</summary>
    public float KillTimeLeft => killLeft;

    protected override void OnCreated() => Hide();

    protected override void OnEnabled() => PlayerHits.onPlayerHit += OnPlayerHit;

    protected override void OnDisabled()
    {
        PlayerHits.onPlayerHit -= OnPlayerHit;
        Hide();
    }

    protected override void OnUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        hitLeft = Show(hitMarker, hitLeft, dt, HIT_MARKER_TIME);
        killLeft = Show(killMarker, killLeft, dt, KILL_MARKER_TIME);
    }

    private void OnPlayerHit(SceneObject target, bool killed)
    {
        hitLeft = HIT_MARKER_TIME;
        if (killed)
            killLeft = KILL_MARKER_TIME;
        // Shown at once at full size: the frame of the hit is the one the player should see it in.
        Place(hitMarker, 1f, HIT_MARKER_TIME);
        if (killed)
            Place(killMarker, 1f, KILL_MARKER_TIME);
    }

    private static float Show(SceneObject? marker, float left, float dt, float length)
    {
        if (left <= 0f)
            return 0f;
        left -= dt;
        if (left <= 0f)
        {
            marker?.SetActive(false);
            return 0f;
        }
        Place(marker, left / length, length);
        return left;
    }

    // share runs from 1 at the hit down to 0 as the mark times out.
    private static void Place(SceneObject? marker, float share, float length)
    {
        if (marker == null)
            return;
        marker.SetActive(true);
        var scale = 1f + POP_SCALE * share * share;
        marker.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var image = marker.GetComponent<Image>();
        if (image != null)
        {
            var color = image.Color;
            // Full strength for most of its time, then a quick fade; a long kill mark fades over its last third.
            var fadeShare = length > HIT_MARKER_TIME ? 0.33f : 0.5f;
            image.Color = color with { W = Math.Clamp(share / fadeShare, 0f, 1f) };
        }
    }

    private void Hide()
    {
        hitLeft = 0f;
        killLeft = 0f;
        hitMarker?.SetActive(false);
        killMarker?.SetActive(false);
    }
}
