using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Input;
using TopCover.Ui;

namespace TopCover.Input;

/// <summary>
/// Keys and buttons as shortcuts for the game's controls: each frame, what the world's <see cref="KeyInput"/>
/// says went down or up does what a tap on the matching control does, as the player's <see cref="KeyBindings"/> say.
/// The settings key (Escape by default, a gamepad's Start) opens the settings or closes them (on the win and lose screens it only
/// closes them), and the restart key
/// (R) restarts the level, on any screen. The weapons, the zoom and infrared answer only on the battle HUD with no
/// panel over it: by default Space or the right trigger holds the machine gun, E, the right mouse button, the left
/// trigger or the lowest face button fires the missile, 1 and 2 or the shoulders zoom, and I or the highest face
/// button flips infrared, and H switches the infrared palette between white hot and black hot. While the settings wait for a key to rebind, the next key pressed is that key and does nothing else;
/// Escape gives up waiting, so it comes back as a binding only with the settings' reset of the keys.
/// </summary>
/// <remarks>
/// The machine gun's trigger stays pulled while any of its keys is down, and a key that pulled it always lets it
/// go, even once a panel has come over the HUD. A tap shorter than a frame holds it for one frame, as a tap on
/// the HUD's button does, so it can fire a shot.
/// </remarks>
public class KeyShortcuts : Component
{
    private static readonly int KeyCount = Enum.GetValues<InputKey>().Length;

    /// <summary>Flips infrared for the I key; without it the key does nothing.</summary>
    public InfraredSwitch? infrared;

    private readonly bool[] holdsTrigger = new bool[KeyCount];
    private readonly bool[] pressedThisFrame = new bool[KeyCount];
    private readonly bool[] releaseNextFrame = new bool[KeyCount];
    private KeyInput? keys;
    private PlayerSettings? settings;

    protected override void OnCreated()
    {
        keys = KeyInput.Of(World);
        settings = PlayerSettings.Of(World);
    }

    protected override void OnUpdate()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            pressedThisFrame[i] = false;
            if (releaseNextFrame[i])
            {
                releaseNextFrame[i] = false;
                LetGoOfTrigger((InputKey)i);
            }
        }
        var events = keys!.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var change = events[i];
            if (change.Pressed && settings!.Rebinding != null)
            {
                Rebind(change.Key);
            }
            else if (change.Pressed)
            {
                pressedThisFrame[(int)change.Key] = true;
                Press(change.Key);
            }
            else
            {
                Release(change.Key);
            }
        }
    }

    private void Rebind(InputKey key)
    {
        // A pad's buttons and the mouse keep their actions, so they cannot take a binding; Escape gives up.
        if (key == InputKey.Escape || key == InputKey.GamepadStart)
            settings!.CancelRebinding();
        else if (KeyBindings.CanBind(key))
            settings!.FinishRebinding(key);
    }

    /// <summary>A win or lose screen is up: it has no settings button, so Escape opens no panel over its title.</summary>
    private static bool ShowsResult(UIController screens) =>
        screens.ShownScreen is UIController.CurrentScreen.Win or UIController.CurrentScreen.Lose;

    /// <summary>The battle HUD is up with no panel over it, so its controls take taps.</summary>
    private static bool HudTakesTaps(UIController? screens) =>
        screens != null && screens.ShownScreen == UIController.CurrentScreen.Gameplay && screens.ShownUI == UIController.CurrentUI.None;

    private void Press(InputKey key)
    {
        // Down again before its tap's release was let through: the trigger simply stays pulled.
        if (holdsTrigger[(int)key])
        {
            releaseNextFrame[(int)key] = false;
            return;
        }
        var screens = UIController.instance;
        var shortcut = settings!.Bindings.ActionOf(key);
        if (shortcut == KeyAction.Settings && screens != null)
        {
            if (screens.ShownUI == UIController.CurrentUI.Settings)
                screens.HideUI();
            else if (!ShowsResult(screens))
                screens.ShowSettingsUI();
            return;
        }
        if (shortcut == KeyAction.Restart && screens != null)
        {
            screens.RepeatLevel();
            return;
        }
        if (!HudTakesTaps(screens))
            return;
        // Through the HUD where it has the control, so its selection ring follows as it does for a tap.
        var hud = screens!.gameplayScreen;
        switch (shortcut)
        {
            case KeyAction.MachineGun:
                PullTrigger(key);
                break;
            case KeyAction.Missile:
                GameplayScreen.RaiseMissilePress();
                break;
            case KeyAction.ZoomX1:
                if (hud != null)
                    hud.ZoomX1();
                else
                    GameplayScreen.RaiseX1Click();
                break;
            case KeyAction.ZoomX2:
                if (hud != null)
                    hud.ZoomX2();
                else
                    GameplayScreen.RaiseX2Click();
                break;
            case KeyAction.Infrared:
                if (infrared != null)
                    infrared.Flip();
                else
                    Log.Warning("KeyShortcuts: no InfraredSwitch is set; the infrared key does nothing.");
                break;
            case KeyAction.InfraredPalette:
                Weapons.InfraredPaletteSetting.Flip(World);
                break;
        }
    }

    private void Release(InputKey key)
    {
        var index = (int)key;
        if (!holdsTrigger[index])
            return;
        if (pressedThisFrame[index])
            releaseNextFrame[index] = true;
        else
            LetGoOfTrigger(key);
    }

    private void PullTrigger(InputKey key)
    {
        var index = (int)key;
        if (holdsTrigger[index])
            return;
        holdsTrigger[index] = true;
        if (TriggerHolders() > 1)
            return;
        GameplayScreen.RaiseMachineGunPress();
        ShortcutCounts.Of(World).CountMachineGunPress();
    }

    private void LetGoOfTrigger(InputKey key)
    {
        var index = (int)key;
        if (!holdsTrigger[index])
            return;
        holdsTrigger[index] = false;
        if (TriggerHolders() == 0)
            GameplayScreen.RaiseMachineGunReleased();
    }

    private int TriggerHolders()
    {
        var holders = 0;
        for (var i = 0; i < KeyCount; i++)
        {
            if (holdsTrigger[i])
                holders++;
        }
        return holders;
    }
}
