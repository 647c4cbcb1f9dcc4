/*
 * Checks how a press drives the drawn cursor and its highlight, one stepped frame at a time. Each
 * test builds a fresh world with an Overlay in it, feeds the pointer through the overlay's
 * TouchInput, steps the world and then reads positions, sprites and tween state. Input given
 * between two steps shows after the next one, so the assertions about it have to follow a step.
 * The overlay starts as a scene before its first press: picture and highlight hidden, and the
 * highlight outside the canvas.
 */
using System.Numerics;
using TopCover.Onboarding;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Tweens;
using TopCover.Platform.Ui;
using TopCover.Tests.Support;

namespace TopCover.Tests.Onboarding;

public class CursorVideoTests
{
    private sealed class Overlay
    {
        public Overlay(TestWorld t)
        {
            Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var cursor = new SceneObject("Cursor");
            cursor.Transform.SetParent(Canvas.Transform, keepWorldPose: false);
            var image = new SceneObject("Cursor Image");
            image.Transform.SetParent(cursor.Transform, keepWorldPose: false);
            // A third name beside the default and pressed sprites, so that a picture still
            // untouched can be told from one set back to the default after a release.
            Image = image.AddComponent<Image>(i => i.Sprite = "scene cursor");
            image.SetActive(false);
            Highlight = new SceneObject("Highlight");
            // Away from the origin and not under the canvas, so that a move to a new parent which
            // lost the world position would show.
            Highlight.Transform.Position = new Vector3(50f, 60f, 0f);
            Highlight.SetActive(false);
            Video = cursor.AddComponent<CursorVideo>(c =>
            {
                c.cursorImage = Image;
                c.defaultCursorSprite = "cursor";
                c.pressedCursorSprite = "cursor pressed";
                c.highlightTransform = Highlight.Transform;
                c.canvas = Canvas;
            });
            // The highlight grows over half a second after a short delay, as content would set it up.
            HighlightTween = TweenSystem.Of(t.World).Add(new Tween(CursorVideo.HIGHLIGHT_TWEEN_ID, 0.5f, v => Highlight.Transform.LocalScale = new Vector3(v))
            {
                Delay = 0.05f,
                Link = Highlight,
            });
            Input = TouchInput.Of(t.World);
        }

        public Canvas Canvas { get; }

        public Image Image { get; }

        public SceneObject Highlight { get; }

        public CursorVideo Video { get; }

        public Tween HighlightTween { get; }

        public TouchInput Input { get; }
    }

    [Fact]
    public void The_highlight_moves_under_the_canvas_where_it_stood_and_the_cursor_follows_the_pointer()
    {
        using var t = new TestWorld().WithEmptyScene();
        var overlay = new Overlay(t);
        overlay.Input.HoverPointer(new Vector2(300f, 200f));
        t.Step();

        Assert.Same(overlay.Canvas.Transform, overlay.Highlight.Transform.Parent);
        Assert.Equal(new Vector3(50f, 60f, 0f), overlay.Highlight.Transform.Position);
        Assert.Equal(new Vector3(300f, 200f, 0f), overlay.Video.Transform.Position);
        // Until the first press the cursor stays as the scene has it.
        Assert.False(overlay.Image.SceneObject.ActiveSelf);
        Assert.Equal("scene cursor", overlay.Image.Sprite);
        // The tween was added before this step, so one that started by itself would already be
        // playing here.
        Assert.False(overlay.HighlightTween.IsPlaying);
    }

    [Fact]
    public void The_pressed_picture_lasts_from_the_frame_of_the_press_to_the_frame_of_the_release()
    {
        using var t = new TestWorld().WithEmptyScene();
        var overlay = new Overlay(t);
        var input = overlay.Input;
        var sprites = new List<string?>();
        // Records the sprite after each step, so that an index in the list is a frame number.
        void Frame()
        {
            t.Step();
            sprites.Add(overlay.Image.Sprite);
        }

        Frame();
        input.Begin(0, new Vector2(400f, 300f));
        Frame();
        Assert.True(overlay.Image.SceneObject.ActiveSelf);
        Assert.True(overlay.Highlight.ActiveSelf);
        Assert.Equal(new Vector3(400f, 300f, 0f), overlay.Highlight.Transform.Position);
        Assert.True(overlay.HighlightTween.IsPlaying);

        input.MoveTo(0, new Vector2(420f, 310f));
        Frame();
        Assert.Equal(new Vector3(420f, 310f, 0f), overlay.Video.Transform.Position);
        // The highlight marks where the press began; the drag to (420, 310) moves the cursor
        // alone.
        Assert.Equal(new Vector3(400f, 300f, 0f), overlay.Highlight.Transform.Position);
        input.End(0);
        Frame();
        Frame();

        // One entry per frame: before the press, the press, the drag, the release and one frame
        // after. The release frame already has the default sprite, and the scene's own sprite does
        // not come back.
        Assert.Equal(["scene cursor", "cursor pressed", "cursor pressed", "cursor", "cursor"], sprites);
        Assert.True(overlay.Image.SceneObject.ActiveSelf);
        Assert.True(overlay.Highlight.ActiveSelf);
    }

    [Fact]
    public void A_second_press_while_the_highlight_still_plays_restarts_it_at_the_new_point()
    {
        using var t = new TestWorld().WithEmptyScene();
        var overlay = new Overlay(t);
        var input = overlay.Input;
        input.Begin(0, new Vector2(400f, 300f));
        t.Step();
        input.End(0);
        // Enough frames to pass the 0.05 second delay and a fifth of the growth, but not to
        // finish. The restart below would prove nothing if the scale were still 0 or the tween had
        // ended.
        t.StepFrames(12);
        Assert.True(overlay.HighlightTween.IsPlaying);
        Assert.True(overlay.Highlight.Transform.LocalScale.X > 0.2f);

        // A different pointer id from the first press, so the restart must not hang on the same
        // finger coming back.
        input.Begin(1, new Vector2(900f, 100f));
        t.Step();

        Assert.Equal(new Vector3(900f, 100f, 0f), overlay.Highlight.Transform.Position);
        Assert.True(overlay.HighlightTween.IsPlaying);
        // Back at its start, and in its delay again.
        Assert.Equal(0f, overlay.Highlight.Transform.LocalScale.X);
        t.Step();
        Assert.Equal(0f, overlay.Highlight.Transform.LocalScale.X);
        // Long enough for the delay and the whole growth to run once more from the start.
        t.StepFrames(40);
        Assert.True(overlay.HighlightTween.IsComplete);
        Assert.Equal(1f, overlay.Highlight.Transform.LocalScale.X);
    }
}
