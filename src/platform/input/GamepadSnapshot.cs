using System.Numerics;

namespace TopCover.Platform.Input;

/// <summary>
/// What a gamepad reads in one frame, in the game's terms: which of its buttons are down, where its sticks point
/// (x right, y up, -1 to 1) and how far its triggers are pulled (0 to 1). A host fills one from its device each
/// frame; a test fills one by hand.
/// </summary>
public sealed class GamepadSnapshot
{
    private readonly HashSet<InputKey> down = [];

    /// <summary>A pad is plugged in; without one nothing else counts.</summary>
    public bool Connected { get; set; }

    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public float LeftTrigger { get; set; }

    public float RightTrigger { get; set; }

    public bool IsDown(InputKey key) => Connected && down.Contains(key);

    public void SetDown(InputKey key, bool isDown)
    {
        if (isDown)
            down.Add(key);
        else
            down.Remove(key);
    }

    /// <summary>Everything up, sticks at rest, triggers let go; still connected or not as before.</summary>
    public void Clear()
    {
        down.Clear();
        LeftStick = Vector2.Zero;
        RightStick = Vector2.Zero;
        LeftTrigger = 0f;
        RightTrigger = 0f;
    }
}
