/*
 * Loads the shipped scene on a chosen level and reads the texts of its widgets, comparing them
 * with the word set, the upgrade data or the level they belong to. Most lookups go through
 * ShippedScene.Captions or Named, which also find inactive objects, so finding a text does not
 * show that it is on screen; tests that need this ask ActiveInHierarchy. Purchases and level
 * completion go through the game's own methods, and the swiping hand is followed frame by frame.
 */
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Onboarding;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Scenes.Ui;
using TopCover.Ui;

namespace TopCover.Tests.Scenes.Ui;

/// <summary>
/// What the screens say: the touch words by default and the desktop's clicks, drags and key caps when its host
/// asks; each card's next step before it is bought; the level's name beside its number; a hand that swipes.
/// </summary>
public sealed class ScreenWordsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_touch_words_are_the_default_and_the_desktop_set_speaks_of_clicks_drags_and_keys(bool desktop)
    {
        var words = desktop ? UiWords.Desktop : UiWords.Touch;
        using var scene = new ShippedScene(1, words: words);
        var root = ShippedScene.Screens.SceneObject;

        Assert.Equal(desktop ? "DRAG WITH THE MOUSE TO TURN THE VIEW ONTO THE TOWER" : "SWIPE TO TURN THE VIEW ONTO THE TOWER", words.AimToTower);
        // Captions compares the whole text, so each phrase must stand alone in some widget, though
        // its hint may be inactive.
        foreach (var caption in new[] { words.AimToTower, words.TapToUpgrade, words.TapToShoot, words.TapToZoom, words.HoldMachineGunAndAim, words.SelectMissile, words.AutoShootAndAim })
            Assert.NotEmpty(ShippedScene.Captions(root, caption));
        var all = new List<Text>();
        root.GetComponentsInChildren(all, includeInactive: true);
        // Works both ways: the desktop set needs at least one CLICK, and the touch set may not
        // have any, even in hidden texts.
        Assert.Equal(desktop, all.Exists(text => text.Value.Contains("CLICK", StringComparison.Ordinal)));
        Assert.Equal(!desktop, all.Exists(text => text.Value.Contains("SWIPE", StringComparison.Ordinal) || text.Value.StartsWith("TAP ", StringComparison.Ordinal)));
        // The texts of the game's rules stay whatever the words.
        Assert.Equal("MISSION 1", ShippedScene.Screens.gameplayScreen!.missionText!.Value);
        Assert.Equal("LEVEL 1", ShippedScene.Screens.level!.Value);

        var hud = ShippedScene.Screens.gameplayScreen!;
        // The zoom buttons are reached as the parents of their selected marks, the infrared one as
        // the first child of its container.
        var expectedCaps = new (string Key, SceneObject Button)[]
        {
            ("SPACE", hud.machineGun!.SceneObject),
            ("E", hud.missile!.SceneObject),
            ("1", hud.zoom1Selected!.Transform.Parent!.SceneObject),
            ("2", hud.zoom2Selected!.Transform.Parent!.SceneObject),
            ("I", hud.irContainer!.Transform.GetChild(0).SceneObject),
            ("R", hud.restartButton!),
            ("ESC", Named(hud.SceneObject, "Settings Button")),
        };
        foreach (var (key, button) in expectedCaps)
        {
            // The parent's name is checked as well, so that a "1" or "E" elsewhere on the button
            // is not taken for a key cap.
            var caps = ShippedScene.Captions(button, key).Where(text => text.SceneObject.Transform.Parent!.Name == "Key " + key).ToList();
            Assert.Equal(desktop ? 1 : 0, caps.Count);
        }
    }

    [Fact]
    public void A_card_shows_its_next_step_which_is_what_buying_it_then_shows_and_nothing_at_the_maximum()
    {
        // The money has to pay for all three tracks up to their last step, since the loop below
        // buys until each card is full.
        using var scene = new ShippedScene(6, money: 100000);
        var screen = ShippedScene.Upgrades;
        var first = screen.upgradeSystem.machineGunUpgrades[0].machineGunStats;
        Assert.StartsWith("+" + first.damage.ToString(System.Globalization.CultureInfo.InvariantCulture) + " DAMAGE\n", screen.machineGun.nextStepText!.Value);
        var cards = new (UpgradeButtonPrefab Card, Action Buy)[] { (screen.machineGun, screen.MachineGunUpgrade), (screen.missileGun, screen.MissileUpgrade), (screen.troops, screen.TroopsUpgrade) };
        foreach (var (card, buy) in cards)
        {
            var steps = 0;
            // Compares each promise with the animation text that the purchase produces, so it must
            // be read before buying; afterwards the card already shows the following step.
            while (!card.IsMaxLevel)
            {
                var promised = card.nextStepText!.Value;
                Assert.NotEqual(string.Empty, promised);
                buy();
                Assert.Equal(promised, card.upgradeAnimationText.Value);
                steps++;
                // Ends the loop with a message if buying stops raising the level, for example when
                // the money runs out.
                Assert.True(steps < 100, "a track never reached its maximum");
            }
            Assert.Equal(string.Empty, card.nextStepText!.Value);
            Assert.Equal(UpgradeButtonPrefab.MaxLevelCaption, card.level.Value);
        }
    }

    [Fact]
    public void The_level_name_stands_beside_its_number_and_the_win_screen_keeps_the_name_of_the_level_won()
    {
        using var scene = new ShippedScene(8);
        var screen = ShippedScene.Upgrades;
        Assert.Equal("MISSION 8", screen.missionText.Value);
        Assert.Equal("CANYON RUN", screen.levelName!.Value);

        // Completed before the win screen is shown, so a screen that read the level to play next
        // would no longer say 8 or CANYON RUN.
        SingletonMonobehaviour<GameLevelsController>.Instance!.CompleteGameLevel();
        ShippedScene.Screens.ShowScreen(UIController.CurrentScreen.Win);
        scene.Steps(2);

        var names = ShippedScene.Captions(ShippedScene.Screens.winScreen!, "CANYON RUN");
        Assert.Single(names);
        // Needed besides the search, which would also find the name on a hidden object.
        Assert.True(names[0].SceneObject.ActiveInHierarchy);
        Assert.Equal("LEVEL 8", ShippedScene.Screens.level!.Value);
        // The fail screen is not showing here; its texts are found because the search includes
        // inactive objects.
        Assert.Single(ShippedScene.Captions(ShippedScene.Screens.failScreen!, "CANYON RUN"));
        Assert.Single(ShippedScene.Captions(ShippedScene.Screens.failScreen!, "LEVEL 8"));
    }

    [Fact]
    public void The_hand_of_the_turn_hint_swipes_from_side_to_side_and_starts_again_when_shown_again()
    {
        using var scene = new ShippedScene(1);
        var hint = Named(ShippedScene.Screens.SceneObject, "Aim To Tower");
        Assert.True(hint.ActiveInHierarchy);
        var swipe = hint.GetComponentInChildren<SwipeDemonstration>()!;
        var hand = swipe.GetComponent<RectTransform>()!;
        var seen = new List<float>();
        // Two seconds of frames, in which the hand must come within one unit of both ends and
        // never pass either by more than 0.01.
        for (var i = 0; i < 120; i++)
        {
            scene.Steps(1);
            seen.Add(hand.AnchoredPosition.X);
        }
        Assert.InRange(seen.Min(), swipe.from.X - 0.01f, swipe.from.X + 1f);
        Assert.InRange(seen.Max(), swipe.to.X - 1f, swipe.to.X + 0.01f);
        Assert.All(seen, x => Assert.InRange(x, swipe.from.X - 0.01f, swipe.to.X + 0.01f));
        Assert.Equal(swipe.from.Y, hand.AnchoredPosition.Y);

        // No frame is stepped between these and the assertion, so activation itself has to put the
        // hand back at its start.
        hint.SetActive(false);
        hint.SetActive(true);
        Assert.Equal(swipe.from, hand.AnchoredPosition);
    }

    /// <summary>
    /// With a stroke of 1.8 seconds, 2.88 is 1.08 into the second one and gives the same 1, which
    /// shows that the motion repeats.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(1.08f, 1f)]
    [InlineData(1.8f, 0f)]
    [InlineData(2.88f, 1f)]
    public void A_stroke_rests_at_its_start_goes_out_and_comes_back(float seconds, float expected) =>
        Assert.Equal(expected, SwipeDemonstration.StrokeAt(seconds, 1.8f), 3);

    private static SceneObject Named(SceneObject root, string name)
    {
        var all = new List<RectTransform>();
        root.GetComponentsInChildren(all, includeInactive: true);
        // Takes the first match in search order and throws when there is none, so callers never
        // receive null.
        return all.First(rect => rect.SceneObject.Name == name).SceneObject;
    }
}
