/*
 * Drives GameLevelsController through a scene fixture built with a given number of levels. Tests
 * seed the stored preferences or the controller's fields, call Start, end the level by a win, a
 * loss or a restart, and compare the preferences, the placed content and the recorded analytics
 * events. Seeding has to come before Start, because that is when the stored progress is read and
 * the start is counted. After a reload and a world step the scene has a new controller, so it is
 * read again from the fixture instead of being kept in a local.
 */
using TopCover.Flow;
using TopCover.Platform.Diagnostics;
using TopCover.Services;
using TopCover.Ui;

namespace TopCover.Tests.Flow;

public sealed class GameLevelsControllerTests
{
    /// <summary>
    /// The position in the sequence, which wraps, while the real level keeps rising. After four
    /// wins over three levels the index is 1 and the real level 5.
    /// </summary>
    private const string LevelIndex = GameLevelsController.PLAYERPREFS_LEVEL_INDEX;
    private const string RealLevelIndex = GameLevelsController.PLAYERPREFS_REAL_LEVEL_INDEX;
    /// <summary>
    /// Counts starts, not wins, so retries of one level raise it too.
    /// </summary>
    private const string LevelCount = GameLevelsController.PLAYERPREFS_LEVEL_COUNT;

    [Fact]
    public void First_run_starts_level_one_counts_the_start_and_places_its_content()
    {
        using var level = new LevelSceneFixture(3);
        var controller = level.Start();

        Assert.Equal(0, controller.CurrentGameLevelIndex);
        Assert.Equal(1, controller.RealLevel);
        Assert.Equal(1, controller.LevelsCount);
        Assert.Equal(1, level.Test.Preferences.GetInt(LevelCount));
        // A first start stores only the count. The index key stays absent until something has to
        // be stored, such as a win.
        Assert.False(level.Test.Preferences.HasKey(LevelIndex));
        Assert.Equal(["Level 1"], level.PlacedLevels());
        var start = Assert.Single(level.Analytics.Named(AnalyticsEvents.LevelStart));
        Assert.Equal(1, start["level_number"]);
        // Every event recorded so far must also have been sent, so none is left waiting after the
        // start.
        Assert.Equal(level.Analytics.Events.Count, level.Analytics.SentCount);
    }

    [Fact]
    public void Winning_every_level_walks_the_sequence_and_wraps_after_the_last()
    {
        using var level = new LevelSceneFixture(3);
        var seen = new List<(int Index, int Real, string Placed)>();
        level.Start();
        // Four wins on three levels: the fourth attempt is the first one after the wrap and shows
        // index 0 again with real level 4.
        for (var attempt = 0; attempt < 4; attempt++)
        {
            var controller = level.Controller;
            // Single also checks that the previous level's content is gone after the reload, since
            // leftovers would make it throw.
            seen.Add((controller.CurrentGameLevelIndex, controller.RealLevel, level.PlacedLevels().Single()));
            controller.CompleteGameLevel();
            controller.Reload();
            level.Test.Step();
        }

        Assert.Equal([(0, 1, "Level 1"), (1, 2, "Level 2"), (2, 3, "Level 3"), (0, 4, "Level 1")], seen);
        Assert.Equal(1, level.Test.Preferences.GetInt(LevelIndex));
        Assert.Equal(5, level.Test.Preferences.GetInt(RealLevelIndex));
        Assert.Equal(4, level.Controller.GetLevelFakeNumber());
        Assert.Equal(["win", "win", "win", "win"], level.Analytics.Named(AnalyticsEvents.LevelFinish).Select(p => (string)p["result"]));
    }

    [Fact]
    public void A_win_stores_the_next_level_at_once_so_quitting_before_the_next_button_keeps_it()
    {
        // There is no reload here. The next index and real level are stored by the win itself,
        // while the finished level's content stays in place.
        using var level = new LevelSceneFixture(3);
        level.Start().CompleteGameLevel();

        Assert.Equal(1, level.Test.Preferences.GetInt(LevelIndex));
        Assert.Equal(2, level.Test.Preferences.GetInt(RealLevelIndex));
        Assert.Equal(["Level 1"], level.PlacedLevels());
    }

    [Fact]
    public void Defeats_and_retries_replay_the_same_level_and_count_every_start()
    {
        using var level = new LevelSceneFixture(3);
        level.Test.Preferences.SetInt(LevelIndex, 1);
        level.Test.Preferences.SetInt(RealLevelIndex, 2);
        level.Start();
        // The first start plus three retries make the four starts expected below. The index and
        // real level stay at 1 and 2, since a loss does not advance them.
        for (var retry = 0; retry < 3; retry++)
        {
            level.Controller.LoseGameLevel();
            level.Controller.Reload();
            level.Test.Step();
        }
        var controller = level.Controller;

        Assert.Equal((1, 2, 4), (controller.CurrentGameLevelIndex, controller.RealLevel, controller.LevelsCount));
        Assert.Equal(4, level.Test.Preferences.GetInt(LevelCount));
        Assert.Equal(["lose", "lose", "lose"], level.Analytics.Named(AnalyticsEvents.LevelFinish).Select(p => (string)p["result"]));
    }

    [Fact]
    public void Restart_reports_and_reloads_the_same_level()
    {
        using var level = new LevelSceneFixture(3);
        var first = level.Start();
        first.RestartLevel();
        level.Test.Step();

        // The local still holds a reference, so this is true only because the type's own equality
        // treats a destroyed object as null. Assert.Null may not see it that way.
        Assert.True(first == null);
        Assert.Equal(0, level.Controller.CurrentGameLevelIndex);
        Assert.Equal(2, level.Controller.LevelsCount);
        Assert.Equal("restart", Assert.Single(level.Analytics.Named(AnalyticsEvents.LevelFinish))["result"]);
    }

    /// <summary>
    /// With three levels the valid indexes are 0 to 2, so the rows sit one step outside each end.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_stored_index_outside_the_sequence_starts_over_at_the_first_level(int storedIndex)
    {
        using var level = new LevelSceneFixture(3);
        level.Test.Preferences.SetInt(LevelIndex, storedIndex);

        Assert.Equal(0, level.Start().CurrentGameLevelIndex);
        Assert.Equal(["Level 1"], level.PlacedLevels());
    }

    /// <summary>
    /// Index and real level are repaired separately. An index outside 0 to 2 becomes 0, and a real
    /// level below 1 becomes the repaired index plus one: 2 and 0 give 2 and 3, and -5 and -5 give
    /// 0 and 1. A positive real level is kept, as in 1,000,000,000 and 7, which give 0 and 7.
    /// </summary>
    [Theory]
    [InlineData(-5, 3, 0, 3)]
    [InlineData(1_000_000_000, 7, 0, 7)]
    [InlineData(2, 0, 2, 3)]
    [InlineData(1, -40, 1, 2)]
    [InlineData(-5, -5, 0, 1)]
    public void Stored_levels_outside_the_campaign_come_back_inside_it_with_a_warning(int storedIndex, int storedReal, int index, int real)
    {
        using var level = new LevelSceneFixture(3);
        level.Test.Preferences.SetInt(LevelIndex, storedIndex);
        level.Test.Preferences.SetInt(RealLevelIndex, storedReal);

        var controller = level.Start();

        Assert.Equal((index, real), (controller.CurrentGameLevelIndex, controller.RealLevel));
        Assert.Equal((index, real), (level.Test.Preferences.GetInt(LevelIndex), level.Test.Preferences.GetInt(RealLevelIndex)));
        // One warning is expected even when both values were wrong, and the same text must reach
        // the world's storage warnings as well as the log.
        var warning = Assert.Single(level.Test.LogSink.Messages(LogLevel.Warning), m => m.StartsWith("The stored level was out of range", StringComparison.Ordinal));
        Assert.Contains(warning, level.Test.World.StorageWarnings.Messages);

        // Stored back inside the campaign, so the next start has nothing to warn about.
        level.Test.LogSink.Clear();
        controller.Reload();
        level.Test.Step();
        Assert.Equal((index, real), (level.Controller.CurrentGameLevelIndex, level.Controller.RealLevel));
        Assert.Empty(level.Test.LogSink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Counters_at_the_integer_limit_stay_there_instead_of_wrapping()
    {
        // Adding one to int.MaxValue in unchecked arithmetic gives a large negative number, which
        // would be stored as progress. Start exercises the start counter, and the win exercises
        // the real level and the fake number.
        using var level = new LevelSceneFixture(3);
        level.Test.Preferences.SetInt(LevelIndex, 1);
        level.Test.Preferences.SetInt(RealLevelIndex, int.MaxValue);
        level.Test.Preferences.SetInt(LevelCount, int.MaxValue);
        level.Test.Preferences.SetInt(GameLevelsController.PLAYERPREFS_LEVEL_FAKELEVELINDEX, int.MaxValue);

        var controller = level.Start();
        controller.CompleteGameLevel();

        Assert.Equal(int.MaxValue, controller.LevelsCount);
        Assert.Equal(int.MaxValue, controller.RealLevel);
        Assert.Equal(int.MaxValue, level.Test.Preferences.GetInt(RealLevelIndex));
        Assert.Equal(int.MaxValue, level.Test.Preferences.GetInt(LevelCount));
        Assert.Equal(int.MaxValue, controller.GetLevelFakeNumber());
        // Only the counters are held back. The index still moves from 1 to 2.
        Assert.Equal(2, controller.CurrentGameLevelIndex);
    }

    [Fact]
    public void A_forced_index_ignores_the_store_and_comes_back_after_a_win()
    {
        // The forced index is wrapped into the five levels, 7 % 5 = 2, while the real level comes
        // from the unwrapped value, 7 + 1 = 8. The stored 4 and 40 are valid, so ignoring them is
        // a choice and not a repair.
        using var level = new LevelSceneFixture(5, controller =>
        {
            controller.forceLevelIndex = true;
            controller.desiredLevelIndex = 7;
        });
        level.Test.Preferences.SetInt(LevelIndex, 4);
        level.Test.Preferences.SetInt(RealLevelIndex, 40);

        var controller = level.Start();
        Assert.Equal((2, 8), (controller.CurrentGameLevelIndex, controller.RealLevel));
        controller.CompleteGameLevel();
        // A win while forced still writes progress, counted on from the forced level: 2 + 1 = 3
        // and 8 + 1 = 9.
        Assert.Equal((3, 9), (level.Test.Preferences.GetInt(LevelIndex), level.Test.Preferences.GetInt(RealLevelIndex)));
        controller.Reload();
        Assert.Equal((2, 8), (level.Controller.CurrentGameLevelIndex, level.Controller.RealLevel));
    }

    [Fact]
    public void An_empty_sequence_loads_nothing_and_a_win_keeps_the_index_at_zero()
    {
        // Forcing index 2 with no levels is the hard case, because a remainder by a level count of
        // zero would throw. Start, the win and the level_loop value must all get by without
        // dividing.
        using var level = new LevelSceneFixture(0, controller =>
        {
            controller.forceLevelIndex = true;
            controller.desiredLevelIndex = 2;
        });
        var controller = level.Start();

        Assert.Empty(level.PlacedLevels());
        controller.CompleteGameLevel();
        Assert.Equal(0, level.Test.Preferences.GetInt(LevelIndex));
        Assert.Equal(0, level.Analytics.Named(AnalyticsEvents.LevelStart).Single()["level_loop"]);
    }

    [Theory]
    [InlineData(true, true, "Video", 1)]
    [InlineData(true, false, "Level 1", 0)]
    [InlineData(false, true, "Level 1", 0)]
    public void The_video_level_replaces_the_sequence_only_when_switched_on_and_set(bool useVideoLevel, bool videoLevelSet, string placed, int videoEvents)
    {
        var order = new List<string>();
        using var level = new LevelSceneFixture(2);
        level.RegisterContent("Video");
        var video = TopCover.Platform.Assets.DataAsset.Create<GameLevelData>("Video", level.Test.World);
        // Assigned after construction because the video asset needs the fixture's world, but still
        // before Start, which applies it to the controller.
        level.Setup = controller =>
        {
            controller.useVideoRecordGameLevel = useVideoLevel;
            controller.videoRecordGameLevel = videoLevelSet ? video : null;
            controller.onVideoRecordLevelLoad.Add(() => order.Add("video"));
            controller.onGameLevelLoad.Add(() => order.Add("level"));
        };
        level.Start();

        Assert.Equal([placed], level.PlacedLevels());
        Assert.Equal(videoEvents, order.Count(entry => entry == "video"));
        // The general load event comes last in all rows, so listeners to it run after the video
        // event when there is one.
        Assert.Equal("level", order[^1]);
    }

    [Fact]
    public void Without_load_on_awake_no_content_is_placed_but_the_start_is_counted()
    {
        // Placing content and counting the start are independent, so switching off the first must
        // leave the second working.
        using var level = new LevelSceneFixture(2, controller => controller.loadOnAwake = false);
        var controller = level.Start();

        Assert.Empty(level.PlacedLevels());
        Assert.Equal(1, controller.LevelsCount);
    }

    [Fact]
    public void Level_content_that_does_not_exist_is_logged_and_the_level_runs_empty()
    {
        using var level = new LevelSceneFixture(1);
        // Renaming the data makes its content path point to something never registered. The
        // failure is logged with that path and does not stop the start.
        level.Levels[0].Name = "Missing";
        level.Start();

        Assert.Empty(level.PlacedLevels());
        Assert.Contains(level.Test.LogSink.Messages(LogLevel.Error), message => message.Contains("Levels/Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_data_asset_without_a_name_places_nothing()
    {
        using var level = new LevelSceneFixture(1);
        // Unlike an unknown name, an empty one counts as having no content, so nothing is looked
        // up or logged.
        level.Levels[0].Name = string.Empty;
        level.Start();

        Assert.Empty(level.PlacedLevels());
        Assert.Empty(level.Test.LogSink.Entries);
    }

    [Fact]
    public void The_level_clock_runs_on_scaled_time()
    {
        using var level = new LevelSceneFixture(1);
        var controller = level.Start();
        // Start has already run the clock a little, so the check measures the difference from
        // here. Ten frames of 0.1 s at half speed add 0.5, and ten more at scale zero add nothing.
        var afterFirstFrame = controller.LevelTime;
        level.Test.World.Time.TimeScale = 0.5f;
        level.Test.StepFrames(10, 0.1f);
        level.Test.World.Time.TimeScale = 0f;
        level.Test.StepFrames(10, 0.1f);

        Assert.Equal(afterFirstFrame + 0.5f, controller.LevelTime, 4);
    }

    [Fact]
    public void The_wait_after_loading_runs_only_when_asked_for()
    {
        using var level = new LevelSceneFixture(1, controller => controller.startGameLevelOnLoad = true);
        var controller = level.Start();

        Assert.Equal(1, level.Test.World.Routines.Count);
        // Fifteen frames of 0.02 s make 0.3 s, by which time the wait must have ended and removed
        // its routine.
        level.Test.StepFrames(15, 0.02f);
        Assert.Equal(0, level.Test.World.Routines.Count);
    }

    /// <summary>
    /// The null row leaves the scene without any UIController, and resuming must then still report
    /// a start.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(UIController.CurrentScreen.Upgrades, true)]
    [InlineData(UIController.CurrentScreen.Gameplay, true)]
    [InlineData(UIController.CurrentScreen.Win, false)]
    [InlineData(UIController.CurrentScreen.Lose, false)]
    public void Pausing_reports_game_closed_and_resuming_reports_a_start_unless_a_result_screen_shows(UIController.CurrentScreen? screen, bool startReported)
    {
        using var level = new LevelSceneFixture(1);
        level.Setup = controller =>
        {
            if (screen is { } shown)
                new TopCover.Platform.Core.SceneObject("UI").AddComponent<UIController>(ui => ui.CurrentScreenInDisplay = shown);
        };
        level.Start();
        // Drops the events of the start itself, so the list below holds only what pausing and
        // resuming report.
        level.Analytics.Clear();
        // Thirty frames of 0.1 s give the 3 seconds expected in the finish event.
        level.Test.StepFrames(30, 0.1f);

        level.Test.World.SetApplicationPaused(true);
        level.Test.World.SetApplicationPaused(false);

        Assert.Equal(
            startReported ? [AnalyticsEvents.LevelFinish, AnalyticsEvents.LevelStart] : [AnalyticsEvents.LevelFinish],
            level.Analytics.Events.Select(e => e.Name));
        var finish = level.Analytics.Events[0].Parameters;
        Assert.Equal("game_closed", finish["result"]);
        Assert.Equal(3, finish["time"]);
        // The start reported on resuming is for analytics only and does not raise the count of
        // starts.
        Assert.Equal(1, level.Controller.LevelsCount);
    }
}
