/*
 * Checks how a started ApplovinAdsController drives an ad network and reports to analytics, with
 * the hand-operated ScriptedAdSdk in the network's place. Each test builds its own AdsFixture,
 * starts the controller, raises callbacks on the script and moves the clock with ads.Run. Start
 * only subscribes to the network's start and asks for it; the handlers for the ad units are added
 * when RaiseInitialized is called, so tests that raise ad callbacks must call that first. Calls is
 * often cleared between phases, so that the next assertion sees only what its own step caused.
 */
using TopCover.Flow;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Network;
using TopCover.Services;
using static TopCover.Tests.Services.Ads.AdsFixture;

namespace TopCover.Tests.Services.Ads;

public sealed class ApplovinAdsControllerTests
{
    /// <summary>
    /// Keys of the ad events in the order they must be sent; they are compared as a sequence, so a
    /// reordering fails the tests.
    /// </summary>
    private static readonly string[] AdBlock = ["ad_type", "placement", "result", "connection"];
    /// <summary>
    /// Keys that follow AdBlock in video_ads_watch alone; the other ad events must not carry them.
    /// </summary>
    private static readonly string[] LevelBlock =
        ["level_number", "level_name", "level_count", "level_diff", "level_loop", "level_random", "level_type"];

    [Fact]
    public void Start_up_hands_over_the_key_then_sets_up_both_units_in_order_once_the_network_has_started()
    {
        using var ads = new AdsFixture(setup: controller => controller.useDebugger = true);
        var sdk = ads.Scripted!;
        var controller = ads.Start();

        // The start handler has to be registered before InitializeSdk, or a network that starts
        // quickly could report it unheard. Entries with a plus sign are event registrations.
        Assert.Equal(["SetTestDeviceAdvertisingIdentifiers", "+SdkInitialized", "SetSdkKey", "InitializeSdk"], sdk.Calls);
        Assert.Equal([string.Empty], sdk.TestDevices);
        Assert.Equal(SdkKey, sdk.SdkKey);
        Assert.False(controller.SdkInitialized);

        // Cleared so that the second list holds only what the start callback itself sets off.
        sdk.Calls.Clear();
        sdk.RaiseInitialized();

        Assert.True(controller.SdkInitialized);
        // For each unit the handlers come before its first load, so that the load's outcome cannot
        // be missed. The debugger comes last and appears here because the setup switched
        // useDebugger on.
        Assert.Equal(
            [
                "+InterstitialLoaded", "+InterstitialLoadFailed", "+InterstitialDisplayed", "+InterstitialClicked",
                "+InterstitialDisplayFailed", "+InterstitialHidden", "LoadInterstitial " + InterstitialId,
                "+RewardedLoaded", "+RewardedLoadFailed", "+RewardedDisplayed", "+RewardedDisplayFailed",
                "+RewardedClicked", "+RewardedReceivedReward", "LoadRewardedAd " + RewardedId,
                "ShowMediationDebugger",
            ],
            sdk.Calls);
        // The controller does not listen for the closing of a rewarded ad; the received reward is
        // what ends a rewarded showing for it.
        Assert.Equal(0, sdk.HandlerCount("RewardedHidden"));
    }

    [Fact]
    public void Without_interstitials_nothing_of_them_is_set_up_but_a_later_load_still_asks_the_network()
    {
        using var ads = new AdsFixture(setup: controller => controller.useInterstitial = false);
        var sdk = ads.Scripted!;
        var controller = ads.Start();
        sdk.Calls.Clear();
        sdk.RaiseInitialized();

        Assert.DoesNotContain(sdk.Calls, call => call.Contains("Interstitial", StringComparison.Ordinal));
        Assert.Contains("LoadRewardedAd " + RewardedId, sdk.Calls);

        // The switch governs only the set-up: a direct call to LoadInterstitial still reaches the
        // network, as its newest entry in Calls shows.
        controller.LoadInterstitial();
        Assert.Equal("LoadInterstitial " + InterstitialId, sdk.Calls[^1]);
    }

    /// <summary>
    /// Level 1 starts with the interval already counted as over, while level 4 has to wait for it
    /// in full.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(4, false)]
    public void On_the_first_level_an_interstitial_is_allowed_at_once_and_on_later_levels_after_the_interval(int realLevel, bool allowedAtOnce)
    {
        using var ads = new AdsFixture(realLevel);
        var sdk = ads.Scripted!;
        sdk.Ready.Add(InterstitialId);
        var controller = ads.Start();

        Assert.Equal(allowedAtOnce, controller.IsInterstitialReady());
        // The interval is checked before the network is asked, so a refusal on level 4 leaves no
        // readiness query behind, while level 1 makes exactly one.
        Assert.Equal(allowedAtOnce ? 1 : 0, sdk.ReadinessQueries.Count);

        // The two runs end half a second before and half a second after the interval, which
        // brackets the threshold without depending on the exact frame.
        ads.Run(Interval - 0.5f);
        Assert.Equal(allowedAtOnce, controller.IsInterstitialReady());
        ads.Run(1f);
        Assert.True(controller.IsInterstitialReady());
    }

    [Theory]
    [InlineData("InterstitialDisplayed")]
    [InlineData("RewardedReceivedReward")]
    public void A_displayed_interstitial_or_an_earned_reward_holds_the_next_interstitial_for_a_full_interval(string callback)
    {
        // Level 1 would allow an interstitial at once, so the refusal after the callback can only
        // come from the callback restarting the timer.
        using var ads = new AdsFixture(realLevel: 1);
        var sdk = ads.Scripted!;
        sdk.Ready.Add(InterstitialId);
        var controller = ads.Start();
        sdk.RaiseInitialized();
        // These five seconds tell a restart from a timer that merely runs on: counted from the
        // start, the check at 5 + Interval - 0.5 would already be allowed.
        ads.Run(5f);

        sdk.Raise(callback, callback.StartsWith("Rewarded", StringComparison.Ordinal) ? RewardedId : InterstitialId);

        Assert.False(controller.IsInterstitialReady());
        ads.Run(Interval - 0.5f);
        Assert.False(controller.IsInterstitialReady());
        ads.Run(1f);
        Assert.True(controller.IsInterstitialReady());
    }

    [Fact]
    public void The_interval_counts_game_time_so_slow_motion_stretches_it()
    {
        using var ads = new AdsFixture(realLevel: 4);
        ads.Scripted!.Ready.Add(InterstitialId);
        var controller = ads.Start();
        ads.Test.World.Time.TimeScale = 0.5f;

        // At half speed this adds (Interval + 1) / 2 of game time, still short of the interval.
        // The next run brings the total to Interval + 0.5, just past it.
        ads.Run(Interval + 1f);

        Assert.False(controller.IsInterstitialReady());
        ads.Run(Interval);
        Assert.True(controller.IsInterstitialReady());
    }

    [Theory]
    [InlineData(true, "App lovin IsInterstitialReady exception: network in a bad state")]
    [InlineData(false, "App lovin IsRewardedVideoReady exception: network in a bad state")]
    public void A_failing_readiness_query_is_logged_as_a_warning_and_answered_as_not_ready(bool interstitial, string warning)
    {
        using var ads = new AdsFixture(realLevel: 1);
        var sdk = ads.Scripted!;
        // Both units are ready and level 1 lifts the interval, so a false answer can only come
        // from the exception.
        sdk.Ready.Add(InterstitialId);
        sdk.Ready.Add(RewardedId);
        var controller = ads.Start();
        sdk.ReadinessError = new InvalidOperationException("network in a bad state");

        var ready = interstitial ? controller.IsInterstitialReady() : controller.IsRewardedVideoReady();

        Assert.False(ready);
        Assert.Equal([warning], ads.Test.LogSink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_show_routine_outlives_failing_readiness_queries_and_shows_once_they_recover()
    {
        using var ads = new AdsFixture(realLevel: 1);
        var sdk = ads.Scripted!;
        var controller = ads.Start();
        sdk.RaiseInitialized();
        // Each query made by the waiting routine now throws. The controller turns that into "not
        // ready", so the routine keeps polling instead of ending with the exception.
        sdk.ReadinessError = new InvalidOperationException("flaky");

        controller.ShowInterstitial();
        ads.Run(0.5f);
        sdk.ReadinessError = null;
        sdk.Ready.Add(InterstitialId);
        ads.Run(0.1f);

        // Exactly one show after recovery: the failed checks must not pile up further attempts.
        Assert.Single(sdk.Calls, call => call.StartsWith("ShowInterstitial", StringComparison.Ordinal));
        Assert.False(controller.IsShowingAd);
    }

    [Fact]
    public void An_interstitial_asked_for_before_the_network_started_waits_for_it_requests_a_load_and_shows_once()
    {
        using var ads = new AdsFixture(realLevel: 1);
        var sdk = ads.Scripted!;
        var controller = ads.Start();

        controller.ShowInterstitial();
        // The second request is dropped because IsShowingAd is already set; otherwise two shows
        // would appear in the final list.
        controller.ShowInterstitial();
        Assert.True(controller.IsShowingAd);
        ads.Run(2f);
        // Until the network has started, the routine waits without asking it about readiness at
        // all.
        Assert.Empty(sdk.ReadinessQueries);

        sdk.RaiseInitialized();
        // Drops the handler registrations and the first load made by the start callback, leaving
        // only what the waiting routine asks for.
        sdk.Calls.Clear();
        ads.Run(0.5f);
        // The routine requests one load and then only polls; the later assertion shows that three
        // more seconds of waiting add no second request.
        Assert.Equal(["LoadInterstitial " + InterstitialId], sdk.Calls);
        ads.Run(3f);
        Assert.True(controller.IsShowingAd);

        sdk.Ready.Add(InterstitialId);
        ads.Run(1f);

        // The two dashes are the script's notation for a placement and custom data passed as null.
        Assert.Equal(["LoadInterstitial " + InterstitialId, $"ShowInterstitial {InterstitialId} - -"], sdk.Calls);
        Assert.False(controller.IsShowingAd);
    }

    [Fact]
    public void A_callback_that_clears_the_showing_flag_lets_a_second_routine_start()
    {
        using var ads = new AdsFixture(realLevel: 1);
        var sdk = ads.Scripted!;
        var controller = ads.Start();
        sdk.RaiseInitialized();
        controller.ShowInterstitial();
        ads.Run(1f);

        // The load failure clears IsShowingAd but does not stop the routine already waiting, so
        // the next request starts another beside it.
        sdk.Raise("InterstitialLoadFailed", InterstitialId);
        Assert.False(controller.IsShowingAd);
        controller.ShowInterstitial();
        sdk.Ready.Add(InterstitialId);
        ads.Run(0.1f);

        // Both routines find the unit ready, since the script does not take a unit out of Ready
        // when it is shown, and each shows it once.
        Assert.Equal(2, sdk.Calls.Count(call => call.StartsWith("ShowInterstitial", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_rewarded_video_not_ready_within_ten_seconds_is_given_up_silently_after_21_checks()
    {
        using var ads = new AdsFixture();
        var sdk = ads.Scripted!;
        var controller = ads.Start();
        sdk.RaiseInitialized();
        var rewards = 0;
        ApplovinAdsController.OnRewardedVideoComplete = () => rewards++;
        var eventsBefore = ads.Test.Analytics.Events.Count;
        sdk.Calls.Clear();
        var start = ads.Test.World.Time.Time;

        controller.ShowRewardedAd();
        // Ignored while the first request is waiting; a second routine would double the checks and
        // the load request below.
        controller.ShowRewardedAd();
        // Runs well past the ten-second limit, so that any check after giving up would show in the
        // list.
        ads.Run(15f);

        var checks = sdk.ReadinessQueries.Select(query => System.Math.Round(query.Time - start, 2)).ToList();
        // One check at 0 comes before the load is requested, then 21 more follow at 0, 0.5 and so
        // on up to 10 seconds, 22 queries in all. Rounding to two decimals absorbs the drift of
        // adding up frame times.
        Assert.Equal([0d, .. Enumerable.Range(0, 21).Select(i => i * 0.5)], checks);
        Assert.Equal(["LoadRewardedAd " + RewardedId], sdk.Calls);
        Assert.False(controller.IsShowingAd);
        Assert.Equal(0, rewards);
        Assert.Equal(eventsBefore, ads.Test.Analytics.Events.Count);
    }

    [Fact]
    public void A_rewarded_video_ready_within_the_wait_is_shown_at_the_next_check()
    {
        using var ads = new AdsFixture();
        var sdk = ads.Scripted!;
        var controller = ads.Start();
        sdk.RaiseInitialized();
        sdk.Calls.Clear();

        controller.ShowRewardedAd();
        // Checks fall every half second, so 9.5 has passed when the unit becomes ready at 9.8. The
        // run to 10.1 covers the check at 10.0, the last one before the routine gives up.
        ads.Run(9.8f);
        sdk.Ready.Add(RewardedId);
        ads.Run(0.3f);

        Assert.Equal(["LoadRewardedAd " + RewardedId, $"ShowRewardedAd {RewardedId} - -"], sdk.Calls);
        Assert.False(controller.IsShowingAd);
    }

    /// <summary>
    /// One row per callback that must send an event. The connected column varies between rows so
    /// that both values of the connection key are covered, and a null in the last column means that
    /// no load may follow.
    /// </summary>
    public static TheoryData<string, bool, string, string, string, string, string?> Moments => new()
    {
        // callback, connected, event, ad type, placement, result, load asked for at once
        { "InterstitialLoaded", true, "video_ads_available", "interstitial", "end_level", "success", null },
        { "InterstitialLoadFailed", false, "video_ads_available", "interstitial", "end_level", "not_available", null },
        { "InterstitialDisplayed", true, "video_ads_started", "interstitial", "end_level", "start", null },
        { "InterstitialDisplayFailed", false, "video_ads_started", "interstitial", "end_level", "cancel", "LoadInterstitial " + InterstitialId },
        { "InterstitialHidden", true, "video_ads_watch", "interstitial", "end_level", "watched", "LoadInterstitial " + InterstitialId },
        { "RewardedLoaded", false, "video_ads_available", "rewarded", "upgrade_button", "success", null },
        { "RewardedLoadFailed", true, "video_ads_available", "rewarded", "upgrade_button", "not_available", null },
        { "RewardedDisplayed", false, "video_ads_started", "rewarded", "upgrade_button", "start", null },
        { "RewardedDisplayFailed", true, "video_ads_started", "rewarded", "upgrade_button", "cancel", "LoadRewardedAd " + RewardedId },
        { "RewardedReceivedReward", false, "video_ads_watch", "rewarded", "upgrade_button", "watched", "LoadRewardedAd " + RewardedId },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_ad_moment_sends_its_event_at_once_with_the_keys_in_order(
        string callback, bool connected, string name, string adType, string placement, string result, string? loadsAgain)
    {
        using var ads = new AdsFixture(realLevel: 3);
        var sdk = ads.Scripted!;
        var controller = ads.Start();
        sdk.RaiseInitialized();
        // Set just before the callback, because the connection value has to reflect the network
        // state when the event is sent.
        ads.Network.Reachability = connected ? NetworkReachability.MobileData : NetworkReachability.None;
        // Raises IsShowingAd so that the closing assertion proves the callback cleared it, for
        // interstitial rows too. The routine's own load request is then wiped from Calls.
        controller.ShowRewardedAd();
        Assert.True(controller.IsShowingAd);
        sdk.Calls.Clear();
        var before = ads.Test.Analytics.Events.Count;

        sdk.Raise(callback, callback.StartsWith("Rewarded", StringComparison.Ordinal) ? RewardedId : InterstitialId);

        var sent = ads.Test.Analytics.Events.Skip(before).ToList();
        var (eventName, parameters) = Assert.Single(sent);
        Assert.Equal(name, eventName);
        // Equal counts mean that the event has been sent already and is not waiting in a queue for
        // a later flush.
        Assert.Equal(ads.Test.Analytics.Events.Count, ads.Test.Analytics.SentCount);
        var values = parameters.Items.Select(item => item.Value).ToList();
        if (name == "video_ads_watch")
        {
            Assert.Equal([.. AdBlock, .. LevelBlock], parameters.Keys);
            // The values line up with AdBlock and then LevelBlock: realLevel 3 gives level_number
            // 3 and level_name "3_name", followed by the count, difficulty, loop, random and type.
            Assert.Equal([adType, placement, result, connected ? 1 : 0, 3, "3_name", 1, "easy", 0, 0, "normal"], values);
        }
        else
        {
            Assert.Equal(AdBlock, parameters.Keys);
            Assert.Equal([adType, placement, result, connected ? 1 : 0], values);
        }
        // Compares the whole list, so a missing reload and an unexpected extra call both fail.
        Assert.Equal(loadsAgain == null ? Array.Empty<string>() : new[] { loadsAgain }, sdk.Calls);
        Assert.False(controller.IsShowingAd);
    }

    [Theory]
    [InlineData("InterstitialClicked", "InterstitialHidden", InterstitialId)]
    [InlineData("RewardedClicked", "RewardedReceivedReward", RewardedId)]
    public void A_click_is_reported_by_the_watch_event_of_that_showing_only(string click, string end, string unit)
    {
        using var ads = new AdsFixture(realLevel: 1);
        var sdk = ads.Scripted!;
        var controller = ads.Start();
        sdk.RaiseInitialized();
        var before = ads.Test.Analytics.Events.Count;

        sdk.Raise(click, unit);
        // A click sends nothing by itself; it is remembered and changes the result of the watch
        // event that ends the showing.
        Assert.Equal(before, ads.Test.Analytics.Events.Count);
        sdk.Raise(end, unit);
        Assert.Equal("clicked", ads.Test.Analytics.Events[^1].Parameters["result"]);

        // A second showing without a click must report "watched" again. No time is run in between,
        // so the remembered click has to be gone by the time the show call returns.
        sdk.Ready.Add(unit);
        if (unit == InterstitialId)
            controller.ShowInterstitial();
        else
            controller.ShowRewardedAd();
        sdk.Raise(end, unit);
        Assert.Equal("watched", ads.Test.Analytics.Events[^1].Parameters["result"]);
    }

    [Fact]
    public void An_earned_reward_raises_the_class_wide_callback_once()
    {
        using var ads = new AdsFixture();
        var sdk = ads.Scripted!;
        ads.Start();
        sdk.RaiseInitialized();
        var rewards = 0;
        ApplovinAdsController.OnRewardedVideoComplete = () => rewards++;

        sdk.Raise("RewardedReceivedReward", RewardedId);
        // The controller has no handler for this callback, so closing the ad after the reward must
        // not pay a second time.
        sdk.Raise("RewardedHidden", RewardedId);

        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Failed_loads_count_up_and_a_success_resets_the_count()
    {
        using var ads = new AdsFixture();
        var sdk = ads.Scripted!;
        var controller = ads.Start();
        sdk.RaiseInitialized();

        sdk.Raise("InterstitialLoadFailed", InterstitialId);
        sdk.Raise("InterstitialLoadFailed", InterstitialId);
        sdk.Raise("RewardedLoadFailed", RewardedId);
        // The two formats count separately: two interstitial failures and one rewarded failure
        // give 2 and 1.
        Assert.Equal((2, 1), (controller.InterstitialAdsRetryAttempt, controller.RewardedAdsRetryAttempt));

        sdk.Raise("InterstitialLoaded", InterstitialId);
        sdk.Raise("RewardedLoaded", RewardedId);
        Assert.Equal((0, 0), (controller.InterstitialAdsRetryAttempt, controller.RewardedAdsRetryAttempt));
    }

    [Fact]
    public void The_controller_survives_scene_loads_and_a_later_scene_copy_removes_itself_without_touching_the_network()
    {
        using var ads = new AdsFixture();
        var sdk = ads.Scripted!;
        var first = ads.Start();
        sdk.RaiseInitialized();
        ads.Run(5f);
        // Remembered after the start-up calls, so that any registration or load made by a later
        // scene's copy would raise the count.
        var calls = sdk.Calls.Count;

        SingletonMonobehaviour<GameLevelsController>.Instance!.Reload();
        // Gives the reloaded scene time to bring up its own copy of the controller and that copy
        // time to remove itself.
        ads.Run(1f);
        SingletonMonobehaviour<GameLevelsController>.Instance!.Reload();
        ads.Run(1f);

        Assert.Same(first, ApplovinAdsController.instance);
        Assert.True(first.IsActiveAndEnabled);
        Assert.Single(ads.Test.World.FindAll<ApplovinAdsController>());
        Assert.Equal(calls, sdk.Calls.Count);
        Assert.Equal(1, sdk.HandlerCount("InterstitialLoaded"));
        // The timer kept running across both reloads: 5 + 1 + 1 seconds, with a tenth of tolerance
        // for frame steps.
        Assert.InRange(first.InterstitialTimerCount, 6.9f, 7.1f);
    }

    [Fact]
    public void A_destroyed_controller_is_no_longer_called_back()
    {
        using var ads = new AdsFixture();
        var sdk = ads.Scripted!;
        var controller = ads.Start();
        sdk.RaiseInitialized();

        TopCover.Platform.Core.SceneObject.Destroy(controller.SceneObject);
        // One step lets the destruction take effect before the handlers are counted.
        ads.Test.Step();

        Assert.Null(ApplovinAdsController.instance);
        foreach (var callback in new[] { "SdkInitialized", "InterstitialLoaded", "InterstitialHidden", "RewardedLoaded", "RewardedReceivedReward" })
            Assert.Equal(0, sdk.HandlerCount(callback));
    }
}
