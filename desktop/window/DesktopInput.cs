using System.Numerics;
using Raylib_cs;
using TopCover.Desktop.Ui;
using TopCover.Input;
using TopCover.Platform.Ads;
using TopCover.Platform.Core;
using TopCover.Platform.Input;

namespace TopCover.Desktop.Window;

/// <summary>
/// Turns the mouse, the keyboard and the first gamepad into the game's input once a frame, before the frame is
/// stepped: the left button is finger 0 (the UI's event system then presses and clicks the widgets under it), and
/// keys and buttons go to the world's key queue, where the game decides what they do. While an ad covers the
/// screen the mouse closes or clicks the ad instead, and keys and buttons reach nothing.
/// </summary>
public sealed class DesktopInput
{
    private const int Finger = 0;
    private const int Gamepad = 0;

    private static readonly (KeyboardKey Device, InputKey Key)[] KeyboardKeys =
    [
        (KeyboardKey.Escape, InputKey.Escape),
        (KeyboardKey.R, InputKey.R),
        (KeyboardKey.Space, InputKey.Space),
        (KeyboardKey.E, InputKey.E),
        (KeyboardKey.One, InputKey.One),
        (KeyboardKey.Two, InputKey.Two),
        (KeyboardKey.I, InputKey.I),
        (KeyboardKey.H, InputKey.H),
    ];

    private static readonly (GamepadButton Device, InputKey Key)[] GamepadButtons =
    [
        (GamepadButton.MiddleRight, InputKey.GamepadStart),
        (GamepadButton.RightFaceDown, InputKey.GamepadFaceDown),
        (GamepadButton.RightFaceRight, InputKey.GamepadFaceRight),
        (GamepadButton.RightFaceLeft, InputKey.GamepadFaceLeft),
        (GamepadButton.RightFaceUp, InputKey.GamepadFaceUp),
        (GamepadButton.LeftTrigger1, InputKey.GamepadLeftShoulder),
        (GamepadButton.RightTrigger1, InputKey.GamepadRightShoulder),
        (GamepadButton.LeftTrigger2, InputKey.GamepadLeftTrigger),
        (GamepadButton.RightTrigger2, InputKey.GamepadRightTrigger),
    ];

    private readonly bool[] keyDown = new bool[KeyboardKeys.Length];
    private readonly bool[] buttonDown = new bool[GamepadButtons.Length];
    private bool secondaryDown;
    private bool fingerDown;
    private bool heldSinceAd;
    private World? world;

    /// <summary>Times the left button put finger 0 down on the game.</summary>
    public int FingerPresses { get; private set; }

    /// <summary>Times a key pulled the machine gun's trigger, as the game counted it.</summary>
    public int MachineGunPresses => world != null ? ShortcutCounts.Of(world).MachineGunPresses : 0;

    public void Feed(World world, int width, int height)
    {
        this.world = world;
        var mouse = Raylib.GetMousePosition();
        // The one place the window's top-left origin becomes the game's bottom-left one.
        var point = new Vector2(Math.Clamp(mouse.X, 0f, width), height - Math.Clamp(mouse.Y, 0f, height));
        var touches = TouchInput.Of(world);
        var keys = KeyInput.Of(world);
        if (world.FindService<LocalAdNetwork>() is { Overlay.IsShowing: true } ads)
        {
            if (fingerDown)
            {
                touches.End(Finger, point);
                fingerDown = false;
            }
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                heldSinceAd = true;
                if (ads.Overlay.CanClose && Raylib.CheckCollisionPointRec(mouse, AdPanel.CloseButton(width, height)))
                    ads.CloseAd();
                else
                    ads.ClickAd();
            }
            FeedKeys(keys, covered: true);
            return;
        }
        // The press that closed the ad must not also press the button that lies under the close button.
        if (heldSinceAd && !Raylib.IsMouseButtonDown(MouseButton.Left))
            heldSinceAd = false;
        if (heldSinceAd)
            touches.HoverPointer(point);
        else
            FeedMouse(touches, point);
        FeedKeys(keys, covered: false);
    }

    /// <summary>
    /// A polled button: pressed when it goes down, released when it goes up. While the screen is covered it is let go
    /// of, and one held meanwhile counts only once it has come up and gone down again.
    /// </summary>
    private static void Poll(KeyInput keys, InputKey key, bool isDown, ref bool wasDown, bool covered)
    {
        if (!covered && isDown && !wasDown)
            keys.Press(key);
        else if (wasDown && (covered || !isDown))
            keys.Release(key);
        wasDown = isDown;
    }

    private static int KeyboardIndex(int code)
    {
        for (var i = 0; i < KeyboardKeys.Length; i++)
        {
            if ((int)KeyboardKeys[i].Device == code)
                return i;
        }
        return -1;
    }

    private void FeedMouse(TouchInput touches, Vector2 point)
    {
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (!fingerDown && (down || pressed))
        {
            touches.Begin(Finger, point);
            fingerDown = true;
            FingerPresses++;
        }
        else if (fingerDown && down)
        {
            touches.MoveTo(Finger, point);
        }
        if (fingerDown && !down)
        {
            // A click shorter than a frame still began above, so the tap reaches the UI.
            touches.End(Finger, point);
            fingerDown = false;
        }
        if (!fingerDown)
            touches.HoverPointer(point);
    }

    private void FeedKeys(KeyInput keys, bool covered)
    {
        // Raylib's queue keeps a press whose key is up again by the end of the frame; polling would lose it.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var i = KeyboardIndex(code);
            if (i < 0 || covered)
                continue;
            var key = KeyboardKeys[i].Key;
            // Seen down last frame and pressed anew: it went up in between.
            if (keyDown[i])
                keys.Release(key);
            keys.Press(key);
            keyDown[i] = true;
        }
        for (var i = 0; i < KeyboardKeys.Length; i++)
        {
            var isDown = Raylib.IsKeyDown(KeyboardKeys[i].Device);
            if (keyDown[i] && (covered || !isDown))
                keys.Release(KeyboardKeys[i].Key);
            // Covered, a held key is remembered as down so that only a fresh press counts afterwards.
            keyDown[i] = covered ? isDown : keyDown[i] && isDown;
        }
        var rightDown = Raylib.IsMouseButtonDown(MouseButton.Right);
        var rightPressed = Raylib.IsMouseButtonPressed(MouseButton.Right);
        if (!covered && rightPressed && !rightDown && !secondaryDown)
        {
            // A click shorter than a frame.
            keys.Press(InputKey.SecondaryPointer);
            keys.Release(InputKey.SecondaryPointer);
        }
        Poll(keys, InputKey.SecondaryPointer, rightDown, ref secondaryDown, covered);
        var pad = Raylib.IsGamepadAvailable(Gamepad);
        for (var i = 0; i < GamepadButtons.Length; i++)
            Poll(keys, GamepadButtons[i].Key, pad && Raylib.IsGamepadButtonDown(Gamepad, GamepadButtons[i].Device), ref buttonDown[i], covered);
    }
}
