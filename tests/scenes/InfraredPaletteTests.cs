/*
 * Each test builds a real game world through StartBattle, changes the palette by simulated input
 * or by a direct call, and compares three views of it: the setting, the caption on the HUD button
 * and the list of change events. Input takes effect only as Step advances the world, so Use steps
 * after pressing and again after releasing. The change event is static, so the constructor
 * subscribes and Dispose unsubscribes around each test, and `changes` collects what was raised in
 * between.
 */
using System.Numerics;
using TopCover.Economy;
using TopCover.Platform.Analytics;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Input;
using TopCover.Platform.Ui;
using TopCover.Scenes;
using TopCover.Tests.Support;
using TopCover.Ui;
using TopCover.Weapons;

namespace TopCover.Tests.Scenes;

/// <summary>
/// The infrared palette as a player changes it in the game scene as the game assembles it (the shipped second
/// level, where the infrared controls show): the H key and the HUD's palette button, kept across scene loads and runs.
/// </summary>
public sealed class InfraredPaletteTests : IDisposable
{
    private const int Finger = 0;

    /// <summary>
    /// The name is random per test instance, so stored preferences cannot leak between tests, while
    /// a second StartBattle in the same test finds what the first world saved.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));
    private readonly List<bool> changes = [];
    private World? world;

    public InfraredPaletteTests() => InfraredPaletteSetting.onPaletteChanged += OnPaletteChanged;

    public void Dispose()
    {
        // The event outlives this instance; without the unsubscription, later tests would go on
        // calling this handler.
        InfraredPaletteSetting.onPaletteChanged -= OnPaletteChanged;
        world?.Dispose();
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("button")]
    public void Each_press_of_the_key_or_tap_on_the_palette_button_flips_the_palette_once_and_the_button_names_it(string control)
    {
        StartBattle();
        Assert.False(InfraredPaletteSetting.IsBlackHot(world!));
        Assert.Equal(InfraredPaletteButton.WhiteHotCaption, PaletteCaption());

        Use(control);

        Assert.True(InfraredPaletteSetting.IsBlackHot(world!));
        // A single entry shows that holding and then releasing the control counts as one change,
        // not one per step.
        Assert.Equal([true], changes);
        Assert.Equal(InfraredPaletteButton.BlackHotCaption, PaletteCaption());

        Use(control);

        Assert.False(InfraredPaletteSetting.IsBlackHot(world!));
        Assert.Equal([true, false], changes);
        Assert.Equal(InfraredPaletteButton.WhiteHotCaption, PaletteCaption());
    }

    [Fact]
    public void The_key_leaves_the_palette_alone_while_the_settings_panel_covers_the_HUD()
    {
        StartBattle();
        UIController.instance!.ShowSettingsUI();
        Step();

        Use("key");

        Assert.False(InfraredPaletteSetting.IsBlackHot(world!));
        Assert.Empty(changes);
    }

    [Fact]
    public void The_chosen_palette_lasts_through_a_reload_of_the_level_and_into_the_next_run()
    {
        StartBattle();
        Use("key");

        UIController.instance!.RepeatLevel();
        Step();
        UpgradesScreen.RaiseUpgradesDone();
        Frames(5);

        Assert.True(InfraredPaletteSetting.IsBlackHot(world!));
        Assert.Equal(InfraredPaletteButton.BlackHotCaption, PaletteCaption());
        // Still one entry: restoring the palette after the reload must not announce itself as a
        // new change.
        Assert.Equal([true], changes);

        world!.Dispose();
        // Cleared so that Dispose does not dispose the same world twice if the next StartBattle
        // fails before assigning a new one.
        world = null;
        StartBattle();

        Assert.True(InfraredPaletteSetting.IsBlackHot(world!));
        Assert.Equal(InfraredPaletteButton.BlackHotCaption, PaletteCaption());
    }

    [Fact]
    public void Setting_the_palette_it_already_has_changes_nothing()
    {
        StartBattle();

        // A battle starts white-hot, so of these three calls only the middle one changes anything:
        // false to false, false to true, true to true. Hence the one recorded event and the stored
        // value 1.
        InfraredPaletteSetting.SetBlackHot(world!, false);
        InfraredPaletteSetting.SetBlackHot(world!, true);
        InfraredPaletteSetting.SetBlackHot(world!, true);

        Assert.Equal([true], changes);
        Assert.Equal(1, world!.Preferences.GetInt(InfraredPaletteSetting.PLAYERPREFS_INFRARED_PALETTE));
    }

    private void Use(string control)
    {
        if (control == "key")
        {
            var keys = KeyInput.Of(world!);
            keys.Press(InputKey.H);
            Step();
            keys.Release(InputKey.H);
            Step();
            return;
        }
        // The button's centre is taken from its own rectangle and transformed into the touch's
        // coordinates, so the tap still lands after a layout change.
        var rect = PaletteButton().GetComponent<RectTransform>()!;
        var centre = rect.Transform.TransformPoint(new Vector3(rect.Rect.Center, 0f));
        var touches = TouchInput.Of(world!);
        touches.Begin(Finger, new Vector2(centre.X, centre.Y));
        Step();
        touches.End(Finger);
        Step();
    }

    private InfraredPaletteButton PaletteButton() =>
        UIController.instance!.gameplayScreen!.irContainer!.GetComponentInChildren<InfraredPaletteButton>()!;

    private string PaletteCaption() => PaletteButton().label!.Value;

    private void StartBattle()
    {
        world = GameWorld.Create(dataDirectory, ContentLibrary.DefaultRoot, 1, new RecordingLogSink(), adsCloseThemselves: true, new RecordingAnalyticsSink());
        GameScene.Install(world, new GameSceneOptions { LevelNumber = 2 });
        world.Scenes.Load(GameScene.BuildIndex);
        Step();
        UpgradesScreen.RaiseUpgradesDone();
        Frames(5);
        // Both checks guard the setup: with another screen showing or the infrared controls
        // hidden, the tests would fail later for misleading reasons.
        Assert.Equal(UIController.CurrentScreen.Gameplay, UIController.instance!.ShownScreen);
        Assert.True(UIController.instance.gameplayScreen!.irContainer!.ActiveInHierarchy, "the second level shows the infrared controls");
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Step();
    }

    private void Step() => world!.Step(TestWorld.FrameTime);

    private void OnPaletteChanged(bool blackHot) => changes.Add(blackHot);
}
