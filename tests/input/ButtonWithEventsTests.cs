/*
 * Checks which events a button raises for a finger and in what order they come relative to the
 * button's standard handling. Play turns a gesture written as text into touch input on a small
 * canvas, one frame per step, and returns the raised events as one string. The last test skips
 * canvas and touch input and calls the pointer handlers directly, to look at the state a listener
 * finds.
 */
using System.Numerics;
using TopCover.Input;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Ui;
using TopCover.Tests.Support;

namespace TopCover.Tests.Input;

public class ButtonWithEventsTests
{
    /// <summary>
    /// The middle of a 1280 by 720 screen. The button is 200 by 100, so it reaches from 540 to 740
    /// across and 310 to 410 up, and a move of 20 to the side stays on it.
    /// </summary>
    private static readonly Vector2 OnButton = new(640f, 360f);
    private static readonly Vector2 OffButton = new(100f, 100f);

    /// <summary>
    /// Plays a gesture of finger 0 on a button in the middle of the screen, one frame per step: "down on",
    /// "down off", "down on label", "move on", "move off", "lift", "cancel". Returns the events the button
    /// raised, in order.
    /// </summary>
    private static string Play(string gesture, bool interactable = true)
    {
        using var t = new TestWorld().WithEmptyScene();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var log = new List<string>();
        var buttonObject = new SceneObject("Fire");
        buttonObject.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        buttonObject.AddComponent<RectTransform>(r =>
        {
            r.SizeDelta = new Vector2(200f, 100f);
            r.BlocksPointer = true;
        });
        var button = buttonObject.AddComponent<ButtonWithEvents>(b => b.Interactable = interactable);
        var label = new SceneObject("Label");
        label.Transform.SetParent(buttonObject.Transform, keepWorldPose: false);
        label.AddComponent<RectTransform>(r =>
        {
            // Centred 30 above the button's middle, at 360 + 30 = 390, the height where "down on
            // label" touches. The label blocks the pointer itself, so that touch lands on the
            // child and has to reach the button through its parent.
            r.AnchoredPosition = new Vector2(0f, 30f);
            r.SizeDelta = new Vector2(80f, 20f);
            r.BlocksPointer = true;
        });
        // Logging IsPressed from inside the listener shows whether the standard handling has
        // already run when the event is raised.
        button.onPointerDown.Add(() => log.Add(button.IsPressed ? "down(pressed)" : "down"));
        button.onPointerUp.Add(() => log.Add("up"));
        button.onPointerExit.Add(() => log.Add("exit"));
        button.Clicked.Add(() => log.Add("click"));

        var input = TouchInput.Of(t.World);
        foreach (var step in gesture.Split(", "))
        {
            // A step not listed here touches nothing and only lets a frame pass, so a misspelt
            // gesture does not fail by itself.
            switch (step)
            {
                case "down on":
                    input.Begin(0, OnButton);
                    break;
                case "down off":
                    input.Begin(0, OffButton);
                    break;
                case "down on label":
                    input.Begin(0, new Vector2(640f, 390f));
                    break;
                case "move on":
                    input.MoveTo(0, OnButton + new Vector2(20f, 0f));
                    break;
                case "move off":
                    input.MoveTo(0, OffButton);
                    break;
                case "lift":
                    input.End(0);
                    break;
                case "cancel":
                    input.Cancel(0);
                    break;
            }
            t.Step();
        }
        return string.Join(" ", log);
    }

    /// <summary>
    /// A click needs a press that began on the button and a lift over it. Sliding off and back
    /// raises exit but nothing for the return, and the click still comes; a cancelled touch raises
    /// up without a click.
    /// </summary>
    [Theory]
    [InlineData("down on, lift", "down(pressed) up click")]
    [InlineData("down on, move on, lift", "down(pressed) up click")]
    [InlineData("down on, move off, lift", "down(pressed) exit up")]
    [InlineData("down on, move off, move on, lift", "down(pressed) exit up click")]
    [InlineData("down off, move on, lift", "")]
    [InlineData("down on label, lift", "down(pressed) up click")]
    [InlineData("down on, cancel", "down(pressed) up")]
    public void The_button_raises_its_own_events_after_its_standard_handling(string gesture, string expected) =>
        Assert.Equal(expected, Play(gesture));

    /// <summary>
    /// The listener logs "down" without "(pressed)", because a button that is not interactable does
    /// not count as pressed.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_still_tells_of_the_finger_but_does_not_click() =>
        Assert.Equal("down up", Play("down on, lift", interactable: false));

    [Fact]
    public void The_standard_handling_comes_first_so_a_handler_sees_the_button_already_released()
    {
        using var t = new TestWorld().WithEmptyScene();
        var button = new SceneObject("Fire").AddComponent<ButtonWithEvents>();
        var seen = new List<bool>();
        button.onPointerUp.Add(() => seen.Add(button.IsPointerDown));
        button.onPointerExit.Add(() => seen.Add(button.IsPointerInside));
        var data = new PointerEventData { PointerId = 0, Position = OnButton };

        // Down, exit, up is the order of a finger that slides off before lifting, so seen holds
        // the exit listener's reading first and then that of the up listener.
        button.OnPointerDown(data);
        Assert.True(button.IsPressed);
        button.OnPointerExit(data);
        button.OnPointerUp(data);

        Assert.Equal([false, false], seen);
        Assert.False(button.IsPressed);
    }
}
