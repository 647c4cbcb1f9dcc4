using System.Numerics;

namespace TopCover.Platform.Input;

/// <summary>
/// Turns a gamepad's frames into the game's input: each button that goes down or up is a press or release of its
/// <see cref="InputKey"/>, a trigger pulled past halfway presses its trigger key (and lets it go below a third, so a
/// trigger held near the middle does not chatter), and the sticks go to <see cref="GamepadSticks"/>.
/// </summary>
public sealed class GamepadFeed
{
    public const float TriggerPress = 0.5f;
    public const float TriggerRelease = 0.33f;

    /// <summary>The pad's buttons, in the order they are read.</summary>
    public static readonly IReadOnlyList<InputKey> Buttons =
    [
        InputKey.GamepadStart, InputKey.GamepadSelect,
        InputKey.GamepadFaceDown, InputKey.GamepadFaceRight, InputKey.GamepadFaceLeft, InputKey.GamepadFaceUp,
        InputKey.GamepadLeftShoulder, InputKey.GamepadRightShoulder, InputKey.GamepadLeftTrigger, InputKey.GamepadRightTrigger,
        InputKey.GamepadDpadUp, InputKey.GamepadDpadDown, InputKey.GamepadDpadLeft, InputKey.GamepadDpadRight,
    ];

    private readonly bool[] wasDown = new bool[Buttons.Count];
    private bool leftTriggerPulled;
    private bool rightTriggerPulled;

    /// <summary>
    /// Feeds one frame of <paramref name="pad"/>. While <paramref name="covered"/> (an ad over the screen) every button
    /// is let go of and the sticks rest; a button held meanwhile counts only once it has come up and gone down again.
    /// </summary>
    public void Feed(GamepadSnapshot pad, KeyInput keys, GamepadSticks sticks, bool covered)
    {
        ArgumentNullException.ThrowIfNull(pad);
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(sticks);
        leftTriggerPulled = Pulled(pad.Connected ? pad.LeftTrigger : 0f, leftTriggerPulled);
        rightTriggerPulled = Pulled(pad.Connected ? pad.RightTrigger : 0f, rightTriggerPulled);
        for (var i = 0; i < Buttons.Count; i++)
        {
            var key = Buttons[i];
            var isDown = pad.IsDown(key)
                || (key == InputKey.GamepadLeftTrigger && leftTriggerPulled)
                || (key == InputKey.GamepadRightTrigger && rightTriggerPulled);
            if (!covered && isDown && !wasDown[i])
                keys.Press(key);
            else if (wasDown[i] && (covered || !isDown))
                keys.Release(key);
            // Covered, a held button is remembered as down so that only a fresh press counts afterwards.
            wasDown[i] = isDown;
        }
        sticks.Right = covered || !pad.Connected ? Vector2.Zero : pad.RightStick;
        sticks.Left = covered || !pad.Connected ? Vector2.Zero : pad.LeftStick;
    }

    private static bool Pulled(float pull, bool wasPulled) => wasPulled ? pull > TriggerRelease : pull >= TriggerPress;
}
