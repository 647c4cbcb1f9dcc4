/*
 * Checks where anchored widgets land on a screen-space canvas and which widget, if any, lies under
 * a point or a finger. Each test first makes a TestWorld with an empty scene, then builds a canvas
 * with Screen and hangs rectangles on it with Widget. Expected positions are worked out for a 1280
 * by 720 screen with y growing upwards from the bottom edge. The pointer tests go on to
 * PointerBlockers, which is asked by finger id, by screen point or for the topmost widget itself.
 * Finger positions reach it through TouchInput, and the world is stepped before the finger is
 * looked up.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Ui;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Input;

/// <summary>Widget rectangles on a screen-space canvas, and the test whether a finger is over one of them.</summary>
public class UiPointerTests
{
    private static Canvas Screen() => new SceneObject("Canvas").AddComponent<Canvas>();

    /// <summary>
    /// Both anchors get the same point, so the parent's size adds nothing and SizeDelta is the
    /// widget's full size. The parent is set before the RectTransform is added, with the local pose
    /// kept, so layout starts out under the canvas.
    /// </summary>
    private static RectTransform Widget(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 anchored, bool blocks = false)
    {
        var sceneObject = new SceneObject(name);
        sceneObject.Transform.SetParent(parent, keepWorldPose: false);
        return sceneObject.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = anchor;
            r.AnchorMax = anchor;
            r.Pivot = pivot;
            r.SizeDelta = size;
            r.AnchoredPosition = anchored;
            r.BlocksPointer = blocks;
        });
    }

    [Fact]
    public void A_widget_anchored_to_a_corner_of_the_screen_sits_there_in_screen_pixels()
    {
        using var t = new TestWorld().WithEmptyScene();
        var canvas = Screen();
        var corner = Widget("Fire", canvas.Transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(200f, 100f), new Vector2(-10f, 10f));
        var centred = Widget("Knob", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(50f), Vector2.Zero);

        // The pivot lands on anchor times screen size plus the anchored offset: 1 * 1280 - 10 =
        // 1270 across and 0 * 720 + 10 = 10 up.
        Assert.Equal(new Vector3(1270f, 10f, 0f), corner.Transform.Position);
        Assert.Equal(new Vector3(640f, 360f, 0f), centred.Transform.Position);
        // The rectangle is given as lowest corner and size, measured from the pivot. A pivot on
        // the right edge puts the lowest corner at -1 * 200 = -200.
        Assert.Equal(new UiRect(new Vector2(-200f, 0f), new Vector2(200f, 100f)), corner.Rect);
        // On screen the widget spans x from 1070 to 1270, so 1100 is inside and 1050 is 20 pixels
        // short. The local x of the hit is 1100 - 1270 = -170.
        Assert.True(corner.ContainsScreenPoint(new Vector2(1100f, 50f)));
        Assert.False(corner.ContainsScreenPoint(new Vector2(1050f, 50f)));
        Assert.Equal(new Vector2(-170f, 40f), corner.ScreenPointToLocalPoint(new Vector2(1100f, 50f)));

        // A bigger screen keeps the widget on its corner: it is laid out again from its anchored position.
        canvas.SetScreenSize(1920f, 1080f);
        Assert.Equal(new Vector3(1910f, 10f, 0f), corner.Transform.Position);
        Assert.Equal(new Vector3(960f, 540f, 0f), centred.Transform.Position);
    }

    [Fact]
    public void Changing_anchors_keeps_the_anchored_position_and_stretched_anchors_span_the_parent()
    {
        using var t = new TestWorld().WithEmptyScene();
        var canvas = Screen();
        var bar = Widget("Bar", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(100f), new Vector2(0f, 20f));

        // Anchors are changed one at a time on a live widget, so the layout has to follow each
        // assignment without rewriting AnchoredPosition.
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.SizeDelta = new Vector2(-40f, 30f);

        Assert.Equal(new Vector2(0f, 20f), bar.AnchoredPosition);
        // With the pivot halfway between the anchors, x is half of 1280. The anchors sit on the
        // top edge, so y is 720 + 20 = 740.
        Assert.Equal(new Vector3(640f, 740f, 0f), bar.Transform.Position);
        // Between stretched anchors SizeDelta is added to the anchor span: 1280 - 40 = 1240 wide,
        // and 0 + 30 = 30 high.
        Assert.Equal(new Vector2(1240f, 30f), bar.Rect.Size);
    }

    [Theory]
    [InlineData("finger on the button", 1200f, 50f, true)]
    [InlineData("finger beside the button", 900f, 50f, false)]
    [InlineData("finger on a widget that does not block", 640f, 360f, false)]
    [InlineData("button hidden", 1200f, 50f, false)]
    [InlineData("button no longer blocks", 1200f, 50f, false)]
    [InlineData("button destroyed", 1200f, 50f, false)]
    [InlineData("finger not listed", 1200f, 50f, false)]
    public void A_finger_is_over_ui_where_a_shown_blocking_widget_lies(string situation, float x, float y, bool expected)
    {
        using var t = new TestWorld().WithEmptyScene();
        var canvas = Screen();
        // The button covers x from 1080 to 1280 and y from 0 to 100. The label covers the screen
        // centre but keeps blocks at false, so a finger there must not count.
        var button = Widget("Button", canvas.Transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(200f, 100f), Vector2.Zero, blocks: true);
        Widget("Label", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(300f), Vector2.Zero);
        switch (situation)
        {
            case "button hidden":
                button.SceneObject.SetActive(false);
                break;
            case "button no longer blocks":
                button.BlocksPointer = false;
                break;
            case "button destroyed":
                SceneObject.Destroy(button.SceneObject);
                // The step after Destroy lets the removal take effect before the finger is put
                // down.
                t.Step();
                break;
        }
        var input = TouchInput.Of(t.World);
        input.Begin(4, new Vector2(x, y));
        t.Step();

        var blockers = PointerBlockers.Of(t.World);
        // Only finger 4 was begun, so id 5 has no position to test and must read as not over the
        // UI.
        var finger = situation == "finger not listed" ? 5 : 4;
        Assert.Equal(expected, blockers.IsPointerOverUi(finger));
        // Asking by point needs no finger, so the unlisted-finger case is true here while the
        // lookup by id is false.
        Assert.Equal(situation is "finger on the button" or "finger not listed", blockers.IsOverUi(new Vector2(x, y)));
    }

    [Fact]
    public void The_widget_shown_last_is_the_one_on_top()
    {
        using var t = new TestWorld().WithEmptyScene();
        var canvas = Screen();
        var below = Widget("Panel", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(400f), Vector2.Zero, blocks: true);
        var above = Widget("Popup", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(100f), Vector2.Zero, blocks: true);
        var blockers = PointerBlockers.Of(t.World);

        // Both squares cover the centre. The point at x = 500 lies only in the panel, which spans
        // 440 to 840, while the popup spans 590 to 690.
        Assert.Same(above, blockers.FindAt(new Vector2(640f, 360f)));
        Assert.Same(below, blockers.FindAt(new Vector2(500f, 360f)));

        // Hiding and showing the panel again makes it the one shown last, so it now wins at the
        // centre although it was created first.
        below.SceneObject.SetActive(false);
        below.SceneObject.SetActive(true);
        Assert.Same(below, blockers.FindAt(new Vector2(640f, 360f)));
        Assert.Null(blockers.FindAt(new Vector2(100f, 100f)));
    }
}
