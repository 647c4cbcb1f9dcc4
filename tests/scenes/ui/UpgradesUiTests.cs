/*
 * Checks the upgrades screen, and the win caption, on real scene objects: rectangles, texts and
 * the effect of touches. Tests of the upgrades screen fill the fixture's save data and price steps
 * first, call Start to build the screen, and then read it back or press on it. The win caption
 * needs no fixture and is built on a bare canvas in an empty scene. Tap turns a screen point into
 * a press and release over two frames, and Caption finds a text by the name of its scene object.
 */
using System.Numerics;
using TopCover.Economy;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Ui;
using TopCover.Scenes.Ui;
using TopCover.Tests.Economy.Screens;
using static TopCover.Tests.Economy.Screens.ScreenGeometry;

namespace TopCover.Tests.Scenes.Ui;

public class UpgradesUiTests
{
    /// <summary>
    /// The windows are 16:9 or within a pixel of it (854 / 480 is about 1.779), so the cases vary
    /// the scale and hardly the shape.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    [InlineData(854f, 480f)]
    public void The_screen_is_laid_out_inside_the_window_without_overlaps(float width, float height)
    {
        using var f = new UpgradesScreenFixture();
        var screen = f.Start();
        // The size changes once the screen exists, so the rectangles must be read after this call;
        // any taken earlier would belong to another window size.
        f.Canvas.SetScreenSize(width, height);

        var cards = new[] { screen.machineGun, screen.missileGun, screen.troops }.Select(view => ScreenRect(view)).ToList();
        var play = ScreenRect(screen.PlayButton!);
        // The strip has no field on the screen, so it is reached as the parent of the scenario
        // levels object. Moving that object under another parent changes what is measured here.
        var strip = ScreenRect(screen.scenarioLevels.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!);
        var money = ScreenRect(screen.moneyText);
        var all = cards.Append(play).Append(strip).Append(money).ToList();
        var window = new UiRect(Vector2.Zero, new Vector2(width, height));
        foreach (var rect in all)
            Assert.True(Inside(rect, window), $"{rect} leaves a {width} × {height} window.");
        foreach (var view in new[] { screen.machineGun, screen.missileGun, screen.troops })
        {
            var card = ScreenRect(view);
            // Parts are held against their own card, not the window, since a price could stay on
            // screen and still spill over a neighbouring card.
            foreach (var part in new Component[] { view.level, view.price, view.moneyObj.GetComponent<RectTransform>()!, view.tapToUpgradeObj.GetComponent<RectTransform>()! })
                Assert.True(Inside(ScreenRect(part), card), $"'{part.Name}' leaves its card.");
        }
        // Starting j at i + 1 compares each pair once and never a rectangle with itself. Three
        // cards, play, strip and money make 6 rectangles and 15 pairs.
        for (var i = 0; i < all.Count; i++)
        {
            for (var j = i + 1; j < all.Count; j++)
                Assert.False(Overlap(all[i], all[j]), $"{all[i]} overlaps {all[j]}.");
        }
        Assert.True(cards[0].Center.X < cards[1].Center.X && cards[1].Center.X < cards[2].Center.X);
        Assert.Equal(width / 2f, play.Center.X, 0.01f);
        // Strict comparisons demand a gap: play ends at a lower Y than the first card begins, and
        // the strip begins at a higher Y than that card ends.
        Assert.True(play.Max.Y < cards[0].Min.Y && strip.Min.Y > cards[0].Max.Y);
    }

    [Fact]
    public void The_tracks_play_button_and_hints_carry_their_captions()
    {
        using var f = new UpgradesScreenFixture();
        // One step at 120 against 80 money gives a track that can go on but cannot be paid for.
        // The missile track gets no step, which makes it count as finished.
        f.AddMachineGunStep(120);
        f.SaveData.money = 80;
        f.SaveData.troopStats.numberOfUnits = 1;
        var screen = f.Start();

        Assert.Equal([UpgradesUi.MachineGunTitle, UpgradesUi.MissileTitle, UpgradesUi.TroopsTitle],
            new[] { screen.machineGun, screen.missileGun, screen.troops }.Select(view => Caption(view.SceneObject, "Title")));
        Assert.Equal(UpgradesUi.PlayCaption, Caption(screen.PlayButton!.SceneObject, "Play Text"));
        Assert.Equal(UpgradesUi.FreeCaption, Caption(screen.machineGun.rewardedVideoObj, "Free Text"));
        Assert.Equal(UpgradesUi.OnboardingCaption, screen.onboarding.GetComponent<Text>()!.Value);
        Assert.True(screen.onboarding.ActiveInHierarchy);
        // 120 is more than 80, so the price is read from the red text, which must also be active
        // in the scene.
        Assert.Equal(("LVL 1", "120"), (screen.machineGun.level.Value, screen.machineGun.priceAsRed.Value));
        Assert.True(screen.machineGun.priceAsRed.SceneObject.ActiveInHierarchy);
        // With no step left the level reads MAX, a dash replaces the price and the disabling image
        // is on.
        Assert.Equal(("LVL MAX", "-"), (screen.missileGun.level.Value, screen.missileGun.price.Value));
        Assert.True(screen.missileGun.disableImage.ActiveInHierarchy);
        Assert.Equal("80", screen.moneyText.Value);
    }

    [Fact]
    public void Fingers_on_the_buttons_buy_upgrades_and_start_the_battle()
    {
        using var f = new UpgradesScreenFixture();
        // Both steps cost 100 and the player has 150, so the first purchase leaves 50 and the
        // second must be refused.
        f.AddMachineGunStep(100, new MachineGunStats { damage = 2 });
        f.AddMachineGunStep(100);
        f.SaveData.money = 150;
        var done = 0;
        void Count() => done++;
        // The event is static and outlives this screen, so the handler is taken off in the finally
        // block even when an assertion fails. Otherwise it would go on counting for later tests.
        UpgradesScreen.onUpgradesDone += Count;
        try
        {
            var screen = f.Start();
            var input = TouchInput.Of(f.Test.World);

            // The level caption lies on the card; the press goes to the card's button.
            Tap(f, input, UpgradesUi.ScreenCenter(screen.machineGun.level));
            Assert.Equal((2, 50, 2), (f.SaveData.machineGunLevel, f.SaveData.money, f.SaveData.machineGunStats.damage));

            // The second step costs 100 with 50 left, and the missile track has no step to sell,
            // so neither press may change a level or the money.
            Tap(f, input, UpgradesUi.ScreenCenter(screen.machineGun));
            Tap(f, input, UpgradesUi.ScreenCenter(screen.missileGun));
            Assert.Equal((2, 50, 1), (f.SaveData.machineGunLevel, f.SaveData.money, f.SaveData.missileLevel));

            Tap(f, input, UpgradesUi.ScreenCenter(screen.PlayButton!));
            // The count runs from before the first tap, so 1 also shows that the three presses on
            // the cards did not end the screen.
            Assert.Equal(1, done);
        }
        finally
        {
            UpgradesScreen.onUpgradesDone -= Count;
        }
    }

    [Fact]
    public void The_win_caption_sits_inside_its_slot()
    {
        using var t = new TopCover.Tests.Support.TestWorld().WithEmptyScene();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var slot = new SceneObject("Win Money");
        slot.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        // The slot gets a definite size before Build runs, so the caption has a 400 by 100 box to
        // be measured against.
        slot.AddComponent<RectTransform>(rect =>
        {
            rect.SizeDelta = new Vector2(400f, 100f);
            rect.AnchoredPosition = new Vector2(0f, 60f);
        });

        var win = WinScreenUi.Build(slot);

        // Build must put the WinScreen on the slot it was given and return that same component,
        // not one on a new child.
        Assert.Same(win, slot.GetComponent<WinScreen>());
        Assert.Equal("+0", win.moneyEarned.Value);
        var caption = ScreenRect(win.moneyEarned);
        var box = ScreenRect(slot.GetComponent<RectTransform>()!);
        Assert.True(Inside(caption, box));
    }

    /// <summary>
    /// A frame is stepped after the press and another after the release, so the screen sees them in
    /// separate frames. Finger 0 is up again on return, which lets taps follow one another.
    /// </summary>
    private static void Tap(UpgradesScreenFixture f, TouchInput input, Vector2 at)
    {
        input.Begin(0, at);
        f.Test.Step();
        input.End(0);
        f.Test.Step();
    }

    /// <summary>
    /// Only direct children are searched and the first match wins. A missing name throws with both
    /// names in the message, which tells more than a failed comparison would.
    /// </summary>
    private static string Caption(SceneObject parent, string child)
    {
        foreach (var node in parent.Transform.Children)
        {
            if (node.Name == child)
                return node.SceneObject.GetComponent<Text>()!.Value;
        }
        throw new InvalidOperationException($"'{parent.Name}' has no '{child}'.");
    }
}
