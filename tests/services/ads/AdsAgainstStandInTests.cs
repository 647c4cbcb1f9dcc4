using TopCover.Platform.Ads;
using TopCover.Services;
using static TopCover.Tests.Services.Ads.AdsFixture;

namespace TopCover.Tests.Services.Ads;

/// <summary>The ad controller against the local stand-in network, as the desktop game runs it.</summary>
public sealed class AdsAgainstStandInTests
{
    /// <summary>
    /// The waits in the tests are worked out from these times: 2 s after Start, for instance,
    /// covers 0.5 s of initialisation and 1 s of loading. Changing a value means checking those
    /// waits.
    /// </summary>
    private static readonly LocalAdNetworkOptions Options = new()
    {
        InitializationDelay = 0.5f,
        LoadDelay = 1f,
        InterstitialSeconds = 5f,
        RewardedSeconds = 15f,
    };

    [Fact]
    public void Seven_failed_loads_are_retried_after_2_4_8_16_32_64_and_64_seconds_and_a_success_resets_the_delay()
    {
        // With rewarded videos off, the request list holds interstitial loads only, so its counts
        // and gaps belong to one retry chain.
        using var ads = new AdsFixture(setup: controller => controller.useRewardedVideos = false, standIn: Options);
        var network = ads.StandIn!;
        network.FailLoads = true;
        var controller = ads.Start();

        ads.RunUntil(() => network.LoadRequests.Count == 8);

        var times = network.LoadRequests.Select(request => request.RealTime).ToList();
        double[] backOff = [2, 4, 8, 16, 32, 64, 64];
        // A gap is the 1 s the load takes to fail plus the back-off, so the first is 3 s and the
        // last two are 65 s. The 0.06 s margin is just over one 0.05 s frame.
        for (var i = 0; i < backOff.Length; i++)
            Assert.InRange(times[i + 1] - times[i], Options.LoadDelay + backOff[i] - 0.06, Options.LoadDelay + backOff[i] + 0.06);
        // The eighth request has been made but has not finished, so there are 7 failures so far.
        Assert.Equal(7, controller.InterstitialAdsRetryAttempt);
        Assert.Equal(7, ads.AdEvents().Count(e => (string)e.Parameters["result"] == "not_available"));

        // The eighth load is still running and now succeeds, 1 s after it was requested; 1.1 s is
        // enough to see it.
        network.FailLoads = false;
        ads.Run(1.1f);
        Assert.Equal(0, controller.InterstitialAdsRetryAttempt);
        Assert.Equal("success", ads.AdEvents()[^1].Parameters["result"]);

        // Closing the ad leads to a ninth load, which fails. The tenth must follow after 1 + 2 = 3
        // s, which shows that the delay starts again at 2 s and not at 64 s.
        network.FailLoads = true;
        controller.ShowInterstitial();
        ads.Run(5.1f);
        Assert.True(network.CloseAd());
        ads.RunUntil(() => network.LoadRequests.Count == 10);

        Assert.InRange(network.LoadRequests[9].RealTime - network.LoadRequests[8].RealTime, 2.94, 3.06);
        Assert.Equal(1, controller.InterstitialAdsRetryAttempt);
    }

    [Fact]
    public void A_rewarded_video_closed_early_pays_nothing_and_one_watched_to_the_end_pays_once()
    {
        using var ads = new AdsFixture(standIn: Options);
        var network = ads.StandIn!;
        var controller = ads.Start();
        ads.Run(2f);
        var rewards = 0;
        // The callback is static and is assigned, not added; the fixture clears it on Dispose.
        ApplovinAdsController.OnRewardedVideoComplete = () => rewards++;
        Assert.True(controller.IsRewardedVideoReady());

        controller.ShowRewardedAd();
        // 5 s is a third of the 15 s video, so closing it now must not count as watched.
        ads.Run(5f);
        Assert.True(network.Overlay.IsShowing);
        var requestsBeforeClose = network.LoadRequests.Count;
        Assert.True(network.CloseAd());
        ads.Run(1f);

        Assert.Equal(0, rewards);
        Assert.DoesNotContain(ads.AdEvents(), e => e.Name == "video_ads_watch");
        // An early close starts no new load, which leaves the controller without a ready video.
        Assert.Equal(requestsBeforeClose, network.LoadRequests.Count);
        Assert.False(controller.IsRewardedVideoReady());

        // No video is ready, so this call has to load one first. After 1.1 s the 1 s load is over
        // and the overlay is up.
        controller.ShowRewardedAd();
        ads.Run(1.1f);
        Assert.True(network.Overlay.IsShowing);
        ads.Run(15f);

        Assert.Equal(1, rewards);
        var (name, parameters) = ads.AdEvents()[^1];
        Assert.Equal("video_ads_watch", name);
        Assert.Equal(["rewarded", "upgrade_button", "watched", 1], parameters.Items.Take(4).Select(item => item.Value));
        // About 24 s have run since Start, so a count this near 0 shows that the finished video
        // restarted the interstitial timer.
        Assert.InRange(controller.InterstitialTimerCount, 0f, 0.2f);
        Assert.Equal(AdFormat.Rewarded, network.LoadRequests[^1].Format);
        // Closing after the reward must not pay a second time, and the next video has time to load
        // meanwhile.
        network.CloseAd();
        ads.Run(20f);
        Assert.Equal(1, rewards);
        Assert.True(controller.IsRewardedVideoReady());
    }

    [Fact]
    public void Neither_the_key_nor_any_unit_id_is_ever_written_to_the_log()
    {
        using var ads = new AdsFixture(realLevel: 1, setup: controller => controller.useDebugger = true, standIn: Options);
        var network = ads.StandIn!;
        network.FailLoads = true;
        var controller = ads.Start();
        ads.Run(12f);
        network.FailLoads = false;
        // While readiness queries fail, the controller must answer false and log the exception
        // instead of letting it through.
        network.FailReadinessQueries = true;
        Assert.False(controller.IsInterstitialReady());
        Assert.False(controller.IsRewardedVideoReady());
        network.FailReadinessQueries = false;
        // 70 s is longer than the longest back-off of 64 s plus a load, so both formats have
        // recovered before the ads are shown.
        ads.Run(70f);

        controller.ShowInterstitial();
        ads.Run(1f);
        network.ClickAd();
        ads.Run(5f);
        network.CloseAd();
        ads.Run(2f);
        // A failed display is followed by a good one, so the messages of both paths are in the log
        // that is searched.
        network.FailDisplays = true;
        controller.ShowRewardedAd();
        ads.Run(2f);
        network.FailDisplays = false;
        controller.ShowRewardedAd();
        ads.Run(3f);
        network.CloseAd();
        ads.Run(1f);

        var log = ads.Test.LogSink.Entries.Select(entry => entry.Message).ToList();
        // These two checks prove that the log was captured; on an empty log the search for secrets
        // would pass without testing anything.
        Assert.Contains(log, message => message.StartsWith("App lovin IsInterstitialReady exception: ", StringComparison.Ordinal));
        Assert.Contains(log, message => message.StartsWith("Ad stand-in: showing", StringComparison.Ordinal));
        // The last four repeat literals from the fixture's set-up and must change together with
        // them, or the search looks for ids nobody uses.
        string[] secrets = [SdkKey, InterstitialId, RewardedId, "banner-3b8c", "ios-banner-77aa", "ios-inter-12cd", "ios-reward-e5f0"];
        foreach (var secret in secrets)
            Assert.DoesNotContain(log, message => message.Contains(secret, StringComparison.Ordinal));
        // A click and a cancelled ad must really have happened, otherwise their log messages were
        // never put to the test.
        Assert.Contains(ads.AdEvents(), e => (string)e.Parameters["result"] == "clicked");
        Assert.Contains(ads.AdEvents(), e => (string)e.Parameters["result"] == "cancel");
    }
}
