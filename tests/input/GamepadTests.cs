/*
 * Feeds a made-up pad state into the key queue and the sticks and checks what comes out, then
 * tests the dead zone and the menu focus as plain calculations. A test changes the shared snapshot
 * and calls Frame, which feeds it, steps the world and returns that frame's key events. The feed
 * turns held states into press and release events by comparing frames, so the order of the Frame
 * calls is part of what is tested.
 */
using System.Numerics;
using TopCover.Input;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Ui;
using TopCover.Tests.Support;

namespace TopCover.Tests.Input;

/// <summary>A fake pad through the key queue and the sticks, and the pad's focus rule, without a scene.</summary>
public sealed class GamepadTests : IDisposable
{
    private readonly TestWorld test = new TestWorld().WithEmptyScene();
    private readonly GamepadSnapshot pad = new() { Connected = true };
    /// <summary>
    /// Kept for the whole test, because it has to remember what was down in the frame before.
    /// </summary>
    private readonly GamepadFeed feed = new();

    public void Dispose() => test.Dispose();

    private KeyInput Keys => KeyInput.Of(test.World);

    private GamepadSticks Sticks => GamepadSticks.Of(test.World);

    [Fact]
    public void A_button_is_pressed_when_it_goes_down_and_released_when_it_comes_up()
    {
        pad.SetDown(InputKey.GamepadFaceDown, true);
        var down = Frame();
        // The pad has not changed since the last frame, so a held button adds no second press.
        var held = Frame();
        pad.SetDown(InputKey.GamepadFaceDown, false);
        var up = Frame();

        Assert.Equal([new KeyEvent(InputKey.GamepadFaceDown, true)], down);
        Assert.Empty(held);
        Assert.Equal([new KeyEvent(InputKey.GamepadFaceDown, false)], up);
    }

    /// <summary>
    /// Two thresholds keep a trigger from flickering. A pull of 0.5 presses it, 0.4 and 0.34 still
    /// hold it, and 0.33 lets go; once released, 0.45 is not enough and it takes 0.6 to press
    /// again.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.2f, 0.49f, 0.2f }, new[] { false, false, false })]
    [InlineData(new[] { 0.5f, 0.4f, 0.34f, 0.33f }, new[] { true, true, true, false })]
    [InlineData(new[] { 1f, 0.1f, 0.45f, 0.6f }, new[] { true, false, false, true })]
    public void A_trigger_pulls_past_halfway_and_lets_go_below_a_third(float[] pulls, bool[] held)
    {
        for (var i = 0; i < pulls.Length; i++)
        {
            pad.RightTrigger = pulls[i];
            Frame();
            Assert.True(held[i] == Keys.IsDown(InputKey.GamepadRightTrigger), $"at pull {pulls[i]} (step {i})");
        }
    }

    [Fact]
    public void An_ad_over_the_screen_lets_go_of_everything_and_a_button_held_through_it_counts_only_when_pressed_again()
    {
        pad.SetDown(InputKey.GamepadRightShoulder, true);
        pad.RightStick = new Vector2(0.8f, -0.3f);
        Frame();
        Assert.Equal(new Vector2(0.8f, -0.3f), Sticks.Right);

        var covered = Frame(covered: true);
        Assert.Equal([new KeyEvent(InputKey.GamepadRightShoulder, false)], covered);
        Assert.Equal(Vector2.Zero, Sticks.Right);
        // The shoulder button is still down in the snapshot here, yet no press comes: the feed
        // waits until it has seen the button up.
        Assert.Empty(Frame(covered: false));

        pad.SetDown(InputKey.GamepadRightShoulder, false);
        Frame();
        pad.SetDown(InputKey.GamepadRightShoulder, true);
        Assert.Equal([new KeyEvent(InputKey.GamepadRightShoulder, true)], Frame());
    }

    [Fact]
    public void A_pad_that_is_unplugged_lets_go_of_its_buttons_and_its_sticks_rest()
    {
        pad.SetDown(InputKey.GamepadStart, true);
        pad.LeftTrigger = 1f;
        pad.RightStick = Vector2.One;
        Frame();

        // The snapshot keeps its buttons, trigger and stick as they were, so the releases come
        // from the lost connection alone.
        pad.Connected = false;
        var events = Frame();

        Assert.Equal([new KeyEvent(InputKey.GamepadStart, false), new KeyEvent(InputKey.GamepadLeftTrigger, false)], events);
        Assert.Equal(Vector2.Zero, Sticks.Right);
    }

    /// <summary>
    /// The lean keeps its direction and its length becomes (length - zone) / (1 - zone): 0.6 with a
    /// zone of 0.2 gives 0.4 / 0.8 = 0.5, and a full 1 stays 1. The zone is round: (0.3, 0.4) has
    /// length 0.5 and rests inside 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0.2f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0.2f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.2f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0.2f, 0f, -1f)]
    [InlineData(0.6f, 0.8f, 0f, 0.6f, 0.8f)]
    [InlineData(0.3f, 0.4f, 0.6f, 0f, 0f)]
    public void The_stick_counts_from_the_edge_of_its_dead_zone_and_still_reaches_a_full_lean(float x, float y, float deadZone, float expectedX, float expectedY)
    {
        var lean = StickAim.PastDeadZone(new Vector2(x, y), deadZone);

        Assert.Equal(expectedX, lean.X, 4);
        Assert.Equal(expectedY, lean.Y, 4);
    }

    [Fact]
    public void The_focus_goes_to_the_nearest_button_ahead_and_prefers_one_in_line_to_a_nearer_one_aside()
    {
        var canvas = new SceneObject("Canvas");
        var from = ButtonAt(canvas, "From", 100f, 300f);
        var below = ButtonAt(canvas, "Below", 100f, 150f);
        var belowAside = ButtonAt(canvas, "Below Aside", 200f, 230f);
        var right = ButtonAt(canvas, "Right", 300f, 300f);
        List<Button> buttons = [from, below, belowAside, right];

        // Y grows upwards. Below is 150 straight down, while Below Aside is 70 down and 100
        // across, about 122 away; the nearer one loses for being out of line.
        Assert.Same(below, MenuFocus.Nearest(buttons, from, -Vector2.UnitY));
        Assert.Same(right, MenuFocus.Nearest(buttons, from, Vector2.UnitX));
        // Below has the same x as the start, so it is not ahead to the left. With no button ahead
        // the answer is null, not the start itself.
        Assert.Null(MenuFocus.Nearest(buttons, from, -Vector2.UnitX));
        Assert.Null(MenuFocus.Nearest(buttons, from, Vector2.UnitY));
    }

    private static Button ButtonAt(SceneObject parent, string name, float x, float y)
    {
        var node = new SceneObject(name);
        node.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var rect = node.AddComponent<RectTransform>(r =>
        {
            r.SizeDelta = new Vector2(80f, 40f);
            r.BlocksPointer = true;
        });
        rect.Transform.Position = new Vector3(x, y, 0f);
        return node.AddComponent<Button>();
    }

    private List<KeyEvent> Frame(bool covered = false)
    {
        feed.Feed(pad, Keys, Sticks, covered);
        test.Step();
        // Copied into a new list, so that a result kept by a test does not change when later
        // frames refill the queue.
        return [.. Keys.Events];
    }
}
