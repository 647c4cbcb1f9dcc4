/*
 * Tests the mission strip of the upgrades screen and the prize on the win screen, in a scene built
 * by UpgradesScreenFixture. A test sets up the fixture, calls Start, which loads the scene and
 * runs a frame, then steps once more and reads the widgets. Anything to be added to the scene goes
 * into AfterBuild before Start, since the scene is built during that call. Markers and ShownLook
 * turn the strip into words such as "Done Current Other" that can be compared in one go.
 */
using TopCover.Economy;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Scenes.Ui;
using static TopCover.Flow.LevelManager.TerrainType;
using TerrainType = TopCover.Flow.LevelManager.TerrainType;

namespace TopCover.Tests.Economy.Screens;

public class MissionStripTests
{
    /// <summary>
    /// The columns are the level terrains, the current index, the battle terrain, the expected
    /// markers, and the current and next icons. In the first row index 3 lies in the Desert run
    /// from 2 to 4, which gives one level done, the current one and one to come, with Snow next.
    /// </summary>
    public static TheoryData<TerrainType[], int, TerrainType, string, string?, string?> Runs => new()
    {
        { [Forest, Forest, Desert, Desert, Desert, Snow], 3, Desert, "Done Current Other", UpgradesUi.DesertIcon, UpgradesUi.SnowIcon },
        // The last level: the sequence wraps to the first level's terrain.
        { [Forest, Forest, Desert, Desert, Desert, Snow], 5, Snow, "Current", UpgradesUi.SnowIcon, UpgradesUi.ForestIcon },
        { [Snow, Snow, Snow, Snow], 0, Snow, "Current Other Other Other", UpgradesUi.SnowIcon, UpgradesUi.SnowIcon },
        // A level without terrain after the run points to the first level's terrain instead.
        { [Desert, Forest, Forest, None, Snow], 1, Forest, "Current Other", UpgradesUi.ForestIcon, UpgradesUi.DesertIcon },
        // The battle manager's terrain counts for the level being played, whatever its data says.
        { [Desert, Desert, Forest], 2, Desert, "Done Done Current", UpgradesUi.DesertIcon, UpgradesUi.DesertIcon },
        // No terrain: no current icon, the neighbours without terrain are counted, and the first level has none either.
        { [None, Forest, None, None], 2, None, "Current Other", null, null },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_strip_marks_the_run_of_the_current_terrain_and_shows_the_next_one(
        TerrainType[] terrains, int index, TerrainType battleTerrain, string markers, string? currentIcon, string? nextIcon)
    {
        // The real level differs from every index in the data, so the title shows which of the two
        // numbers it uses.
        using var f = new UpgradesScreenFixture(terrains, index, realLevel: 7, battleTerrain);
        var screen = f.Start();
        f.Test.Step();

        Assert.Equal("MISSION 7", screen.missionText.Value);
        Assert.Equal(markers, string.Join(" ", Markers(screen).Select(ShownLook)));
        AssertIcon(screen.currentScenarioImage, currentIcon);
        AssertIcon(screen.nextScenarioImage, nextIcon);
    }

    [Fact]
    public void Markers_replace_what_the_strip_held_and_sit_side_by_side_in_order()
    {
        using var f = new UpgradesScreenFixture([Forest, Forest, Forest, Forest, Desert], levelIndex: 2);
        SceneObject? leftover = null;
        // The leftover is placed in the strip after the screen is built but before its first
        // frame, so it is there when the screen starts.
        f.AfterBuild = fixture =>
        {
            leftover = new SceneObject("Leftover");
            leftover.Transform.SetParent(fixture.Screen.scenarioLevels.Transform, keepWorldPose: false);
        };
        var screen = f.Start();
        f.Test.Step();

        Assert.True(leftover!.IsDestroyed);
        var markers = Markers(screen);
        // The current level is the third of four Forest levels, and the Desert level after them
        // gets no marker.
        Assert.Equal(4, markers.Count);
        // The same markers are measured at two sizes of equal shape, the second 1.5 times the
        // first, without rebuilding the screen.
        foreach (var (width, height) in new[] { (1280f, 720f), (1920f, 1080f) })
        {
            f.Canvas.SetScreenSize(width, height);
            var strip = ScreenGeometry.ScreenRect(screen.scenarioLevels);
            var rects = markers.Select(marker => ScreenGeometry.ScreenRect(marker)).ToList();
            Assert.All(rects, rect => Assert.True(ScreenGeometry.Inside(rect, strip), $"{rect} leaves the strip {strip}."));
            // The comparison is strict, so markers that merely touch fail as well.
            for (var i = 1; i < rects.Count; i++)
                Assert.True(rects[i].Min.X > rects[i - 1].Max.X, $"Marker {i} does not follow marker {i - 1}.");
            // The row as a whole is centred: the midpoint between its outer edges may differ from
            // the strip's centre by 0.01 pixels.
            Assert.Equal(strip.Center.X, (rects[0].Min.X + rects[^1].Max.X) / 2f, 0.01f);
        }
    }

    [Fact]
    public void The_win_screen_shows_the_prize_paid_for_the_level()
    {
        using var f = new UpgradesScreenFixture();
        // The fixture's default level index is 1, so the expected prize is the second entry, 250.
        f.Prizes.prizes.AddRange([100, 250, 400]);
        SceneObject slot = null!;
        WinScreen win = null!;
        f.AfterBuild = fixture =>
        {
            slot = new SceneObject("Win Money");
            slot.Transform.SetParent(fixture.Canvas.Transform, keepWorldPose: false);
            win = WinScreenUi.Build(slot);
            // The slot stays inactive until the starting money has been read and the path progress
            // set, because showing it is what pays the prize.
            slot.SetActive(false);
        };
        f.Start();
        var money = f.SaveData.money;

        TopCover.Flow.LevelManager.instance!.FarthestPathPoint = 1;
        slot.SetActive(true);
        f.Test.Step();

        Assert.Equal("+250", win.moneyEarned.Value);
        Assert.Equal(money + 250, f.SaveData.money);
    }

    private static List<LevelUI> Markers(UpgradesScreen screen)
    {
        var markers = new List<LevelUI>();
        // Destroyed children and those without a LevelUI are skipped. The child order is kept, and
        // the layout test relies on it running from left to right.
        foreach (var child in screen.scenarioLevels.Transform.Children)
        {
            if (!child.SceneObject.IsDestroyed && child.SceneObject.GetComponent<LevelUI>() is { } marker)
                markers.Add(marker);
        }
        return markers;
    }

    // What the marker shows, read from which of its three looks is switched on.
    private static string ShownLook(LevelUI marker)
    {
        var shown = new[] { (marker.levelDoneObj, "Done"), (marker.currentLevelObj, "Current"), (marker.otherLevelsObj, "Other") }
            .Where(look => look.Item1.ActiveSelf)
            .Select(look => look.Item2)
            .ToList();
        // Exactly one look must be on; none or two fail here rather than giving a misleading word.
        return Assert.Single(shown);
    }

    /// <summary>
    /// A null icon means that the image must be switched off, and its sprite is then not checked.
    /// </summary>
    private static void AssertIcon(Image image, string? icon)
    {
        Assert.Equal(icon != null, image.SceneObject.ActiveSelf);
        if (icon != null)
            Assert.Equal(icon, image.Sprite);
    }
}
