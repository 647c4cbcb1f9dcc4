/*
 * Turns the state of a level or an ad showing into named analytics payloads and hands them to a
 * sink. A caller takes an event name and the parameters from the matching builder, then passes
 * both to Send; the ad controller does this from its ad callbacks. Builders are chained from two
 * shared blocks: the level block opens both level events and closes the watched-ad event, while
 * the ad block opens both ad payloads. No state is kept between calls, so a payload holds the
 * values of the moment it was built.
 */
using TopCover.Flow;
using TopCover.Platform.Analytics;

namespace TopCover.Services;

/// <summary>
/// The analytics catalogue: every event's name, its parameter keys in order and how each value is derived.
/// Each event is reported and then sent at once.
/// </summary>
public static class AnalyticsEvents
{
    public const string LevelStart = "level_start";
    public const string LevelFinish = "level_finish";
    public const string VideoAdsAvailable = "video_ads_available";
    public const string VideoAdsStarted = "video_ads_started";
    public const string VideoAdsWatch = "video_ads_watch";

    public static void Send(IAnalyticsSink sink, string name, AnalyticsParameters parameters)
    {
        sink.ReportEvent(name, parameters);
        // Comes after the report so that the buffer being sent includes this event.
        sink.SendEventsBuffer();
    }

    /// <summary>The seven level parameters, read from the controller at this moment.</summary>
    public static AnalyticsParameters AddLevelBlock(AnalyticsParameters parameters, GameLevelsController levels)
    {
        // A missing level list counts as length 0, which LevelLoop answers with 0.
        var listLength = levels.GameLevels?.Length ?? 0;
        // With a list of 10, real level 10 gives loop 0 and level 11 gives loop 1. The name counts
        // from one: index 0 becomes "1_name".
        return parameters
            .Add("level_number", levels.RealLevel)
            .Add("level_name", string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_name", levels.CurrentGameLevelIndex + 1))
            .Add("level_count", levels.LevelsCount)
            .Add("level_diff", "easy")
            .Add("level_loop", LevelLoop(levels.RealLevel, listLength))
            .Add("level_random", 0)
            .Add("level_type", "normal");
    }

    /// <summary>Completed passes through the level list; an empty list has none (rather than a division by zero).</summary>
    public static int LevelLoop(int realLevel, int listLength) =>
        listLength <= 0 ? 0 : (int)MathF.Floor((realLevel - 1) / (float)listLength);

    public static AnalyticsParameters LevelStartParameters(GameLevelsController levels) =>
        AddLevelBlock(new AnalyticsParameters(), levels).Add("game_mode", "classic");

    /// <summary>
    /// Only the result and the time vary with the outcome; a time of 2.5 is sent as 2, and 3.5 as
    /// 4.
    /// </summary>
    public static AnalyticsParameters LevelFinishParameters(GameLevelsController levels, GameLevelsController.LevelFinish levelFinish, float levelTime) =>
        AddLevelBlock(new AnalyticsParameters(), levels)
            .Add("game_mode", "classic")
            .Add("result", ResultWord(levelFinish))
            .Add("time", RoundedSeconds(levelTime))
            .Add("progress", 100)
            .Add("continue", 0);

    /// <summary>
    /// A value without its own case is reported as "leave", whereas the overload for ad results
    /// throws.
    /// </summary>
    public static string ResultWord(GameLevelsController.LevelFinish levelFinish) => levelFinish switch
    {
        GameLevelsController.LevelFinish.win => "win",
        GameLevelsController.LevelFinish.lose => "lose",
        GameLevelsController.LevelFinish.restart => "restart",
        GameLevelsController.LevelFinish.game_closed => "game_closed",
        _ => "leave",
    };

    /// <summary>Whole seconds, an exact half going to the even neighbour.</summary>
    public static int RoundedSeconds(float seconds) => (int)MathF.Round(seconds, MidpointRounding.ToEven);

    public static string EventName(ApplovinAdsController.EventType eventType) =>
        eventType == ApplovinAdsController.EventType.VideoAdsStarted ? VideoAdsStarted : VideoAdsAvailable;

    public static AnalyticsParameters AdParameters(ApplovinAdsController.Placement placement, ApplovinAdsController.AdType adType, ApplovinAdsController.Result result, bool connected) =>
        AddAdBlock(new AnalyticsParameters(), placement, adType, ResultWord(result), connected);

    /// <summary>
    /// Needs a non-null level controller, so the ad controller skips the event when there is none.
    /// It clears the click flag just before each show, so "clicked" refers to this showing.
    /// </summary>
    public static AnalyticsParameters AdWatchedParameters(ApplovinAdsController.Placement placement, ApplovinAdsController.AdType adType, bool playerClickedTheAd, bool connected, GameLevelsController levels) =>
        AddLevelBlock(AddAdBlock(new AnalyticsParameters(), placement, adType, playerClickedTheAd ? "clicked" : "watched", connected), levels);

    /// <summary>
    /// A new ad result needs its word here, or building its payload throws.
    /// </summary>
    public static string ResultWord(ApplovinAdsController.Result result) => result switch
    {
        ApplovinAdsController.Result.Success => "success",
        ApplovinAdsController.Result.NotAvailable => "not_available",
        ApplovinAdsController.Result.Start => "start",
        ApplovinAdsController.Result.Canceled => "cancel",
        _ => throw new ArgumentOutOfRangeException(nameof(result), result, "Unknown ad result."),
    };

    /// <summary>
    /// Takes the result as a word because "clicked" and "watched" have no member in the Result
    /// enum.
    /// </summary>
    private static AnalyticsParameters AddAdBlock(AnalyticsParameters parameters, ApplovinAdsController.Placement placement, ApplovinAdsController.AdType adType, string result, bool connected) =>
        parameters
            .Add("ad_type", adType == ApplovinAdsController.AdType.Rewarded ? "rewarded" : "interstitial")
            .Add("placement", placement == ApplovinAdsController.Placement.UpgradeButton ? "upgrade_button" : "end_level")
            .Add("result", result)
            .Add("connection", connected ? 1 : 0);
}
