using System.Numerics;
using Raylib_cs;
using TopCover.Desktop.Ui;
using TopCover.Platform.Ads;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Ui;
using TopCover.Ui;

namespace TopCover.Desktop.Window;

/// <summary>
/// Turns the mouse and keyboard into the game's input once a frame, before the frame is stepped: the left button
/// is finger 0 (the UI's event system then presses and clicks the widgets under it), and keys stand in for the
/// finger that holds a HUD button. While an ad covers the screen the mouse closes or clicks the ad instead.
/// </summary>
public sealed class DesktopInput
{
    private const int Finger = 0;
    private bool fingerDown;
    private bool infraredOn;
    private bool heldSinceAd;

    /// <summary>Times the left button put finger 0 down on the game.</summary>
    public int FingerPresses { get; private set; }

    /// <summary>Times Space pressed the machine gun's trigger.</summary>
    public int MachineGunPresses { get; private set; }

    public void Feed(World world, int width, int height)
    {
        var mouse = Raylib.GetMousePosition();
        // The one place the window's top-left origin becomes the game's bottom-left one.
        var point = new Vector2(Math.Clamp(mouse.X, 0f, width), height - Math.Clamp(mouse.Y, 0f, height));
        var touches = TouchInput.Of(world);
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
            return;
        }
        // The press that closed the ad must not also press the button that lies under the close button.
        if (heldSinceAd && !Raylib.IsMouseButtonDown(MouseButton.Left))
            heldSinceAd = false;
        if (heldSinceAd)
            touches.HoverPointer(point);
        else
            FeedMouse(touches, point);
        FeedKeys();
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

    private void FeedKeys()
    {
        var screens = UIController.instance;
        if (screens != null && Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            if (screens.ShownUI == UIController.CurrentUI.Settings)
                screens.HideUI();
            else
                screens.ShowSettingsUI();
        }
        if (screens != null && Raylib.IsKeyPressed(KeyboardKey.R))
            screens.RepeatLevel();
        if (screens == null || screens.ShownScreen != UIController.CurrentScreen.Gameplay || screens.ShownUI != UIController.CurrentUI.None)
            return;
        if (Raylib.IsKeyPressed(KeyboardKey.Space))
        {
            GameplayScreen.RaiseMachineGunPress();
            MachineGunPresses++;
        }
        if (Raylib.IsKeyReleased(KeyboardKey.Space))
            GameplayScreen.RaiseMachineGunReleased();
        if (Raylib.IsKeyPressed(KeyboardKey.E) || Raylib.IsMouseButtonPressed(MouseButton.Right))
            GameplayScreen.RaiseMissilePress();
        var hud = screens.gameplayScreen;
        if (Raylib.IsKeyPressed(KeyboardKey.One))
        {
            // Through the HUD, so its selection ring follows as it does for a click.
            if (hud != null)
                hud.ZoomX1();
            else
                GameplayScreen.RaiseX1Click();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Two))
        {
            if (hud != null)
                hud.ZoomX2();
            else
                GameplayScreen.RaiseX2Click();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.I))
            ToggleInfrared(hud);
    }

    private void ToggleInfrared(GameplayScreen? hud)
    {
        var toggle = hud?.irContainer?.GetComponentInChildren<Toggle>(includeInactive: true);
        if (toggle != null)
        {
            // The toggle tells the HUD, which raises the event, as a click on it does.
            toggle.IsOn = !toggle.IsOn;
            return;
        }
        infraredOn = !infraredOn;
        GameplayScreen.RaiseIRtoggle(infraredOn);
    }
}
