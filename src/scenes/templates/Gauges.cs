/*
 * Each method hangs one gauge under its owner at a local height and returns the component that
 * controls it, already wired to its CanvasGroup. The child copies the owner's layer on creation,
 * so the owner's layer must be set beforehand.
 */
using System.Numerics;
using TopCover.Platform.Animation;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Ui;
using TopCover.Units;

namespace TopCover.Scenes.Templates;

/// <summary>The health bar and the first level's target marker that float over a unit or building, turned towards the camera.</summary>
public static class Gauges
{
    public static HpbarUI HealthBar(SceneObject owner, float height)
    {
        var bar = Looks.Child(owner, "Health Bar", new Vector3(0f, height, 0f));
        // The shared health bar definition animates CanvasGroup alpha, so the group sits on the
        // same object as the AnimationController. Its default state, Hidden, keys that alpha to 0.
        var group = bar.AddComponent<CanvasGroup>();
        var fill = bar.AddComponent<Image>(image =>
        {
            image.Sprite = "health_bar";
            image.FillAmount = 1f;
        });
        var animation = bar.AddComponent<AnimationController>(controller => controller.Definition = Animations.HealthBar);
        bar.AddComponent<BillboardUI>();
        return bar.AddComponent<HpbarUI>(hpBar =>
        {
            hpBar.canvasGroup = group;
            hpBar.anim = animation;
            hpBar.hp = fill;
        });
    }

    public static TargetUI TargetMarker(SceneObject owner, float height)
    {
        var marker = Looks.Child(owner, "Target Marker", new Vector3(0f, height, 0f));
        var group = marker.AddComponent<CanvasGroup>();
        marker.AddComponent<Image>(image => image.Sprite = "target_marker");
        marker.AddComponent<BillboardUI>();
        // Unlike the health bar, the marker has no AnimationController, so TargetUI is handed the
        // group directly.
        return marker.AddComponent<TargetUI>(target => target.canvasGroup = group);
    }
}
