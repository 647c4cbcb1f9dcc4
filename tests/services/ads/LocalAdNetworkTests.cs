/*
 * Checks LocalAdNetwork, which plays ads by its own clock instead of being driven callback by
 * callback. Each test installs it in an empty TestWorld and steps frames of 0.05 seconds, so every
 * delay corresponds to a frame count. Record turns the network's events into a list of words whose
 * order is asserted, and Loaded brings a network to the point where one ad is ready before
 * recording begins.
 */
using TopCover.Platform.Ads;
using TopCover.Platform.Diagnostics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Services.Ads;

public sealed class LocalAdNetworkTests
{
    private const string Unit = "unit-x";

    /// <summary>
    /// In frames of 0.05 seconds: start after 10, load after 20, interstitial length 100, rewarded
    /// length 300. The frame counts in the tests are derived from these values.
    /// </summary>
    private static readonly LocalAdNetworkOptions Quick = new()
    {
        InitializationDelay = 0.5f,
        LoadDelay = 1f,
        InterstitialSeconds = 5f,
        RewardedSeconds = 15f,
    };

    [Fact]
    public void It_starts_and_loads_on_later_frames_after_delays_of_real_time()
    {
        using var t = new TestWorld().WithEmptyScene();
        var network = LocalAdNetwork.Install(t.World, Quick);
        var heard = Record(network);
        // With game time stopped, the callbacks below can only arrive if the delays are measured
        // in real time.
        t.World.Time.TimeScale = 0f;

        network.InitializeSdk();
        Assert.Empty(heard);
        // Nine frames make 0.45 seconds, just short of the start delay; the tenth reaches 0.5.
        t.StepFrames(9, 0.05f);
        Assert.Empty(heard);
        t.StepFrames(1, 0.05f);
        Assert.Equal(["started"], heard);

        network.LoadInterstitial(Unit);
        // A repeated request while the first is pending is recorded in LoadRequests but leads to
        // no second loaded callback.
        network.LoadInterstitial(Unit);
        t.StepFrames(19, 0.05f);
        Assert.False(network.IsInterstitialReady(Unit));
        t.StepFrames(1, 0.05f);

        Assert.Equal(["started", "interstitial loaded"], heard);
        Assert.True(network.IsInterstitialReady(Unit));
        // Readiness is kept per format: the same unit id loaded as an interstitial is not ready as
        // a rewarded ad.
        Assert.False(network.IsRewardedAdReady(Unit));
        Assert.Equal(2, network.LoadRequests.Count);
    }

    [Fact]
    public void A_load_before_the_start_is_ignored_with_a_warning_and_failing_loads_report_no_fill()
    {
        using var t = new TestWorld().WithEmptyScene();
        var network = LocalAdNetwork.Install(t.World, Quick);
        var heard = Record(network);

        // Dropped rather than queued: had it been kept until the start, a second failure would be
        // heard below.
        network.LoadRewardedAd(Unit);
        Assert.Single(t.LogSink.Messages(LogLevel.Warning));
        network.InitializeSdk();
        network.FailLoads = true;
        // Forty frames are two seconds, longer than the start and load delays together, so nothing
        // can still be pending.
        t.StepFrames(40, 0.05f);
        network.LoadRewardedAd(Unit);
        t.StepFrames(40, 0.05f);

        Assert.Equal(["started", "rewarded load failed"], heard);
        Assert.False(network.IsRewardedAdReady(Unit));
    }

    [Fact]
    public void An_interstitial_counts_down_before_it_may_be_closed_and_a_click_is_passed_on()
    {
        using var t = new TestWorld().WithEmptyScene();
        var network = Loaded(t, AdFormat.Interstitial, out var heard);

        network.ShowInterstitial(Unit);
        Assert.True(network.Overlay.IsShowing);
        Assert.Equal(AdFormat.Interstitial, network.Overlay.Format);
        // Showing uses the loaded ad up, so another load is needed before the next show.
        Assert.False(network.IsInterstitialReady(Unit));
        // Two of the five seconds pass, which leaves about three on the countdown.
        t.StepFrames(40, 0.05f);

        Assert.InRange(network.Overlay.SecondsLeft, 2.9f, 3.1f);
        Assert.False(network.Overlay.CanClose);
        Assert.False(network.CloseAd());
        Assert.True(network.ClickAd());
        // One frame more than the 60 that remain, so that rounding in the summed frame times
        // cannot leave the countdown just above zero.
        t.StepFrames(61, 0.05f);
        Assert.True(network.Overlay.CanClose);
        Assert.True(network.CloseAd());
        // The hidden callback is delivered by the step after CloseAd, so the list is read only
        // afterwards.
        t.Step();

        Assert.Equal(["interstitial displayed", "interstitial clicked", "interstitial hidden"], heard);
        Assert.False(network.Overlay.IsShowing);
    }

    [Fact]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end()
    {
        using var t = new TestWorld().WithEmptyScene();
        var network = Loaded(t, AdFormat.Rewarded, out var heard);

        network.ShowRewardedAd(Unit);
        // Five seconds in, the ad may be closed although the reward needs fifteen; closing now
        // yields only "rewarded hidden".
        t.StepFrames(100, 0.05f);
        Assert.True(network.Overlay.CanClose);
        Assert.True(network.CloseAd());
        t.Step();
        Assert.Equal(["rewarded displayed", "rewarded hidden"], heard);

        heard.Clear();
        network.LoadRewardedAd(Unit);
        t.StepFrames(21, 0.05f);
        network.ShowRewardedAd(Unit);
        // 299 frames are 14.95 seconds, just before the reward is due; two more reach 15.05.
        t.StepFrames(299, 0.05f);
        Assert.DoesNotContain("reward", heard);
        t.StepFrames(2, 0.05f);
        Assert.True(network.Overlay.RewardEarned);
        network.CloseAd();
        t.Step();

        Assert.Equal(["rewarded loaded", "rewarded displayed", "reward", "rewarded hidden"], heard);
    }

    [Fact]
    public void Showing_an_unloaded_unit_or_a_second_ad_fails_to_display_and_auto_close_ends_a_watched_ad()
    {
        using var t = new TestWorld().WithEmptyScene();
        var network = Loaded(t, AdFormat.Rewarded, out var heard);
        network.AutoClose = true;

        network.ShowInterstitial("never-loaded");
        network.ShowRewardedAd(Unit);
        // The first ad is still on screen, so this one fails to display and leaves the running ad
        // untouched.
        network.ShowRewardedAd(Unit);
        // 15.1 seconds: enough to earn the reward and for AutoClose to end the ad without a
        // CloseAd call.
        t.StepFrames(302, 0.05f);

        Assert.Equal(["interstitial display failed", "rewarded displayed", "rewarded display failed", "reward", "rewarded hidden"], heard);
        Assert.False(network.Overlay.IsShowing);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_callbacks_behind_it_still_arrive()
    {
        using var t = new TestWorld().WithEmptyScene();
        var network = LocalAdNetwork.Install(t.World, Quick);
        network.InitializeSdk();
        t.StepFrames(10, 0.05f);
        // Both loads below fall due in the same frame and the interstitial was requested first, so
        // its exception could cut off the rewarded callback if it were not contained.
        network.InterstitialLoaded += (_, _) => throw new InvalidOperationException("handler broke");
        var rewardedLoaded = 0;
        network.RewardedLoaded += (_, _) => rewardedLoaded++;

        network.LoadInterstitial("a");
        network.LoadRewardedAd("b");
        t.StepFrames(20, 0.05f);

        Assert.Equal(1, rewardedLoaded);
        Assert.Contains(t.LogSink.Messages(LogLevel.Error), message => message.Contains("handler broke", StringComparison.Ordinal));
    }

    private static LocalAdNetwork Loaded(TestWorld t, AdFormat format, out List<string> heard)
    {
        var network = LocalAdNetwork.Install(t.World, Quick);
        network.InitializeSdk();
        t.StepFrames(10, 0.05f);
        if (format == AdFormat.Interstitial)
            network.LoadInterstitial(Unit);
        else
            network.LoadRewardedAd(Unit);
        t.StepFrames(20, 0.05f);
        // Recording starts only now, so "started" and the loaded callback are not in the list and
        // tests can assert from the show onwards.
        heard = Record(network);
        return network;
    }

    /// <summary>
    /// Subscribes to all the events, including those a test expects not to happen, so that an
    /// unexpected callback breaks the exact list comparison.
    /// </summary>
    private static List<string> Record(LocalAdNetwork network)
    {
        var heard = new List<string>();
        network.SdkInitialized += _ => heard.Add("started");
        network.InterstitialLoaded += (_, _) => heard.Add("interstitial loaded");
        network.InterstitialLoadFailed += (_, _) => heard.Add("interstitial load failed");
        network.InterstitialDisplayed += (_, _) => heard.Add("interstitial displayed");
        network.InterstitialDisplayFailed += (_, _, _) => heard.Add("interstitial display failed");
        network.InterstitialClicked += (_, _) => heard.Add("interstitial clicked");
        network.InterstitialHidden += (_, _) => heard.Add("interstitial hidden");
        network.RewardedLoaded += (_, _) => heard.Add("rewarded loaded");
        network.RewardedLoadFailed += (_, _) => heard.Add("rewarded load failed");
        network.RewardedDisplayed += (_, _) => heard.Add("rewarded displayed");
        network.RewardedDisplayFailed += (_, _, _) => heard.Add("rewarded display failed");
        network.RewardedClicked += (_, _) => heard.Add("rewarded clicked");
        network.RewardedHidden += (_, _) => heard.Add("rewarded hidden");
        network.RewardedReceivedReward += (_, _, _) => heard.Add("reward");
        return heard;
    }
}
