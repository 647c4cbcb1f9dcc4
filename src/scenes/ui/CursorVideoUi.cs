using System.Numerics;
using TopCover.Onboarding;
using TopCover.Platform.Core;
using TopCover.Platform.Scenes;
using TopCover.Platform.Tweens;
using TopCover.Platform.Ui;

namespace TopCover.Scenes.Ui;

/// <summary>
/// The cursor overlay of demonstration recordings: a canvas of its own over the game's, with the cursor picture
/// (its tip at the pointer) and a ring that grows and fades from each press.
/// </summary>
public static class CursorVideoUi
{
    public const string RootName = "Cursor Video";
    public const string CursorSprite = "cursor";
    public const string PressedCursorSprite = "cursor_pressed";
    public const string HighlightSprite = "cursor_highlight";

    /// <summary>Seconds the ring takes to grow and fade after a press.</summary>
    public const float HighlightSeconds = 0.45f;

    public static readonly Vector2 CursorSize = new(30f, 30f);
    public static readonly Vector2 HighlightSize = new(64f, 64f);

    /// <summary>Builds the overlay into <paramref name="scene"/>; build it after the game's UI so it lies on top.</summary>
    public static CursorVideo Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new SceneObject(RootName);
        var canvas = root.AddComponent<Canvas>(c => c.ReferenceResolution = GameUi.ReferenceResolution);
        var cursor = Widget("Cursor", canvas.Transform, Vector2.Zero, new Vector2(0.5f));
        // Hidden until the first press: before it a bot's pointer has no place yet, and a person's is shown by the press.
        var picture = Widget("Cursor Image", cursor.Transform, CursorSize, new Vector2(0f, 1f));
        var image = picture.SceneObject.AddComponent<Image>(i => i.Sprite = CursorSprite);
        picture.SceneObject.SetActive(false);
        // Made under the cursor, as content would; the overlay moves it under the canvas, so it stays where it was pressed.
        var highlight = Widget("Highlight", cursor.Transform, HighlightSize, new Vector2(0.5f));
        highlight.SceneObject.AddComponent<Image>(i => i.Sprite = HighlightSprite);
        var fade = highlight.SceneObject.AddComponent<CanvasGroup>();
        highlight.SceneObject.SetActive(false);
        var tweens = TweenSystem.Of(scene.World);
        // Real time, so the slow motion of a won battle does not hold a press's ring on the screen.
        tweens.Add(new Tween(CursorVideo.HIGHLIGHT_TWEEN_ID, HighlightSeconds, t => highlight.Transform.LocalScale = new Vector3(0.35f + 0.85f * t, 0.35f + 0.85f * t, 1f))
        {
            Ease = Ease.OutQuad,
            UseUnscaledTime = true,
            Link = highlight.SceneObject,
        });
        tweens.Add(new Tween(CursorVideo.HIGHLIGHT_TWEEN_ID, HighlightSeconds, t => fade.Alpha = 1f - t)
        {
            Ease = Ease.InQuad,
            UseUnscaledTime = true,
            Link = highlight.SceneObject,
        });
        return cursor.SceneObject.AddComponent<CursorVideo>(video =>
        {
            video.cursorImage = image;
            video.defaultCursorSprite = CursorSprite;
            video.pressedCursorSprite = PressedCursorSprite;
            video.highlightTransform = highlight.Transform;
            video.canvas = canvas;
        });
    }

    private static RectTransform Widget(string name, Transform parent, Vector2 size, Vector2 pivot)
    {
        var sceneObject = new SceneObject(name);
        sceneObject.Transform.SetParent(parent, keepWorldPose: false);
        return sceneObject.AddComponent<RectTransform>(rect =>
        {
            rect.Pivot = pivot;
            rect.SizeDelta = size;
        });
    }
}
