/*
 * Plays one long losing session through BattleRun and measures the gaps between interstitials in
 * game time. The run reports its events to TimedAnalytics, which notes the clock at each
 * interstitial start, and the test then compares neighbouring times. A second test ties the
 * constant used here to the shipped setting, so the two must change together.
 */
using TopCover.Platform.Analytics;
using TopCover.Platform.Content;
using TopCover.Platform.Diagnostics;
using TopCover.Scenes.Runs;
using TopCover.Services;

namespace TopCover.Tests.Scenes;

/// <summary>
/// A player who loses mission 2 over and over for some forty minutes: every defeat leads to a retry, and each
/// retry asks for an interstitial. The shipped ad settings must keep them to one in three minutes of play.
/// </summary>
[Trait("Run", "Long")]
public sealed class AdPacingTests : IDisposable
{
    private const float LeastSecondsBetweenInterstitials = 180f;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", "ad-pacing-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_forty_minute_session_of_defeats_and_retries_sees_at_most_one_interstitial_in_three_minutes()
    {
        var analytics = new TimedAnalytics();
        using var run = new BattleRun(new BattleRunOptions
        {
            Level = 2,
            LastLevel = 2,
            MaxAttempts = 38,
            DataDirectory = folder,
            ContentRoot = ContentLibrary.DefaultRoot,
        }, new RecordingLogSink(), analytics);
        // The run takes the sink in its constructor, so the clock can be connected only
        // afterwards, and it must be before Run; until then it reads 0.
        analytics.Clock = () => run.World.Time.Time;

        run.Run();

        var session = run.World.Time.Time;
        // The first report is the first attempt, so 38 attempts make at most 37 retries.
        var retries = run.Reports.Count - 1;
        var shown = analytics.InterstitialsShown;
        Assert.True(session > 35 * 60, $"the session lasted only {session / 60:0.#} minutes");
        Assert.True(retries >= 30, $"only {retries} retries were played");
        Assert.All(run.Reports, report => Assert.Equal("lose", report.Outcome));
        // The upper bound allows one at the very start and one for each full interval: a 2400 s
        // session gives 13 + 1 = 14. The lower bound keeps the gap check below from passing with
        // nothing to compare.
        Assert.InRange(shown.Count, 5, (int)(session / LeastSecondsBetweenInterstitials) + 1);
        for (var i = 1; i < shown.Count; i++)
            Assert.True(shown[i] - shown[i - 1] >= LeastSecondsBetweenInterstitials, $"interstitials {i} and {i + 1} came {shown[i] - shown[i - 1]:0} s apart");
    }

    [Fact]
    public void The_shipped_settings_hold_the_least_time_between_interstitials()
    {
        var settings = AdSettings.FromContent(ContentLibrary.DefaultRoot);

        Assert.Equal(LeastSecondsBetweenInterstitials, settings.interstitialTimer);
    }

    /// <summary>Records when each interstitial started, in game seconds.</summary>
    private sealed class TimedAnalytics : IAnalyticsSink
    {
        public Func<double> Clock { get; set; } = () => 0d;

        public List<double> InterstitialsShown { get; } = [];

        public void Activate(bool firstActivationAsUpdate)
        {
        }

        public void ReportEvent(string name, AnalyticsParameters parameters)
        {
            // The name is tested first, so the parameters are read only from events of this kind.
            if (name == AnalyticsEvents.VideoAdsStarted && (string)parameters["ad_type"] == "interstitial" && (string)parameters["result"] == "start")
                InterstitialsShown.Add(Clock());
        }

        public void SendEventsBuffer()
        {
        }
    }
}
