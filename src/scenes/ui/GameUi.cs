using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Scenes;
using TopCover.Platform.Ui;
using TopCover.Ui;
using static TopCover.Scenes.Ui.UiWidgets;

namespace TopCover.Scenes.Ui;

/// <summary>
/// Builds the UI of a level scene: one screen-space canvas laid out for 1280 × 720 and scaled to the window,
/// with the upgrades screen, the battle HUD, the win and lose screens, the two tutorial overlays, the tutorial's
/// hints, the settings panel and the notice of storage problems, all wired to the screen flow controller on the canvas's object.
/// </summary>
public static class GameUi
{
    public const string RootName = "UI";
    public const string UpgradesScreenName = "Upgrades Screen";
    public const string FirstOnboardingName = "First Onboarding";
    public const string SecondOnboardingName = "Second Onboarding";

    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>Builds the UI into <paramref name="scene"/> (the scene being built); returns the screen flow controller.</summary>
    public static UIController Build(Scene scene, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        var root = new SceneObject(RootName);
        var canvas = root.AddComponent<Canvas>(c => c.ReferenceResolution = ReferenceResolution);
        var screens = root.AddComponent<UIController>();
        var parent = canvas.Transform;

        // Later siblings draw over earlier ones: screens, then the tutorial's overlays and hints, then settings, and the storage notice over all.
        var upgrades = HiddenScreen(UpgradesScreenName, parent, blocksPointer: true);
        screens.upgradesScreen = UpgradesUi.Build(upgrades.SceneObject, content);
        screens.gameplayScreen = HudUi.Build(canvas, screens, content.Words);
        screens.winScreen = ResultScreensUi.BuildWinScreen(parent, screens);
        screens.failScreen = ResultScreensUi.BuildLoseScreen(parent, screens);
        screens.firstOnboarding = HiddenScreen(FirstOnboardingName, parent, blocksPointer: false).SceneObject;
        screens.secondOnboarding = HiddenScreen(SecondOnboardingName, parent, blocksPointer: false).SceneObject;
        var hud = screens.gameplayScreen;
        // The tutorial's hints lie over the HUD and hear the tutorial's start, so they hang on the canvas itself.
        OnboardingHintsUi.Build(parent, hud.weaponsContainer!, hud.restartButton!, hud.machineGun!.SceneObject, hud.missile!.SceneObject, content.Words);
        screens.settingsUI = SettingsUi.Build(parent, screens);
        StorageNoticeUi.Build(parent);
        return screens;
    }
}
