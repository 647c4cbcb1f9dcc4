/*
 * Pins the names, words, numbers and key order that AnalyticsEvents reports. The plain conversions
 * are called directly with a table of cases. Level start and finish are instead produced by a
 * running level scene and read from its recorded events, because their values depend on the
 * controller's progress. LevelBlock is the shared expectation for events that describe a level.
 */
using TopCover.Flow;
using TopCover.Services;
using TopCover.Tests.Flow;
using AdsController = TopCover.Services.ApplovinAdsController;

namespace TopCover.Tests.Services;

public sealed class AnalyticsEventsTests
{
    /// <summary>
    /// These are compared as a sequence, so order counts as well as presence. Each test spreads the
    /// list at the place where the block belongs in its event.
    /// </summary>
    private static readonly string[] LevelBlock =
        ["level_number", "level_name", "level_count", "level_diff", "level_loop", "level_random", "level_type"];

    /// <summary>
    /// The last level of a pass still belongs to that pass: 10 of 10 gives 0 and 11 gives 1, as
    /// (realLevel - 1) / listLength does; 21 gives 20 / 10 = 2. An empty list must give 0 and not
    /// divide by zero.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 0)]
    [InlineData(10, 10, 0)]
    [InlineData(11, 10, 1)]
    [InlineData(21, 10, 2)]
    [InlineData(7, 0, 0)]
    public void The_loop_counts_completed_passes_through_the_list(int realLevel, int listLength, int loop) =>
        Assert.Equal(loop, AnalyticsEvents.LevelLoop(realLevel, listLength));

    /// <summary>
    /// 12.5 is the telling case: rounding halves up would report 13. 13.5 goes to 14 because 14 is
    /// the even neighbour.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(12.4f, 12)]
    [InlineData(0f, 0)]
    public void Level_time_rounds_halves_to_even(float seconds, int reported) =>
        Assert.Equal(reported, AnalyticsEvents.RoundedSeconds(seconds));

    [Fact]
    public void Level_start_and_finish_carry_the_level_block_in_order_then_their_own_keys()
    {
        using var level = new LevelSceneFixture(10);
        // The real level counts from 1 and the level index from 0, so 10 and 9 both mean the last
        // of ten levels. They are stored before Start so that the controller begins there.
        level.Test.Preferences.SetInt(GameLevelsController.PLAYERPREFS_REAL_LEVEL_INDEX, 10);
        level.Test.Preferences.SetInt(GameLevelsController.PLAYERPREFS_LEVEL_INDEX, 9);
        var controller = level.Start();
        // Completing level 10 and reloading starts level 11, which wraps to the first entry of the
        // list.
        controller.CompleteGameLevel();
        controller.Reload();

        // Last picks the start that follows the reload: number 11 with the name of level 1, loop
        // (11 - 1) / 10 = 1, and a level count that has gone from 1 to 2.
        var start = level.Analytics.Named(AnalyticsEvents.LevelStart).Last();
        Assert.Equal([.. LevelBlock, "game_mode"], start.Keys);
        Assert.Equal([11, "1_name", 2, "easy", 1, 0, "normal", "classic"], start.Items.Select(item => item.Value));

        // Single also proves that reloading after a win does not report a second finish. The block
        // still describes level 10, although the controller has moved on by now.
        var finish = Assert.Single(level.Analytics.Named(AnalyticsEvents.LevelFinish));
        Assert.Equal([.. LevelBlock, "game_mode", "result", "time", "progress", "continue"], finish.Keys);
        Assert.Equal([10, "10_name", 1, "easy", 0, 0, "normal", "classic", "win", 0, 100, 0], finish.Items.Select(item => item.Value));
    }

    /// <summary>
    /// Casting from numbers ties each word to the enum's numeric value, so reordering the members
    /// fails here. 9 lies outside the run of 0 to 4 and falls back to "leave".
    /// </summary>
    [Theory]
    [InlineData((GameLevelsController.LevelFinish)0, "win")]
    [InlineData((GameLevelsController.LevelFinish)1, "lose")]
    [InlineData((GameLevelsController.LevelFinish)2, "leave")]
    [InlineData((GameLevelsController.LevelFinish)3, "restart")]
    [InlineData((GameLevelsController.LevelFinish)4, "game_closed")]
    [InlineData((GameLevelsController.LevelFinish)9, "leave")]
    public void Each_ending_has_its_word(GameLevelsController.LevelFinish ending, string word) =>
        Assert.Equal(word, AnalyticsEvents.ResultWord(ending));

    /// <summary>
    /// The words are not simply the enum names in lower case: Canceled is reported as "cancel". The
    /// connection flag becomes the number 1 or 0, not a boolean.
    /// </summary>
    [Theory]
    [InlineData(AdsController.EventType.VideoAdsAvailable, AdsController.Placement.EndLevel, AdsController.AdType.Interstitial, AdsController.Result.Success, true, "video_ads_available", "interstitial", "end_level", "success", 1)]
    [InlineData(AdsController.EventType.VideoAdsAvailable, AdsController.Placement.UpgradeButton, AdsController.AdType.Rewarded, AdsController.Result.NotAvailable, false, "video_ads_available", "rewarded", "upgrade_button", "not_available", 0)]
    [InlineData(AdsController.EventType.VideoAdsStarted, AdsController.Placement.EndLevel, AdsController.AdType.Rewarded, AdsController.Result.Start, true, "video_ads_started", "rewarded", "end_level", "start", 1)]
    [InlineData(AdsController.EventType.VideoAdsStarted, AdsController.Placement.UpgradeButton, AdsController.AdType.Interstitial, AdsController.Result.Canceled, false, "video_ads_started", "interstitial", "upgrade_button", "cancel", 0)]
    public void Ad_events_name_the_moment_and_the_connection(
        AdsController.EventType eventType, AdsController.Placement placement, AdsController.AdType adType, AdsController.Result result, bool connected,
        string name, string adTypeWord, string placementWord, string resultWord, int connection)
    {
        var parameters = AnalyticsEvents.AdParameters(placement, adType, result, connected);

        // The event type decides only the event's name; it is not passed to AdParameters and has
        // no key there.
        Assert.Equal(name, AnalyticsEvents.EventName(eventType));
        Assert.Equal(["ad_type", "placement", "result", "connection"], parameters.Keys);
        Assert.Equal([adTypeWord, placementWord, resultWord, connection], parameters.Items.Select(item => item.Value));
    }

    [Theory]
    [InlineData(false, "watched")]
    [InlineData(true, "clicked")]
    public void A_watched_ad_adds_the_level_block_and_no_game_mode(bool clicked, string resultWord)
    {
        using var level = new LevelSceneFixture(3);
        var controller = level.Start();

        var parameters = AnalyticsEvents.AdWatchedParameters(AdsController.Placement.EndLevel, AdsController.AdType.Rewarded, clicked, connected: false, controller);

        // Comparing the whole key list is what shows that game_mode is absent, as an extra key
        // anywhere would fail. The level block comes after the four ad keys.
        Assert.Equal(["ad_type", "placement", "result", "connection", .. LevelBlock], parameters.Keys);
        Assert.Equal(resultWord, parameters["result"]);
        Assert.Equal(0, parameters["connection"]);
    }
}
