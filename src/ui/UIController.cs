using TopCover.Platform.Core;

namespace TopCover.Ui;

/// <summary>
/// The screen flow controller of a level scene. For now it publishes itself and the screen the scene shows;
/// the screens and their buttons join it with the HUD.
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

    /// <summary>The screen the scene says is on display; set by the scene, read when the game resumes.</summary>
    public CurrentScreen CurrentScreenInDisplay;

    protected override void OnCreated() => instance = this;
}
