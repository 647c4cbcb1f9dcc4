/*
 * Brings the shipped game to a named screen, lays it over each window size and fails with the list
 * of overlaps and overruns that ScreenLayout finds. Show or Load puts a running game into the
 * scene and world fields, which the other helpers read, so one of them, or the same assignments by
 * hand, has to come first. LayOut then fits the canvases and the camera to a window and takes the
 * snapshot that the assertions read. The ad overlay has no widgets to walk, so its test builds
 * boxes from AdPanel's own numbers, and one test feeds the checker known mistakes.
 */
using System.Numerics;
using TopCover.Desktop.Ui;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Onboarding;
using TopCover.Platform.Ads;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Platform.Ui;
using TopCover.Scenes;
using TopCover.Scenes.Ui;
using TopCover.Services;
using TopCover.Ui;
using TopCover.Units;
using SceneCamera = TopCover.Platform.Rendering.Camera;

namespace TopCover.Tests.Scenes.Ui;

/// <summary>
/// Every screen of the shipped game, built as the game builds it and laid over windows of four shapes, shows
/// each caption and icon whole, inside the window and clear of the others; the first hint and the HUD leave
/// what they talk about in sight.
/// </summary>
public sealed class ScreenLayoutTests : IDisposable
{
    /// <summary>
    /// The first two share 16:9, so only the scale differs between them; 800x600 is narrower at 4:3
    /// and 2560x1080 wider at about 2.37:1, which moves whatever hangs on the side edges.
    /// </summary>
    private static readonly (int Width, int Height)[] Windows = [(1280, 720), (1920, 1080), (800, 600), (2560, 1080)];
    private static readonly FontMetrics Metrics = new();

    /// <summary>
    /// Owned here: Load disposes the previous one and Dispose the last. The world belongs to it and
    /// is not disposed separately. Both are null until a test loads, as xUnit makes a new instance
    /// of the class for each case.
    /// </summary>
    private ShippedScene? scene;
    private World? world;

    /// <summary>
    /// Each name must have its case in Show, which throws on an unknown one, and for levels 2, 5
    /// and 10 the number is read out of the name itself.
    /// </summary>
    public static TheoryData<string> Screens =>
    [
        "upgrades, no money", "upgrades, money", "upgrades, after a purchase", "upgrades, free offer", "upgrades, one soldier",
        "hud, level 1", "hud, level 2", "hud, level 5", "hud, level 10", "hud, enemy off the top",
        "win", "lose", "settings over the hud", "settings over the upgrades",
    ];

    public void Dispose() => scene?.Dispose();

    /// <summary>
    /// Checks the checker, since the other tests trust an empty list: two planted mistakes must be
    /// reported and the GO label, whose ancestors include its button, must not.
    /// </summary>
    [Fact]
    public void The_check_reports_captions_on_each_other_and_off_the_window_but_not_a_label_on_its_button()
    {
        using var test = new Support.TestWorld();
        test.WithEmptyScene();
        var canvas = new SceneObject("UI").AddComponent<Canvas>(c => c.ReferenceResolution = GameUi.ReferenceResolution);
        UiWidgets.Button("Button", canvas.Transform, UiWidgets.Centre, new Vector2(200f, 60f), Vector2.Zero, "button_small", UiWidgets.Olive, "GO", () => { });
        UiWidgets.Caption("First", canvas.Transform, UiWidgets.TopLeft, new Vector2(300f, 40f), new Vector2(20f, -20f), "MISSION 1", 30f, UiWidgets.White);
        // Set off from the first caption by 40 across and 10 down, less than the font size of 30,
        // so the two lines of text still share ground.
        UiWidgets.Caption("Second", canvas.Transform, UiWidgets.TopLeft, new Vector2(300f, 40f), new Vector2(60f, -30f), "LEVEL 1", 30f, UiWidgets.White);
        // The offset of 60 points right from the bottom-right corner, which carries the words past
        // the window's right edge.
        UiWidgets.Caption("Off", canvas.Transform, UiWidgets.BottomRight, new Vector2(100f, 40f), new Vector2(60f, 0f), "GONE", 30f, UiWidgets.White);
        canvas.SetScreenSize(1280f, 720f);

        var problems = new ScreenLayout(Metrics, new Vector2(1280f, 720f), [canvas]).Problems();

        // The exact count is what proves that the label on its button was left out; the two
        // searches below would pass with extra reports too.
        Assert.Equal(2, problems.Count);
        // The order of names is fixed: the tree is walked child by child and each pair is reported
        // with the earlier element first.
        Assert.Contains(problems, p => p.Contains("'UI/First'", StringComparison.Ordinal) && p.Contains("overlaps text 'UI/Second'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("'UI/Off'", StringComparison.Ordinal) && p.Contains("leaves the 1280x720 window", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_shown_overlaps_or_leaves_the_window(string screen)
    {
        // The screen is built once and then resized, so each window sees the state the previous
        // one left, one frame older.
        Show(screen);
        var problems = new List<string>();
        foreach (var (width, height) in Windows)
        {
            var layout = LayOut(width, height);
            // A layout with nothing in it has no problems either, so without this a screen that
            // failed to appear would pass.
            Assert.NotEmpty(layout.Elements);
            // The indicator depends on where the enemies stand; if it were not showing, this case
            // would only repeat the plain HUD.
            if (screen == "hud, enemy off the top")
                Assert.NotEmpty(layout.Named("Enemy Alert Indicator"));
            // Problems asks MeantToStack about a pair in both orders, so the exception can be
            // written for one order only.
            problems.AddRange(layout.Problems(MeantToStack).Select(problem => $"{width}x{height}: {problem}"));
        }
        // Asserted after the last window, so that one failing run lists the faults of all four
        // sizes together.
        Assert.True(problems.Count == 0, $"{screen}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(10)]
    public void The_hints_and_the_hud_leave_the_tower_and_the_enemy_base_in_sight(int level)
    {
        Load(level, money: 0);
        // Level 1 is looked at as it loads, with its hint up; the other levels must first be taken
        // from the upgrades to the HUD.
        if (level > 1)
            LeaveUpgrades();
        // The view the player gets once the camera has settled behind the squad.
        Steps(60);
        var targets = new List<(string Name, BuildingPrefab Building)>();
        var helper = world!.FindFirst<OnboardingHelper>();
        if (level == 1)
        {
            Assert.NotNull(helper);
            targets.Add(("tower", helper.tower));
        }
        // First throws when the level has no building of that name, so a missing gate fails the
        // test instead of dropping out of it.
        targets.Add(("base gate", world.FindAll<BuildingPrefab>().First(b => b.building.Name.StartsWith("Base Door", StringComparison.Ordinal))));
        var problems = new List<string>();
        foreach (var (width, height) in Windows)
        {
            // Has to come before Projected, which reads the camera's pixel size that LayOut sets
            // for this window.
            var layout = LayOut(width, height);
            if (level == 1)
                Assert.NotEmpty(layout.Named("Aim To Tower"));
            foreach (var (name, building) in targets)
            {
                var seen = Projected(building, width, height);
                // True as soon as any part of the projected box lies within the window, not only
                // when the whole of it does.
                var inView = seen.Max.X > 0f && seen.Min.X < width && seen.Max.Y > 0f && seen.Min.Y < height;
                // The hint must show the tower it names; a base beyond the top of the view on some levels is hidden by nothing.
                Assert.True(inView || name != "tower", $"{width}x{height}: the tower is out of the first view {seen}");
                // Surfaces spanning 90% of the width or more are passed over, at 1280 those from
                // 1152 pixels up. Captions and icons count at any width.
                foreach (var element in layout.Elements.Where(e => e.Kind != ScreenLayout.Kind.Surface || e.Box.Max.X - e.Box.Min.X < width * 0.9f))
                {
                    // Allows the same single pixel of overlap as ScreenLayout.Problems does.
                    if (ScreenLayout.Overlap(element.Box, seen) > 1f)
                        problems.Add($"{width}x{height}: {element} hides the {name} at {seen}");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_tutorial_hint_over_the_hud_keeps_clear_of_it_in_either_words(bool desktop)
    {
        // Built directly because Load has no parameter for the words; world must then be set by
        // hand, as LayOut searches it for the canvases.
        scene = new ShippedScene(1, words: desktop ? UiWords.Desktop : UiWords.Touch);
        world = scene.World;
        var hud = UIController.instance!.gameplayScreen!;
        var controller = world.FindFirst<OnboardingController>()!;
        // Only the controller's direct children are taken, each being one whole hint with its
        // captions and pictures beneath it.
        var hints = controller.Transform.Children.Select(child => child.SceneObject).ToList();
        // Guards the loop below: with few or no children it would check little and still pass.
        Assert.True(hints.Count >= 12);
        // Switched on by hand so that every hint is also measured against the weapon buttons,
        // whatever the first level shows at its start.
        hud.weaponsContainer!.SetActive(true);
        var problems = new List<string>();
        foreach (var hint in hints)
        {
            // Leaves exactly one hint active; otherwise hints belonging to different stages would
            // be reported as overlapping each other.
            foreach (var other in hints)
                other.SetActive(other == hint);
            foreach (var (width, height) in Windows)
            {
                // No frame in between: the tutorial's routine would set the hints of its stage back.
                var layout = LayOut(width, height, step: false);
                problems.AddRange(layout.Problems(MeantToStack).Select(problem => $"{hint.Name} at {width}x{height}: {problem}"));
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, false, false)]
    [InlineData(AdFormat.Interstitial, false, true)]
    [InlineData(AdFormat.Rewarded, false, false)]
    [InlineData(AdFormat.Rewarded, true, true)]
    public void The_ad_overlay_keeps_its_lines_and_close_button_apart_and_inside_the_window(AdFormat format, bool earned, bool canClose)
    {
        // Needs no scene: AdPanel gives words, rows and button from its arguments alone, and the
        // shared metrics measure the text.
        var problems = new List<string>();
        foreach (var (width, height) in Windows)
        {
            var words = AdPanel.LineWords(format, earned, canClose, 30);
            var boxes = new List<(string Name, ScreenLayout.Rect Box)>();
            for (var i = 0; i < 3; i++)
            {
                var row = AdPanel.RowOf(i, format, words, height);
                var lineWidth = Metrics.Width(row.Words, row.Pixels, row.Bold);
                // Centres the line across the window and around CentreY: 30 pixels of text at a
                // centre of 100 run from 85 to 115. A line that measures zero wide can overlap
                // nothing, since Overlap returns 0 unless both extents are positive.
                var min = new Vector2((width - lineWidth) * 0.5f, row.CentreY - (row.Pixels * 0.5f));
                boxes.Add((row.Words, new ScreenLayout.Rect(min, min + new Vector2(lineWidth, row.Pixels))));
            }
            // Tested in the cases where canClose is false as well, so the lines must leave its
            // place free even then.
            var close = AdPanel.CloseButton(width, height);
            boxes.Add(("close button", new ScreenLayout.Rect(new Vector2(close.X, close.Y), new Vector2(close.X + close.Width, close.Y + close.Height))));
            foreach (var (name, box) in boxes)
            {
                // Stricter than ScreenLayout.Problems, with no half pixel to spare at the edges
                // and, below, no pixel of overlap allowed.
                if (box.Min.X < 0f || box.Min.Y < 0f || box.Max.X > width || box.Max.Y > height)
                    problems.Add($"{width}x{height}: '{name}' {box} leaves the window");
            }
            for (var i = 0; i < boxes.Count; i++)
            {
                for (var j = i + 1; j < boxes.Count; j++)
                {
                    if (ScreenLayout.Overlap(boxes[i].Box, boxes[j].Box) > 0f)
                        problems.Add($"{width}x{height}: '{boxes[i].Name}' {boxes[i].Box} overlaps '{boxes[j].Name}' {boxes[j].Box}");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // The upgrade animation's plate covers the card's next-step lines while the bought lines show; a tutorial's
    // pointing hand, its ring and arrow lie on the weapon button they point at.
    private static bool MeantToStack(ScreenLayout.Element a, ScreenLayout.Element b) =>
        (a.Path.Contains("/Upgrade Animation", StringComparison.Ordinal) && b.Path.EndsWith("/Next Step", StringComparison.Ordinal)
            && a.Ancestors.Intersect(b.Ancestors).Any(o => o.GetComponent<UpgradeButtonPrefab>() != null))
        || (a.Path.Contains("Hand/", StringComparison.Ordinal) && a.Path.Contains("/Onboarding/", StringComparison.Ordinal)
            && b.Path.Contains("/Weapons/", StringComparison.Ordinal));

    /// <summary>
    /// Every case starts from a fresh load, so no state is carried over from another screen. Where
    /// a screen is opened or something bought, frames are stepped afterwards to let the widgets
    /// follow.
    /// </summary>
    private void Show(string screen)
    {
        switch (screen)
        {
            case "upgrades, no money":
                Load(6, money: 0);
                break;
            case "upgrades, money":
                Load(6, money: 5000);
                break;
            case "upgrades, after a purchase":
                Load(6, money: 5000);
                UIController.instance!.upgradesScreen!.MachineGunUpgrade();
                UIController.instance.upgradesScreen.TroopsUpgrade();
                // Twenty frames are a third of a second; LayOut adds one per window, so the four
                // layouts see the cards 21 to 24 frames after the purchases.
                Steps(20);
                break;
            case "upgrades, free offer":
                ShowFreeOffer();
                break;
            // Asking for a soldier count makes ShippedScene save and reload even though the money
            // is zero.
            case "upgrades, one soldier":
                Load(6, money: 0, soldiers: 1);
                break;
            case "hud, level 1":
                Load(1, money: 0);
                break;
            case "hud, level 2":
            case "hud, level 5":
            case "hud, level 10":
                // The slice keeps what follows the prefix: "hud, level 10" gives 10.
                Load(int.Parse(screen["hud, level ".Length..], System.Globalization.CultureInfo.InvariantCulture), money: 0);
                LeaveUpgrades();
                break;
            case "hud, enemy off the top":
                Load(2, money: 0);
                LeaveUpgrades();
                ShowEnemyAlertAbove();
                break;
            case "win":
                Load(3, money: 0);
                UIController.instance!.ShowScreen(UIController.CurrentScreen.Win);
                Steps(2);
                break;
            case "lose":
                Load(3, money: 0);
                UIController.instance!.ShowScreen(UIController.CurrentScreen.Lose);
                Steps(2);
                break;
            case "settings over the hud":
                Load(2, money: 0);
                LeaveUpgrades();
                UIController.instance!.ShowSettingsUI();
                Steps(2);
                break;
            case "settings over the upgrades":
                Load(6, money: 0);
                UIController.instance!.ShowSettingsUI();
                Steps(2);
                break;
            default:
                throw new ArgumentException(screen);
        }
    }

    private void Load(int level, int money, int soldiers = 0)
    {
        // The old scene goes first because its Dispose also resets the static free-upgrade flag,
        // and the controllers are reached through static instances. A soldier count of 0 leaves
        // the number in the save as it is.
        scene?.Dispose();
        scene = new ShippedScene(level, money, soldiers);
        world = scene.World;
    }

    private void ShowFreeOffer()
    {
        Load(6, money: 0);
        var ads = ApplovinAdsController.instance!;
        // Waits at most 1800 frames, 30 seconds of game time, for the rewarded ad. The loop also
        // ends when that runs out, so the assertion after it tells the two endings apart.
        for (var i = 0; i < 60 * 30 && !ads.IsRewardedVideoReady(); i++)
            Steps(1);
        Assert.True(ads.IsRewardedVideoReady());
        // Set after Load, whose ShippedScene constructor clears the flag, and before the scene is
        // loaded again, so that the upgrades screen is built with the offer. Going through Load a
        // second time would clear it once more.
        UpgradesScreen.FREE_UPGRADE = true;
        world!.Scenes.Load(GameScene.BuildIndex);
        Steps(3);
        Assert.True(UIController.instance!.upgradesScreen!.machineGun.IsVideoOffer);
    }

    private void LeaveUpgrades() => scene!.LeaveUpgrades();

    // The nearest enemy far ahead and high up, where the indicator rides the top edge below the HUD.
    private void ShowEnemyAlertAbove()
    {
        var camera = SceneCamera.Main!;
        // An empty list gives null and a failed assertion instead of an index error.
        var enemy = LevelManager.instance!.enemyUnits.Count > 0 ? LevelManager.instance.enemyUnits[0].Transform : null;
        Assert.NotNull(enemy);
        var ally = LevelManager.instance.allyUnits[0].Transform.Position;
        // Moves the rest 900 ahead of the first ally, and the buildings below 950, so that the
        // chosen enemy stays the nearest target.
        foreach (var other in LevelManager.instance.enemyUnits.Skip(1))
            other.Transform.Position = ally + new Vector3(0f, 0f, 900f);
        foreach (var building in LevelManager.instance.enemyBuildings)
            building.Transform.Position = ally + new Vector3(0f, 0f, 950f);
        // Thirty ahead and 200 up is about 202 from the camera, far nearer than the others and
        // steeply above the view.
        enemy.Position = camera.Transform.Position + (camera.Transform.Forward * 30f) + (camera.Transform.Up * 200f);
        Steps(2);
        Assert.True(LevelManager.instance.allyUnits.Count > 0);
    }

    private void Steps(int frames) => scene!.Steps(frames);

    private ScreenLayout LayOut(int width, int height, bool step = true)
    {
        var canvases = world!.FindAll<Canvas>();
        // The sizes are set before the frame is stepped, because whatever follows the window
        // places itself during that frame. With step false the canvases and camera are still
        // resized, but no game code runs.
        foreach (var canvas in canvases)
            canvas.SetScreenSize(width, height);
        if (SceneCamera.Main is { } camera)
        {
            camera.PixelWidth = width;
            camera.PixelHeight = height;
        }
        // A frame for what follows the window: the enemy indicator, the hints.
        if (step)
            Steps(1);
        return new ScreenLayout(Metrics, new Vector2(width, height), canvases);
    }

    // The building's box and the marker above it through the gun camera, on the window with the origin top left.
    private static ScreenLayout.Rect Projected(BuildingPrefab building, int width, int height)
    {
        var camera = SceneCamera.Main!;
        var box = building.GetComponent<BoxCollider>()!;
        var matrix = building.Transform.WorldMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Ten points: 0 to 7 are the corners of the collider, one bit per axis, so 5 (binary 101)
        // is +x, -y, +z. Points 8 and 9 lie 2 and 3 above the collider's height, to take in the
        // marker.
        for (var corner = 0; corner < 10; corner++)
        {
            var local = corner < 8
                ? box.Center + (box.Size * 0.5f * new Vector3((corner & 1) == 0 ? -1f : 1f, (corner & 2) == 0 ? -1f : 1f, (corner & 4) == 0 ? -1f : 1f))
                : new Vector3(0f, box.Size.Y + (corner == 8 ? 2f : 3f), 0f);
            var screen = camera.WorldToScreenPoint(Vector3.Transform(local, matrix));
            // Camera points count up from the bottom while layout boxes count down from the top:
            // 700 in a 720 high window becomes 20. The result is not clipped, so it may reach
            // beyond the window.
            var point = new Vector2(screen.X, height - screen.Y);
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }
        return new ScreenLayout.Rect(min, max);
    }
}
