/*
 * Drives UpgradesScreen through a fixture: a test prepares priced steps and save data, calls
 * Start, presses a track's upgrade method, then compares the save in memory, the save file and the
 * track's button view. Level 1 buys the first step added to a track, level 2 the second, and a
 * level past the last step is the maximum. Tests of the offer after a defeat raise FREE_UPGRADE
 * before Start and, where a video should be on offer, mark it ready first. A grant then takes
 * StartNetwork, a press, a world step and RewardVideo, in that order. The screen's events and
 * FREE_UPGRADE are static, so handlers are detached in finally blocks.
 */
using TopCover.Economy;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Ui;
using TopCover.Services;

namespace TopCover.Tests.Economy.Screens;

/// <summary>
/// By default xUnit runs the tests of one class one after another, which keeps the static events
/// and FREE_UPGRADE from being shared by two running tests here. Moving some of them to another
/// class would allow an overlap unless both classes join one collection.
/// </summary>
public class UpgradesScreenTests
{
    /// <summary>
    /// The money equals the price exactly, so this also pins the lower edge of "affordable": 100
    /// against 100 buys, and leaves 0.
    /// </summary>
    [Fact]
    public void An_affordable_step_is_bought_paid_written_and_announced()
    {
        using var f = new UpgradesScreenFixture();
        f.AddMachineGunStep(100, new MachineGunStats { damage = 1 });
        // This second step is never bought. It gives level 2 a price to show, and at 250 against 0
        // money it must appear in the red label.
        f.AddMachineGunStep(250);
        f.SaveData.money = 100;
        var upgrades = 0;
        void Count() => upgrades++;
        // The event is static and outlives the screen and the fixture. The same local function is
        // removed in the finally block, so a failed assertion cannot leave the counter attached
        // for later tests.
        UpgradesScreen.onUpgrade += Count;
        try
        {
            var screen = f.Start();
            var view = screen.machineGun;
            Assert.Equal("100", screen.moneyText.Value);
            Assert.Equal(("LVL 1", "100"), (view.level.Value, view.price.Value));
            Assert.True(view.price.SceneObject.ActiveSelf);
            Assert.False(view.priceAsRed.SceneObject.ActiveSelf);
            Assert.True(view.tapToUpgradeObj.ActiveSelf);
            Assert.True(view.CanBuyWithMoney);

            screen.MachineGunUpgrade();

            Assert.Equal(1, upgrades);
            // Money goes 100 - 100 = 0, the level 1 to 2, and damage 0 + 1 = 1.
            Assert.Equal((0, 2, 1), (f.SaveData.money, f.SaveData.machineGunLevel, f.SaveData.machineGunStats.damage));
            // No save is requested by the test, so finding the new values in the file shows that
            // the purchase writes them itself.
            var saved = f.ReadSaveFile();
            Assert.Equal((0, 2, 1), (saved.money, saved.machineGunLevel, saved.machineGunStats.damage));
            Assert.Equal("0", screen.moneyText.Value);
            Assert.Equal(("LVL 2", "250"), (view.level.Value, view.priceAsRed.Value));
            Assert.True(view.priceAsRed.SceneObject.ActiveSelf);
            Assert.False(view.price.SceneObject.ActiveSelf);
            Assert.True(view.upgradeAnimationObj.ActiveSelf);
            Assert.Equal("+1 DAMAGE", view.upgradeAnimationText.Value);
            var fade = view.upgradeAnimationObj.GetComponent<CanvasGroup>()!;
            // The fade holds before it starts: after 30 frames the alpha is still full, and after
            // 150 frames in total it has reached zero.
            f.Test.StepFrames(30);
            Assert.Equal(1f, fade.Alpha);
            f.Test.StepFrames(120);
            Assert.Equal(0f, fade.Alpha);
        }
        finally
        {
            UpgradesScreen.onUpgrade -= Count;
        }
    }

    [Fact]
    public void Without_enough_money_a_press_changes_nothing_and_says_nothing()
    {
        using var f = new UpgradesScreenFixture();
        f.AddMissileStep(100, new MissileStats { damage = 5 });
        // One short of the price, the closest amount that must still be refused.
        f.SaveData.money = 99;
        var upgrades = 0;
        void Count() => upgrades++;
        UpgradesScreen.onUpgrade += Count;
        try
        {
            var screen = f.Start();
            var view = screen.missileGun;
            Assert.True(view.priceAsRed.SceneObject.ActiveSelf);
            Assert.False(view.price.SceneObject.ActiveSelf);
            Assert.False(view.tapToUpgradeObj.ActiveSelf);
            Assert.False(view.CanBuyWithMoney);

            // Calls the handler directly, so the refusal has to come from the method itself and
            // not from how the button looks.
            screen.MissileUpgrade();

            Assert.Equal(0, upgrades);
            Assert.Equal((99, 1, 0), (f.SaveData.money, f.SaveData.missileLevel, f.SaveData.missileStats.damage));
            Assert.False(view.upgradeAnimationObj.ActiveSelf);
            // Too little money is an ordinary state of the screen, so the refused press must leave
            // no warning or error in the log.
            Assert.Empty(f.Test.LogSink.Messages(LogLevel.Warning));
            Assert.Empty(f.Test.LogSink.Messages(LogLevel.Error));
        }
        finally
        {
            UpgradesScreen.onUpgrade -= Count;
        }
    }

    [Fact]
    public void Machine_gun_lines_name_only_positive_amounts_and_the_cooldown_is_subtracted()
    {
        using var f = new UpgradesScreenFixture();
        // Zero amounts for area and heat time must produce no line. The cooldown amount is
        // positive in the data but is taken off: 2 - 0.25 = 1.75, while fire rate goes 5 + 0.5 =
        // 5.5 and damage 3 + 2 = 5.
        f.AddMachineGunStep(10, new MachineGunStats { damage = 2, damageArea = 0f, fireRate = 0.5f, overheatTime = 0f, cooldownTime = 0.25f });
        // Mixes two positive amounts with a negative fire rate. Starting from the 5.5 left by the
        // first step, the rate falls to 5.25.
        f.AddMachineGunStep(10, new MachineGunStats { damageArea = 0.3f, overheatTime = 1.5f, fireRate = -0.25f });
        f.SaveData.money = 100;
        f.SaveData.machineGunStats = new MachineGunStats { fireRate = 5f, damage = 3, damageArea = 0.1f, overheatTime = 2f, cooldownTime = 2f };
        var screen = f.Start();

        screen.MachineGunUpgrade();
        Assert.Equal("+2 DAMAGE\n+0.5 FIRERATE\n-0.25s COOLDOWN", screen.machineGun.upgradeAnimationText.Value);
        Assert.Equal(new MachineGunStats { fireRate = 5.5f, damage = 5, damageArea = 0.1f, overheatTime = 2f, cooldownTime = 1.75f }, f.SaveData.machineGunStats);

        screen.MachineGunUpgrade();
        // A negative amount takes effect but gets no line.
        Assert.Equal("+0.3 AOE\n+1.5s TO HEAT", screen.machineGun.upgradeAnimationText.Value);
        Assert.Equal(5.25f, f.SaveData.machineGunStats.fireRate);
        // The expected value is built by the same float addition as the stored one, because the
        // comparison is exact and has no tolerance.
        Assert.Equal(0.1f + 0.3f, f.SaveData.machineGunStats.damageArea);
        Assert.Equal(3.5f, f.SaveData.machineGunStats.overheatTime);
        // Two purchases at 10 each take 100 down to 80 and raise level 1 to 3.
        Assert.Equal((3, 80), (f.SaveData.machineGunLevel, f.SaveData.money));
    }

    [Fact]
    public void Missile_steps_add_damage_and_area_and_subtract_the_cooldown()
    {
        using var f = new UpgradesScreenFixture();
        // Damage becomes 30 + 12 = 42 and area 2 + 0.4 = 2.4, while the cooldown shrinks from 4 to
        // 3.6. The price leaves 50 - 40 = 10.
        f.AddMissileStep(40, new MissileStats { damage = 12, damageArea = 0.4f, cooldownTime = 0.4f });
        f.SaveData.money = 50;
        f.SaveData.missileStats = new MissileStats { damage = 30, damageArea = 2f, cooldownTime = 4f };
        var screen = f.Start();

        screen.MissileUpgrade();

        Assert.Equal("+12 DAMAGE\n+0.4 AOE\n-0.4s COOLDOWN", screen.missileGun.upgradeAnimationText.Value);
        Assert.Equal(new MissileStats { damage = 42, damageArea = 2.4f, cooldownTime = 3.6f }, f.SaveData.missileStats);
        Assert.Equal((2, 10), (f.SaveData.missileLevel, f.SaveData.money));
        Assert.Equal(new MissileStats { damage = 42, damageArea = 2.4f, cooldownTime = 3.6f }, f.ReadSaveFile().missileStats);
    }

    [Fact]
    public void A_troops_step_ignores_sight_speed_and_carried_soldiers()
    {
        using var f = new UpgradesScreenFixture();
        // Sight, speed and carried soldiers get clearly non-zero amounts on purpose: if the screen
        // applied one of them, the result would differ from the 12, 3 and 0 expected below. Damage
        // is zero, so it gets no line either.
        f.AddTroopsStep(100, new TroopStats
        {
            numberOfUnits = 1,
            unitStats = new UnitStats { hp = 8, detectSight = 5f, range = 0.5f, fireRate = 0.1f, damage = 0, damageArea = 0.05f, movementSpeed = 2f, carryAmount = 3 },
        });
        f.SaveData.money = 150;
        f.SaveData.troopStats = new TroopStats
        {
            numberOfUnits = 2,
            unitStats = new UnitStats { hp = 40, detectSight = 12f, range = 8f, fireRate = 1f, damage = 4, damageArea = 0f, movementSpeed = 3f, carryAmount = 0 },
        };
        var screen = f.Start();

        screen.TroopsUpgrade();

        // The order of the lines is part of the expectation: units first, then health, area, fire
        // rate and range. The ignored amounts must not be named, since they change nothing.
        Assert.Equal("+1 UNITS\n+8 HP\n+0.05 AOE\n+0.1 FIRERATE\n+0.5 RANGE", screen.troops.upgradeAnimationText.Value);
        var expected = new TroopStats
        {
            numberOfUnits = 3,
            unitStats = new UnitStats { hp = 48, detectSight = 12f, range = 8.5f, fireRate = 1.1f, damage = 4, damageArea = 0.05f, movementSpeed = 3f, carryAmount = 0 },
        };
        Assert.Equal(expected, f.SaveData.troopStats);
        Assert.Equal(expected, f.ReadSaveFile().troopStats);
        Assert.Equal((2, 50), (f.SaveData.troopsLevel, f.SaveData.money));
    }

    [Fact]
    public void A_step_of_zero_amounts_still_raises_the_level_and_takes_the_price()
    {
        using var f = new UpgradesScreenFixture();
        // The step is added without stats, so it has a price but improves nothing.
        f.AddTroopsStep(30);
        f.SaveData.money = 30;
        var screen = f.Start();

        screen.TroopsUpgrade();

        // With no positive amount there is no line to write, yet the animation object is still
        // switched on, as the purchase itself went through.
        Assert.Equal(string.Empty, screen.troops.upgradeAnimationText.Value);
        Assert.True(screen.troops.upgradeAnimationObj.ActiveSelf);
        Assert.Equal((2, 0), (f.SaveData.troopsLevel, f.SaveData.money));
    }

    [Fact]
    public void A_maxed_track_shows_max_disables_its_button_and_ignores_presses()
    {
        using var f = new UpgradesScreenFixture();
        // Three steps cover levels 1 to 3, so level 4 is the first one with nothing left to buy.
        for (var i = 0; i < 3; i++)
            f.AddMachineGunStep(10, new MachineGunStats { damage = 1 });
        f.SaveData.machineGunLevel = 4;
        f.SaveData.money = 500;
        var screen = f.Start();
        var view = screen.machineGun;

        Assert.Equal(("LVL MAX", "-"), (view.level.Value, view.price.Value));
        // The dash belongs in the normal label. The red one stands for a price the player cannot
        // pay, and here there is no price.
        Assert.True(view.price.SceneObject.ActiveSelf);
        Assert.False(view.priceAsRed.SceneObject.ActiveSelf);
        Assert.False(view.button.Interactable);
        Assert.True(view.disableImage.ActiveSelf);
        Assert.False(view.tapToUpgradeObj.ActiveSelf);
        Assert.True(view.IsMaxLevel);
        Assert.False(view.CanBuyWithMoney);

        // The disabled button would not pass a tap on, but the method can still be called. It has
        // to check for the maximum itself, or it would look for a fourth step that does not exist.
        screen.MachineGunUpgrade();

        Assert.Equal((4, 500, 0), (f.SaveData.machineGunLevel, f.SaveData.money, f.SaveData.machineGunStats.damage));
    }

    [Fact]
    public void After_the_first_upgrade_no_button_invites_a_tap_until_the_next_screen()
    {
        using var f = new UpgradesScreenFixture();
        f.AddMachineGunStep(10);
        f.AddMissileStep(10);
        f.AddTroopsStep(10);
        // Enough for all three steps together, so after one purchase the hints cannot disappear
        // for lack of money: 90 remains and the other two tracks still cost 10 each.
        f.SaveData.money = 100;
        var screen = f.Start();
        Assert.All([screen.machineGun, screen.missileGun, screen.troops], view => Assert.True(view.tapToUpgradeObj.ActiveSelf));

        screen.MachineGunUpgrade();
        Assert.All([screen.machineGun, screen.missileGun, screen.troops], view => Assert.False(view.tapToUpgradeObj.ActiveSelf));

        // The hint is suppressed per screen, not in the save. A second Start on the same fixture
        // gives a new screen, which invites again and shows no leftover animation.
        screen = f.Start();
        Assert.True(screen.missileGun.tapToUpgradeObj.ActiveSelf);
        Assert.False(screen.machineGun.upgradeAnimationObj.ActiveSelf);
    }

    /// <summary>
    /// The rows cover the ties. Equal lowest prices go to the earlier track in the order machine
    /// gun, missile, troops: 300/200/200 picks the missile, while 100/100/100 and 200/300/200 pick
    /// the machine gun. Troops win only when strictly cheapest, as in 300/250/200.
    /// </summary>
    [Theory]
    [InlineData(300, 200, 200, "missile")]
    [InlineData(100, 100, 100, "machine gun")]
    [InlineData(200, 300, 200, "machine gun")]
    [InlineData(300, 250, 200, "troops")]
    public void After_a_defeat_the_cheapest_track_is_kept_for_a_video(int machineGunPrice, int missilePrice, int troopsPrice, string expected)
    {
        using var f = new UpgradesScreenFixture();
        f.AddMachineGunStep(machineGunPrice);
        f.AddMissileStep(missilePrice);
        f.AddTroopsStep(troopsPrice);
        // Covers every price in the rows, so a track switches to a video because it was chosen and
        // not because it is too expensive.
        f.SaveData.money = 1000;
        // Both the ready video and the flag must be in place before Start, which is when the
        // choice is made.
        f.Sdk.Ready.Add(UpgradesScreenFixture.RewardedId);
        UpgradesScreen.FREE_UPGRADE = true;

        var screen = f.Start();

        // Start consumes the flag. If it stayed raised, the next screen would offer a free track
        // without another defeat.
        Assert.False(UpgradesScreen.FREE_UPGRADE);
        var views = new Dictionary<string, UpgradeButtonPrefab> { ["machine gun"] = screen.machineGun, ["missile"] = screen.missileGun, ["troops"] = screen.troops };
        foreach (var (track, view) in views)
        {
            var free = track == expected;
            Assert.Equal(free, view.IsReservedForVideo);
            Assert.Equal(free, view.IsVideoOffer);
            Assert.Equal(free, view.rewardedVideoObj.ActiveSelf);
            Assert.Equal(!free, view.moneyObj.ActiveSelf);
        }
    }

    [Fact]
    public void A_maxed_machine_gun_wins_the_free_choice_and_that_upgrade_cannot_be_taken()
    {
        using var f = new UpgradesScreenFixture();
        f.AddMachineGunStep(100);
        f.AddMissileStep(200);
        f.AddTroopsStep(300);
        // With a single step, level 2 is already the maximum, so this track has no price left when
        // the tracks are compared. The missile, the cheapest one still for sale at 200, is not
        // chosen.
        f.SaveData.machineGunLevel = 2;
        f.SaveData.money = 1000;
        f.Sdk.Ready.Add(UpgradesScreenFixture.RewardedId);
        UpgradesScreen.FREE_UPGRADE = true;
        var screen = f.Start();

        Assert.True(screen.machineGun.IsReservedForVideo);
        Assert.False(screen.machineGun.button.Interactable);
        Assert.False(screen.missileGun.IsReservedForVideo);
        Assert.False(screen.troops.IsReservedForVideo);
    }

    [Fact]
    public void After_a_defeat_without_a_video_no_track_is_free_and_a_video_is_requested()
    {
        using var f = new UpgradesScreenFixture();
        f.AddMachineGunStep(100);
        f.AddMissileStep(200);
        f.SaveData.money = 1000;
        // No video is marked ready here. The flag must still be cleared, and the screen asks the
        // network to load one.
        UpgradesScreen.FREE_UPGRADE = true;

        var screen = f.Start();

        Assert.False(UpgradesScreen.FREE_UPGRADE);
        Assert.False(screen.machineGun.IsReservedForVideo || screen.missileGun.IsReservedForVideo || screen.troops.IsReservedForVideo);
        Assert.Contains("LoadRewardedAd " + UpgradesScreenFixture.RewardedId, f.Sdk.Calls);
        // With nothing reserved, a press is a normal purchase: 1000 - 100 = 900.
        screen.MachineGunUpgrade();
        Assert.Equal(900, f.SaveData.money);
    }

    [Fact]
    public void The_free_track_is_granted_by_the_reward_of_its_video_without_payment()
    {
        using var f = new UpgradesScreenFixture();
        f.AddMachineGunStep(300);
        f.AddMissileStep(200, new MissileStats { damage = 7 });
        // The second missile step is there for the paid press at the end, once the free grant has
        // used up the first.
        f.AddMissileStep(250);
        f.AddTroopsStep(400);
        f.SaveData.money = 1000;
        f.Sdk.Ready.Add(UpgradesScreenFixture.RewardedId);
        UpgradesScreen.FREE_UPGRADE = true;
        var screen = f.Start();
        f.StartNetwork();
        var stale = 0;
        // Puts a foreign callback in the static slot before the press. The press has to replace
        // it, or the reward would run this one and the missile would stay at level 1.
        ApplovinAdsController.OnRewardedVideoComplete = () => stale++;
        var upgrades = 0;
        void Count() => upgrades++;
        UpgradesScreen.onUpgrade += Count;
        try
        {
            screen.MissileUpgrade();
            f.Test.Step();

            Assert.Contains(f.Sdk.Calls, call => call.StartsWith("ShowRewardedAd " + UpgradesScreenFixture.RewardedId, StringComparison.Ordinal));
            // Showing the video grants nothing yet. Level, money and event count stay as they were
            // until the reward arrives.
            Assert.Equal((1, 1000, 0), (f.SaveData.missileLevel, f.SaveData.money, upgrades));

            f.RewardVideo();

            Assert.Equal(0, stale);
            Assert.Equal(1, upgrades);
            Assert.Equal((2, 1000, 7), (f.SaveData.missileLevel, f.SaveData.money, f.SaveData.missileStats.damage));
            Assert.Equal((2, 1000), (f.ReadSaveFile().missileLevel, f.ReadSaveFile().money));
            // The reservation ends with the grant, so the button returns to its money display.
            Assert.False(screen.missileGun.IsReservedForVideo);
            Assert.False(screen.missileGun.rewardedVideoObj.ActiveSelf);
            Assert.True(screen.missileGun.moneyObj.ActiveSelf);

            // The next step of the same track costs money again.
            screen.MissileUpgrade();
            // The second step is paid for: 1000 - 250 = 750.
            Assert.Equal((3, 750), (f.SaveData.missileLevel, f.SaveData.money));
        }
        finally
        {
            UpgradesScreen.onUpgrade -= Count;
        }
    }

    [Fact]
    public void The_free_track_pressed_without_a_video_only_refreshes_and_cannot_be_bought_with_money()
    {
        using var f = new UpgradesScreenFixture();
        f.AddMachineGunStep(100);
        f.AddMissileStep(200);
        f.AddTroopsStep(300);
        f.SaveData.money = 1000;
        f.Sdk.Ready.Add(UpgradesScreenFixture.RewardedId);
        UpgradesScreen.FREE_UPGRADE = true;
        var screen = f.Start();
        Assert.True(screen.machineGun.IsVideoOffer);
        // Takes the video away after the offer is already on screen, so the press meets an offer
        // that is out of date. Clearing the calls as well lets the checks below see only what this
        // press asked for.
        f.Sdk.Ready.Clear();
        f.Sdk.Calls.Clear();

        screen.MachineGunUpgrade();

        Assert.Equal((1, 1000), (f.SaveData.machineGunLevel, f.SaveData.money));
        // Reserved and on offer are separate states. The reservation survives the missing video
        // while the offer is withdrawn, and as long as it lasts the track cannot be bought, even
        // with 1000 against a price of 100.
        Assert.True(screen.machineGun.IsReservedForVideo);
        Assert.False(screen.machineGun.IsVideoOffer);
        Assert.False(screen.machineGun.rewardedVideoObj.ActiveSelf);
        Assert.True(screen.machineGun.moneyObj.ActiveSelf);
        Assert.False(screen.machineGun.CanBuyWithMoney);
        Assert.DoesNotContain(f.Sdk.Calls, call => call.StartsWith("ShowRewardedAd", StringComparison.Ordinal));
        // The badge asks the network for another video, so it can come back.
        Assert.Contains("LoadRewardedAd " + UpgradesScreenFixture.RewardedId, f.Sdk.Calls);
    }

    // Every track reads and writes its own flag, level and button; one wired to another track's fields would
    // grant, show or warn for the wrong upgrade.
    [Theory]
    [InlineData("machine gun", "DoMachineGunUpgrade")]
    [InlineData("missile", "DoMissileUpgrade")]
    [InlineData("troops", "DoTroopsUpgrade")]
    public void Each_track_s_video_upgrades_that_track_alone_and_a_late_reward_names_its_operation(string track, string operation)
    {
        using var f = new UpgradesScreenFixture();
        // The track under test starts at 100 and the others at 300. Its second step costs 100 too,
        // and the others have not moved from their 300 steps, so it is the cheapest in both
        // rounds.
        f.AddMachineGunStep(track == "machine gun" ? 100 : 300);
        f.AddMissileStep(track == "missile" ? 100 : 300);
        f.AddTroopsStep(track == "troops" ? 100 : 300);
        f.AddMachineGunStep(100);
        f.AddMissileStep(100);
        f.AddTroopsStep(100);
        f.SaveData.money = 1000;
        f.Sdk.Ready.Add(UpgradesScreenFixture.RewardedId);
        UpgradesScreen.FREE_UPGRADE = true;
        var screen = f.Start();
        f.StartNetwork();
        // Takes the screen as a parameter because the test starts a second one later, and a
        // captured view would belong to the first.
        UpgradeButtonPrefab View(UpgradesScreen s) => track switch { "machine gun" => s.machineGun, "missile" => s.missileGun, _ => s.troops };
        void Press(UpgradesScreen s)
        {
            if (track == "machine gun")
                s.MachineGunUpgrade();
            else if (track == "missile")
                s.MissileUpgrade();
            else
                s.TroopsUpgrade();
        }
        Assert.True(View(screen).IsVideoOffer);

        Press(screen);
        f.Test.Step();
        f.RewardVideo();

        // Kept for the end of the test as well: the late reward must leave exactly these levels
        // behind.
        var levels = (f.SaveData.machineGunLevel, f.SaveData.missileLevel, f.SaveData.troopsLevel);
        Assert.Equal(track switch { "machine gun" => (2, 1, 1), "missile" => (1, 2, 1), _ => (1, 1, 2) }, levels);
        Assert.Equal(1000, f.SaveData.money);
        Assert.False(View(screen).IsReservedForVideo);
        Assert.Equal("LVL 2", View(screen).level.Value);

        // The track's next step is the cheapest again: reserved for a video whose reward comes too late.
        UpgradesScreen.FREE_UPGRADE = true;
        screen = f.Start();
        Assert.True(View(screen).IsVideoOffer);
        Press(screen);
        f.Test.Step();
        // Loading a scene and stepping once takes the level away while the video is still running,
        // so the reward comes back to a screen that is gone.
        f.Test.World.Scenes.Load(0);
        f.Test.Step();
        f.RewardVideo();

        // Compares the whole list, so one warning with this track's operation name is allowed and
        // nothing else.
        Assert.Equal([operation + " BAD EVENT - should not happen"], f.Test.LogSink.Messages(LogLevel.Warning));
        Assert.Equal(levels, (f.SaveData.machineGunLevel, f.SaveData.missileLevel, f.SaveData.troopsLevel));
    }

    [Fact]
    public void A_reward_that_arrives_after_the_level_was_left_only_warns()
    {
        using var f = new UpgradesScreenFixture();
        f.AddMachineGunStep(300);
        // The missile is the cheapest track, so the press below opens its video and does not spend
        // money.
        f.AddMissileStep(100);
        f.AddTroopsStep(400);
        f.SaveData.money = 1000;
        f.Sdk.Ready.Add(UpgradesScreenFixture.RewardedId);
        UpgradesScreen.FREE_UPGRADE = true;
        var screen = f.Start();
        f.StartNetwork();
        screen.MissileUpgrade();
        f.Test.Step();

        f.Test.World.Scenes.Load(0);
        f.Test.Step();
        f.RewardVideo();

        Assert.Contains("DoMissileUpgrade BAD EVENT - should not happen", f.Test.LogSink.Messages(LogLevel.Warning));
        Assert.Equal((1, 1000), (f.SaveData.missileLevel, f.SaveData.money));
        // The file is checked too, since a late reward could otherwise be written to disk without
        // showing in the memory the test holds.
        Assert.Equal(1, f.ReadSaveFile().missileLevel);
    }

    /// <summary>
    /// Two soldiers is the boundary: one is refused, and two and five are accepted. The onboarding
    /// hint is shown exactly when play is refused.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void Play_starts_the_battle_only_with_two_soldiers_or_more(int soldiers, bool starts)
    {
        using var f = new UpgradesScreenFixture();
        f.SaveData.troopStats.numberOfUnits = soldiers;
        var done = 0;
        void Count() => done++;
        UpgradesScreen.onUpgradesDone += Count;
        try
        {
            var screen = f.Start();
            Assert.Equal(!starts, screen.onboarding.ActiveSelf);
            Assert.Equal(starts, screen.CanPlay);

            screen.PlayLevel();

            Assert.Equal(starts ? 1 : 0, done);
        }
        finally
        {
            UpgradesScreen.onUpgradesDone -= Count;
        }
    }

    [Fact]
    public void Buying_a_soldier_lifts_the_hint_and_lets_the_battle_start()
    {
        using var f = new UpgradesScreenFixture();
        // One more unit lifts the count from 1 to 2, just enough to play.
        f.AddTroopsStep(50, new TroopStats { numberOfUnits = 1 });
        f.SaveData.troopStats.numberOfUnits = 1;
        f.SaveData.money = 50;
        var done = 0;
        void Count() => done++;
        UpgradesScreen.onUpgradesDone += Count;
        try
        {
            var screen = f.Start();
            // This press must be refused, so that the single event counted at the end can only
            // come from the press after the purchase.
            screen.PlayLevel();
            Assert.Equal(0, done);

            screen.TroopsUpgrade();
            screen.PlayLevel();

            Assert.False(screen.onboarding.ActiveSelf);
            Assert.Equal(1, done);
        }
        finally
        {
            UpgradesScreen.onUpgradesDone -= Count;
        }
    }
}
