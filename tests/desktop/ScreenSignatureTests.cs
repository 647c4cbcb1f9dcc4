/*
 * Checks that the number ScreenSignature computes from a world stays equal while the picture does
 * and changes with what is shown. Start builds the world, loads the game scene and sets the canvas
 * size; it must run first, since world is null until then. Frame and Frames advance the game by a
 * fixed step, and the tests compare values of Now taken before and after a change. Dispose ends
 * the world before deleting the data directory it was given.
 */
using TopCover.Desktop.Window;
using TopCover.Economy;
using TopCover.Platform.Analytics;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Input;
using TopCover.Platform.Ui;
using TopCover.Scenes;
using TopCover.Services;
using TopCover.Ui;

namespace TopCover.Tests.Desktop;

/// <summary>The fingerprint that lets a still menu go undrawn: it must change whenever what the window would show changes.</summary>
public sealed class ScreenSignatureTests : IDisposable
{
    private const float Dt = TopCover.Tests.Support.TestWorld.FrameTime;

    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));
    private readonly ScreenSignature signature = new();
    private World? world;

    public void Dispose()
    {
        world?.Dispose();
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }

    /// <summary>
    /// Computed anew at each read, so a test must store the value it wants to compare with later.
    /// </summary>
    private int Now => signature.Of(world!, 1280, 720);

    [Fact]
    public void A_menu_left_alone_keeps_its_fingerprint_and_every_change_of_what_it_shows_changes_it()
    {
        Start();
        var resting = Now;
        Frames(30);
        Assert.Equal(resting, Now);
        // The world has not moved since the line above, so only the window size can make the
        // difference.
        Assert.NotEqual(resting, signature.Of(world!, 1600, 900));

        // A caption's words, as the money counter's change after a purchase.
        var caption = UIController.instance!.upgradesScreen!.SceneObject.GetComponentInChildren<Text>()!;
        caption.Value += "0";
        Frame();
        var richer = Now;
        Assert.NotEqual(resting, richer);
        // A fade, as the bought amounts fade in.
        var group = caption.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        // No frame runs between the change and this read, so the fingerprint must take the alpha
        // from the group directly.
        Assert.NotEqual(richer, Now);
        group.Alpha = 1f;
        // Taken afresh with the group in place at full alpha, so the comparisons below measure the
        // press and the panel and not the added component.
        richer = Now;

        // A button held down shows pressed.
        var play = Widget(UIController.instance.upgradesScreen.SceneObject, "Play Button");
        // The touch goes to the button's centre, and the next frame lets the game act on it. It is
        // cancelled again before the panel opens.
        TouchInput.Of(world!).Begin(0, Centre(play));
        Frame();
        var pressed = Now;
        Assert.NotEqual(richer, pressed);
        TouchInput.Of(world!).Cancel(0);
        Frame();

        // A panel over the screen.
        UIController.instance.ShowSettingsUI();
        Frame();
        Assert.NotEqual(richer, Now);
        var panel = Now;
        Frames(10);
        Assert.Equal(panel, Now);
    }

    [Fact]
    public void Under_an_ad_only_the_ad_counts_and_its_countdown_changes_it_once_a_second()
    {
        Start();
        UpgradesScreen.RaiseUpgradesDone();
        var ads = ApplovinAdsController.instance!;
        // Waits for the ad to load, but at most 600 frames, so an ad that never becomes ready
        // cannot hang the test.
        for (var i = 0; i < 600 && !ads.IsRewardedVideoReady(); i++)
            Frame();
        ads.ShowRewardedAd();
        // These frames pass before counting starts, to keep the switch from battle to ad out of
        // the set.
        Frames(2);

        // The battle and its HUD run on under the ad; within one second of the countdown nothing shown changes.
        var fingerprints = new HashSet<int>();
        for (var i = 0; i < 180; i++)
        {
            fingerprints.Add(Now);
            Frame();
        }

        // The set holds distinct values. If 60 frames make a second, 180 frames span three: three
        // fingerprints when counting starts right on a change, four when it starts in mid-second.
        Assert.InRange(fingerprints.Count, 3, 4);
    }

    [Fact]
    public void Under_the_settings_panel_only_the_panel_counts_so_the_tutorial_hand_moving_below_does_not_redraw()
    {
        Start(level: 1);
        // The tutorial's first hint moves its hand in real time, so the HUD's fingerprint changes frame by frame.
        var moving = new HashSet<int>();
        for (var i = 0; i < 30; i++)
        {
            moving.Add(Now);
            Frame();
        }
        // Proves that the HUD really moves. With a still HUD, the equality under the panel below
        // would pass without showing anything.
        Assert.True(moving.Count > 10, $"the tutorial HUD took only {moving.Count} fingerprints in 30 frames");

        UIController.instance!.ShowSettingsUI();
        Frame();
        var panel = Now;
        Frames(30);
        Assert.Equal(panel, Now);

        // What the panel itself shows still counts.
        var caption = UIController.instance.settingsUI!.GetComponentInChildren<Text>()!;
        caption.Value += "0";
        Assert.NotEqual(panel, Now);
    }

    /// <summary>
    /// Level 2 is the default for a menu at rest; level 1 brings the tutorial and its moving hand.
    /// </summary>
    private void Start(int level = 2)
    {
        world = GameWorld.Create(dataDirectory, ContentLibrary.DefaultRoot, 1, new RecordingLogSink(), adsCloseThemselves: true, new RecordingAnalyticsSink());
        GameScene.Install(world, new GameSceneOptions { LevelNumber = level });
        world.Scenes.Load(GameScene.BuildIndex);
        world.Step(Dt);
        // The step above runs before this search because the result is used without a null check.
        // The size equals the one Now passes, and the frame after it runs with that size in place.
        world.FindFirst<Canvas>()!.SetScreenSize(1280f, 720f);
        Frame();
    }

    /// <summary>
    /// Returns the first widget under the root whose name matches exactly. A missing one throws
    /// with both names, which tells more than a null reference later in the test.
    /// </summary>
    private static RectTransform Widget(SceneObject root, string name)
    {
        var rects = new List<RectTransform>();
        root.GetComponentsInChildren(rects);
        return rects.Find(r => r.Name == name) ?? throw new InvalidOperationException($"No widget '{name}' under '{root.Name}'.");
    }

    /// <summary>
    /// Takes the middle of the widget's local rectangle through its world matrix and drops the
    /// depth. The position alone would not do, since a widget's origin need not be its middle.
    /// </summary>
    private static System.Numerics.Vector2 Centre(RectTransform rect)
    {
        var local = rect.Rect;
        var centre = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(local.Center, 0f), rect.Transform.WorldMatrix);
        return new System.Numerics.Vector2(centre.X, centre.Y);
    }

    private void Frame() => world!.Step(Dt);

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Frame();
    }
}
