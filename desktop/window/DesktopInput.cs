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
/// stepped: the left button is finger 0 (the UI's event system then presses and clicks the widgets under it, and the
/// game's <see cref="DragFeel"/> gives an aiming drag the player's sensitivity), keys and buttons go to the world's
/// key queue and the sticks to its <see cref="GamepadSticks"/>, where the game decides what they do. While an ad covers the
/// screen the mouse closes or clicks the ad instead, and keys and buttons reach nothing.
/// </summary>
public sealed class DesktopInput
{
    private const int Finger = 0;
    private const int Gamepad = 0;

    // Every key the game can bind, so any of them can be an action's key.
    private static readonly (KeyboardKey Device, InputKey Key)[] KeyboardKeys =
    [
        (KeyboardKey.Escape, InputKey.Escape),
        (KeyboardKey.R, InputKey.R),
        (KeyboardKey.Space, InputKey.Space),
        (KeyboardKey.E, InputKey.E),
        (KeyboardKey.One, InputKey.One),
        (KeyboardKey.Two, InputKey.Two),
        (KeyboardKey.I, InputKey.I),
        (KeyboardKey.A, InputKey.A),
        (KeyboardKey.B, InputKey.B),
        (KeyboardKey.C, InputKey.C),
        (KeyboardKey.D, InputKey.D),
        (KeyboardKey.F, InputKey.F),
        (KeyboardKey.G, InputKey.G),
        (KeyboardKey.H, InputKey.H),
        (KeyboardKey.J, InputKey.J),
        (KeyboardKey.K, InputKey.K),
        (KeyboardKey.L, InputKey.L),
        (KeyboardKey.M, InputKey.M),
        (KeyboardKey.N, InputKey.N),
        (KeyboardKey.O, InputKey.O),
        (KeyboardKey.P, InputKey.P),
        (KeyboardKey.Q, InputKey.Q),
        (KeyboardKey.S, InputKey.S),
        (KeyboardKey.T, InputKey.T),
        (KeyboardKey.U, InputKey.U),
        (KeyboardKey.V, InputKey.V),
        (KeyboardKey.W, InputKey.W),
        (KeyboardKey.X, InputKey.X),
        (KeyboardKey.Y, InputKey.Y),
        (KeyboardKey.Z, InputKey.Z),
        (KeyboardKey.Zero, InputKey.Zero),
        (KeyboardKey.Three, InputKey.Three),
        (KeyboardKey.Four, InputKey.Four),
        (KeyboardKey.Five, InputKey.Five),
        (KeyboardKey.Six, InputKey.Six),
        (KeyboardKey.Seven, InputKey.Seven),
        (KeyboardKey.Eight, InputKey.Eight),
        (KeyboardKey.Nine, InputKey.Nine),
        (KeyboardKey.Enter, InputKey.Enter),
        (KeyboardKey.Tab, InputKey.Tab),
        (KeyboardKey.Backspace, InputKey.Backspace),
        (KeyboardKey.Insert, InputKey.Insert),
        (KeyboardKey.Delete, InputKey.Delete),
        (KeyboardKey.Home, InputKey.Home),
        (KeyboardKey.End, InputKey.End),
        (KeyboardKey.PageUp, InputKey.PageUp),
        (KeyboardKey.PageDown, InputKey.PageDown),
        (KeyboardKey.Up, InputKey.Up),
        (KeyboardKey.Down, InputKey.Down),
        (KeyboardKey.Left, InputKey.Left),
        (KeyboardKey.Right, InputKey.Right),
        (KeyboardKey.LeftShift, InputKey.LeftShift),
        (KeyboardKey.RightShift, InputKey.RightShift),
        (KeyboardKey.LeftControl, InputKey.LeftControl),
        (KeyboardKey.RightControl, InputKey.RightControl),
        (KeyboardKey.LeftAlt, InputKey.LeftAlt),
        (KeyboardKey.RightAlt, InputKey.RightAlt),
        (KeyboardKey.Minus, InputKey.Minus),
        (KeyboardKey.Equal, InputKey.Equal),
        (KeyboardKey.Comma, InputKey.Comma),
        (KeyboardKey.Period, InputKey.Period),
        (KeyboardKey.Slash, InputKey.Slash),
        (KeyboardKey.Semicolon, InputKey.Semicolon),
        (KeyboardKey.Apostrophe, InputKey.Apostrophe),
        (KeyboardKey.LeftBracket, InputKey.LeftBracket),
        (KeyboardKey.RightBracket, InputKey.RightBracket),
        (KeyboardKey.Backslash, InputKey.Backslash),
        (KeyboardKey.Grave, InputKey.Grave),
        (KeyboardKey.F1, InputKey.F1),
        (KeyboardKey.F2, InputKey.F2),
        (KeyboardKey.F3, InputKey.F3),
        (KeyboardKey.F4, InputKey.F4),
        (KeyboardKey.F5, InputKey.F5),
        (KeyboardKey.F6, InputKey.F6),
        (KeyboardKey.F7, InputKey.F7),
        (KeyboardKey.F8, InputKey.F8),
        (KeyboardKey.F9, InputKey.F9),
        (KeyboardKey.F10, InputKey.F10),
        (KeyboardKey.F11, InputKey.F11),
        (KeyboardKey.F12, InputKey.F12),
    ];

    private static readonly (GamepadButton Device, InputKey Key)[] GamepadButtons =
    [
        (GamepadButton.MiddleRight, InputKey.GamepadStart),
        (GamepadButton.MiddleLeft, InputKey.GamepadSelect),
        (GamepadButton.RightFaceDown, InputKey.GamepadFaceDown),
        (GamepadButton.RightFaceRight, InputKey.GamepadFaceRight),
        (GamepadButton.RightFaceLeft, InputKey.GamepadFaceLeft),
        (GamepadButton.RightFaceUp, InputKey.GamepadFaceUp),
        (GamepadButton.LeftTrigger1, InputKey.GamepadLeftShoulder),
        (GamepadButton.RightTrigger1, InputKey.GamepadRightShoulder),
        (GamepadButton.LeftTrigger2, InputKey.GamepadLeftTrigger),
        (GamepadButton.RightTrigger2, InputKey.GamepadRightTrigger),
        (GamepadButton.LeftFaceUp, InputKey.GamepadDpadUp),
        (GamepadButton.LeftFaceDown, InputKey.GamepadDpadDown),
        (GamepadButton.LeftFaceLeft, InputKey.GamepadDpadLeft),
        (GamepadButton.LeftFaceRight, InputKey.GamepadDpadRight),
    ];

    private readonly bool[] keyDown = new bool[KeyboardKeys.Length];
    private readonly GamepadSnapshot pad = new();
    private readonly GamepadFeed padFeed = new();
    private readonly DragFeel drag = new();
    private bool leftTriggerRested;
    private bool rightTriggerRested;
    private bool secondaryDown;
    private bool fingerDown;
    private bool heldSinceAd;
    private World? world;

    /// <summary>The last feed saw the player at the mouse, keys or pad: the pointer moved, or a button or key was down or pressed.</summary>
    public bool Active { get; private set; }

    /// <summary>Times the left button put finger 0 down on the game.</summary>
    public int FingerPresses { get; private set; }

    /// <summary>Times a key pulled the machine gun's trigger, as the game counted it.</summary>
    public int MachineGunPresses => world != null ? ShortcutCounts.Of(world).MachineGunPresses : 0;

    public void Feed(World world, int width, int height)
    {
        this.world = world;
        Active = Raylib.GetMouseDelta() != Vector2.Zero || Raylib.GetMouseWheelMove() != 0f || Raylib.IsMouseButtonDown(MouseButton.Left)
            || Raylib.IsMouseButtonDown(MouseButton.Right);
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
            FeedPad(world, keys, covered: true);
            return;
        }
        // The press that closed the ad must not also press the button that lies under the close button.
        if (heldSinceAd && !Raylib.IsMouseButtonDown(MouseButton.Left))
            heldSinceAd = false;
        if (heldSinceAd)
            touches.HoverPointer(point);
        else
            FeedMouse(world, touches, point);
        FeedKeys(keys, covered: false);
        FeedPad(world, keys, covered: false);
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

    private void FeedMouse(World world, TouchInput touches, Vector2 point)
    {
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var finger = point;
        if (!fingerDown && (down || pressed))
        {
            finger = drag.Begin(world, point);
            touches.Begin(Finger, finger);
            fingerDown = true;
            FingerPresses++;
        }
        else if (fingerDown)
        {
            finger = drag.Move(world, point);
            if (down)
                touches.MoveTo(Finger, finger);
        }
        if (fingerDown && !down)
        {
            // A click shorter than a frame still began above, so the tap reaches the UI.
            touches.End(Finger, finger);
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
            Active = true;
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
            Active |= isDown;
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
    }

    // NOTE: a pad without that axis reads 0, half pulled, and some drivers read 0 until the trigger first moves: a
    // trigger counts only once it has been seen at rest, so such a pad never fires by itself.
    private static float Trigger(GamepadAxis axis, ref bool rested)
    {
        var pull = (Raylib.GetGamepadAxisMovement(Gamepad, axis) + 1f) * 0.5f;
        rested |= pull < 0.1f;
        return rested ? pull : 0f;
    }

    // The one table from the device to the game's pad; what each button does is the game's.
    private void FeedPad(World world, KeyInput keys, bool covered)
    {
        pad.Connected = Raylib.IsGamepadAvailable(Gamepad);
        if (pad.Connected)
        {
            for (var i = 0; i < GamepadButtons.Length; i++)
            {
                var isDown = Raylib.IsGamepadButtonDown(Gamepad, GamepadButtons[i].Device);
                pad.SetDown(GamepadButtons[i].Key, isDown);
                Active |= isDown;
            }
            // Raylib's y axes point down; the game's point up. Its trigger axes rest at -1 and end at 1.
            pad.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
            pad.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightY));
            pad.LeftTrigger = Trigger(GamepadAxis.LeftTrigger, ref leftTriggerRested);
            pad.RightTrigger = Trigger(GamepadAxis.RightTrigger, ref rightTriggerRested);
            Active |= pad.LeftStick.LengthSquared() > 0.04f || pad.RightStick.LengthSquared() > 0.04f || pad.LeftTrigger > 0.1f || pad.RightTrigger > 0.1f;
        }
        else
        {
            pad.Clear();
            leftTriggerRested = false;
            rightTriggerRested = false;
        }
        padFeed.Feed(pad, keys, GamepadSticks.Of(world), covered);
    }
}
