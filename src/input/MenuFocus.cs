using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Ui;
using TopCover.Ui;

namespace TopCover.Input;

/// <summary>
/// The gamepad in the menus: the D-pad moves a focus over the buttons of what is on top (the settings panel when it
/// is open, otherwise the current screen) to the nearest one in that direction, and the lowest face button clicks the
/// focused one, as a click of the mouse would. Left and right on a focused slider move the slider. In the battle
/// view the pad's buttons are the weapons', and the focus hides; it hides too when the mouse presses.
/// </summary>
public class MenuFocus : Component
{
    /// <summary>The highlight laid over the focused button; hidden while nothing has the focus.</summary>
    public RectTransform? ring;

    private readonly List<Button> candidates = [];
    private KeyInput? keys;
    private TouchInput? touches;
    private Button? focused;

    /// <summary>The button with the focus, if any.</summary>
    public Button? Focused => focused;

    protected override void OnCreated()
    {
        keys = KeyInput.Of(World);
        touches = TouchInput.Of(World);
    }

    protected override void OnUpdate()
    {
        var screens = UIController.instance;
        var events = keys!.Events;
        // The mouse took over: the pad's ring would point at a button the player is not using.
        if (BattleView.IsOpen(screens) || screens == null || touches!.PointerDown)
        {
            SetFocus(null);
            return;
        }
        var top = screens.ShownUI == UIController.CurrentUI.Settings ? screens.settingsUI : ScreenObject(screens);
        Collect(top);
        if (focused != null && !candidates.Contains(focused))
            SetFocus(null);
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].Pressed)
                Press(events[i].Key);
        }
    }

    /// <summary>The button nearest to <paramref name="from"/> in <paramref name="direction"/>, among <paramref name="buttons"/>.</summary>
    public static Button? Nearest(IReadOnlyList<Button> buttons, Button from, Vector2 direction)
    {
        var origin = CentreOf(from);
        Button? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < buttons.Count; i++)
        {
            var candidate = buttons[i];
            if (ReferenceEquals(candidate, from))
                continue;
            var offset = CentreOf(candidate) - origin;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
                continue;
            // Straight ahead beats off to the side: a button beside the line counts as twice as far.
            var across = System.Math.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            var score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    private static Vector2 CentreOf(Button button)
    {
        var rect = button.GetComponent<RectTransform>();
        if (rect == null)
            return Vector2.Zero;
        var centre = rect.Transform.TransformPoint(new Vector3(rect.Rect.Center, 0f));
        return new Vector2(centre.X, centre.Y);
    }

    private static SceneObject? ScreenObject(UIController screens) => screens.ShownScreen switch
    {
        UIController.CurrentScreen.Upgrades => screens.upgradesScreen?.SceneObject,
        UIController.CurrentScreen.Win => screens.winScreen,
        UIController.CurrentScreen.Lose => screens.failScreen,
        _ => screens.gameplayScreen?.SceneObject,
    };

    private void Collect(SceneObject? top)
    {
        candidates.Clear();
        if (top == null || !top.ActiveInHierarchy)
            return;
        top.GetComponentsInChildren(candidates);
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            var button = candidates[i];
            if (!button.IsActiveAndEnabled || !button.Interactable || button.GetComponent<RectTransform>() is not { BlocksPointer: true })
                candidates.RemoveAt(i);
        }
    }

    private void Press(InputKey key)
    {
        if (candidates.Count == 0)
            return;
        switch (key)
        {
            case InputKey.GamepadDpadUp:
                Move(Vector2.UnitY);
                break;
            case InputKey.GamepadDpadDown:
                Move(-Vector2.UnitY);
                break;
            case InputKey.GamepadDpadLeft:
                if (!StepSlider(-1))
                    Move(-Vector2.UnitX);
                break;
            case InputKey.GamepadDpadRight:
                if (!StepSlider(1))
                    Move(Vector2.UnitX);
                break;
            case InputKey.GamepadFaceDown:
                if (focused == null)
                    SetFocus(First());
                else
                    focused.OnPointerClick(new PointerEventData { Position = CentreOf(focused) });
                break;
        }
    }

    // Where reading starts: the top row first, then the left.
    private Button First()
    {
        var best = candidates[0];
        var bestScore = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var centre = CentreOf(candidates[i]);
            var score = centre.X - (3f * centre.Y);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidates[i];
            }
        }
        return best;
    }

    private bool StepSlider(int direction)
    {
        var slider = focused != null ? focused.GetComponent<SettingSlider>() : null;
        if (slider == null)
            return false;
        slider.Step(direction);
        return true;
    }

    private void Move(Vector2 direction)
    {
        if (focused == null)
        {
            SetFocus(First());
            return;
        }
        var next = Nearest(candidates, focused, direction);
        if (next != null)
            SetFocus(next);
    }

    private void SetFocus(Button? button)
    {
        focused = button;
        if (ring == null)
            return;
        if (button == null)
        {
            if (ring.SceneObject.ActiveSelf)
                ring.SceneObject.SetActive(false);
            return;
        }
        ring.Transform.SetParent(button.Transform, keepWorldPose: false);
        ring.SceneObject.SetActive(true);
    }
}
