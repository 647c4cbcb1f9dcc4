using TopCover.Platform.Core;

namespace TopCover.Ui;

/// <summary>
/// The screen flow controller of a level scene. For now it publishes itself, keeps the screen the flow asked
/// for and the one the scene says it shows; the panels and their buttons join it with the HUD.
/// </summary>
public class UIController : Component
{
    public enum CurrentScreen
    {
        Upgrades = 0,
        Gameplay = 1,
        Win = 2,
        Lose = 3,
    }

    public static UIController? instance;

    /// <summary>Raised after the sound setting changed.</summary>
    public static event Action? onToggleSounds;

    /// <summary>The screen the scene says is on display; set by the scene, read when the game resumes.</summary>
    public CurrentScreen CurrentScreenInDisplay;

    private CurrentScreen currentScreen;

    /// <summary>The screen the flow last switched to.</summary>
    public CurrentScreen ShownScreen => currentScreen;

    /// <summary>Raised after every change of screen, with the new screen.</summary>
    public event Action<CurrentScreen>? ScreenShown;

    /// <summary>Switches to <paramref name="screen"/>.</summary>
    public void ShowScreen(CurrentScreen screen)
    {
        currentScreen = screen;
        ScreenShown?.Invoke(screen);
    }

    protected override void OnCreated() => instance = this;

    /// <summary>Tells the music and sound players that the sound setting changed.</summary>
    protected static void RaiseToggleSounds() => onToggleSounds?.Invoke();
}
