using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Tweens;
using TopCover.Platform.Ui;

namespace TopCover.Onboarding;

/// <summary>
/// Draws a cursor at the pointer on a screen-space canvas, with a pressed look while the pointer is down and
/// a highlight at each press, so that touches show in screen recordings of the game.
/// </summary>
public class CursorVideo : Component
{
    /// <summary>The tweens of the highlight effect, restarted at each press.</summary>
    public const string HIGHLIGHT_TWEEN_ID = "cursor_highlight";

    public Image? cursorImage;
    public string? defaultCursorSprite;
    public string? pressedCursorSprite;
    public Transform? highlightTransform;
    public Canvas? canvas;

    protected override void OnStart()
    {
        if (highlightTransform != null && canvas != null)
            highlightTransform.SetParent(canvas.Transform, keepWorldPose: true);
    }

    protected override void OnUpdate()
    {
        var pointer = TouchInput.Of(World);
        var position = pointer.PointerPosition;
        Transform.Position = new Vector3(position.X, position.Y, 0f);

        if (pointer.PointerDown)
        {
            if (cursorImage != null)
            {
                cursorImage.SceneObject.SetActive(true);
                cursorImage.Sprite = pressedCursorSprite;
            }
            if (highlightTransform != null)
            {
                highlightTransform.SceneObject.SetActive(true);
                highlightTransform.Position = Transform.Position;
            }
            TweenSystem.Of(World).Restart(HIGHLIGHT_TWEEN_ID);
        }
        if (pointer.PointerUp && cursorImage != null)
            cursorImage.Sprite = defaultCursorSprite;
    }
}
