using System.Collections;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Events;
using TopCover.Platform.Math;
using TopCover.Platform.Storage;
using TopCover.Platform.Time;
using TopCover.Services;
using TopCover.Ui;

namespace TopCover.Flow;

/// <summary>
/// Knows which level the player is on and keeps it across runs in the preference store; loads the level's
/// content, advances after a win, and reloads the game scene. Every level attempt is a fresh scene, so a
/// fresh controller reads the stored values each time.
/// </summary>
public class GameLevelsController : SingletonMonobehaviour<GameLevelsController>
{
    public const string PLAYERPREFS_LEVEL_INDEX = "GAME_LEVEL_INDEX";
    public const string PLAYERPREFS_REAL_LEVEL_INDEX = "REAL_LEVEL_INDEX";
    public const string PLAYERPREFS_LEVEL_FAKELEVELINDEX = "levelFake";
    public const string PLAYERPREFS_LEVEL_COUNT = "levelCount";

    /// <summary>Seconds the optional routine after a level load waits.</summary>
    public const float StartOnLoadWait = 0.25f;

    /// <summary>How a level attempt ended, as analytics reports it.</summary>
    public enum LevelFinish
    {
        win = 0,
        lose = 1,
        leave = 2,
        restart = 3,
        game_closed = 4,
    }

    public GameLevelData[] gameLevels = [];
    public GameLevelData? videoRecordGameLevel;
    public bool loadOnAwake = true;
    public bool startGameLevelOnLoad;
    public bool useVideoRecordGameLevel;
    public bool forceLevelIndex;
    public int desiredLevelIndex;
    public ActionList onGameLevelLoad = new();
    public ActionList onVideoRecordLevelLoad = new();

    private int currentGameLevelIndex;
    private int realLevel = 1;
    private int levelsCount;
    private float levelTime;

    public GameLevelData[] GameLevels => gameLevels;

    public int CurrentGameLevelIndex => currentGameLevelIndex;

    public int RealLevel => realLevel;

    /// <summary>The first level is being played: the tutorial, which behaves differently in many places.</summary>
    public bool IsTutorial => IsTutorialLevel(realLevel);

    public int LevelsCount => levelsCount;

    /// <summary>Seconds of scaled game time since this controller was created.</summary>
    public float LevelTime => levelTime;

    /// <summary>Whether the level shown to the player as <paramref name="realLevel"/> is the tutorial.</summary>
    public static bool IsTutorialLevel(int realLevel) => realLevel == 1;

    private int LevelListLength => gameLevels?.Length ?? 0;

    /// <summary>The level was won: report it, then advance and store the next level.</summary>
    public void CompleteGameLevel()
    {
        AppMetricaLevelFinish(LevelFinish.win);
        var preferences = World.Preferences;
        preferences.SetInt(PLAYERPREFS_LEVEL_FAKELEVELINDEX, SaturatingMath.Add(preferences.GetInt(PLAYERPREFS_LEVEL_FAKELEVELINDEX), 1));
        currentGameLevelIndex++;
        realLevel = SaturatingMath.Add(realLevel, 1);
        if (currentGameLevelIndex >= LevelListLength)
            currentGameLevelIndex = 0;
        preferences.SetInt(PLAYERPREFS_LEVEL_INDEX, currentGameLevelIndex);
        preferences.SetInt(PLAYERPREFS_REAL_LEVEL_INDEX, realLevel);
    }

    /// <summary>The level was lost; reloading plays it again.</summary>
    public void LoseGameLevel() => AppMetricaLevelFinish(LevelFinish.lose);

    public void RestartLevel()
    {
        AppMetricaLevelFinish(LevelFinish.restart);
        Reload();
    }

    /// <summary>Loads the active scene again, which starts the stored level afresh.</summary>
    public void Reload() => World.Scenes.Reload();

    public int GetLevelFakeNumber() => World.Preferences.GetInt(PLAYERPREFS_LEVEL_FAKELEVELINDEX);

    /// <summary>For designer-bound event lists; does nothing.</summary>
    public void StartEvent()
    {
    }

    /// <summary>For designer-bound event lists; does nothing.</summary>
    public void CompleteEvent()
    {
    }

    /// <summary>For designer-bound event lists; does nothing.</summary>
    public void FailEvent()
    {
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        var preferences = World.Preferences;
        realLevel = preferences.GetInt(PLAYERPREFS_REAL_LEVEL_INDEX, 1);
        if (forceLevelIndex)
        {
            currentGameLevelIndex = LevelListLength > 0 ? desiredLevelIndex % LevelListLength : 0;
            realLevel = SaturatingMath.Add(desiredLevelIndex, 1);
        }
        else
        {
            if (preferences.HasKey(PLAYERPREFS_LEVEL_INDEX))
                currentGameLevelIndex = preferences.GetInt(PLAYERPREFS_LEVEL_INDEX);
            BringStoredLevelIntoCampaign(preferences);
        }
        // A stored index beyond the list (a shortened sequence) or below it (a hand-edited store) starts over.
        if (currentGameLevelIndex >= LevelListLength || currentGameLevelIndex < 0)
            currentGameLevelIndex = 0;
        if (loadOnAwake)
            LoadGameLevel();
        levelsCount = SaturatingMath.Add(preferences.GetInt(PLAYERPREFS_LEVEL_COUNT), 1);
        preferences.SetInt(PLAYERPREFS_LEVEL_COUNT, levelsCount);
        AppMetricaStartEvent();
        levelTime = 0f;
    }

    protected override void OnUpdate() => levelTime += Time.DeltaTime;

    // A damaged or hand-edited store must not show "MISSION -5" or start the player outside the sequence: the
    // values come back inside the campaign, are stored so, and the player is told once.
    private void BringStoredLevelIntoCampaign(IPreferenceStore preferences)
    {
        var problems = new List<string>();
        if (currentGameLevelIndex < 0 || (currentGameLevelIndex >= LevelListLength && currentGameLevelIndex != 0))
        {
            problems.Add($"{PLAYERPREFS_LEVEL_INDEX} {currentGameLevelIndex} is outside the {LevelListLength} levels");
            currentGameLevelIndex = 0;
            preferences.SetInt(PLAYERPREFS_LEVEL_INDEX, 0);
        }
        if (realLevel < 1)
        {
            problems.Add($"{PLAYERPREFS_REAL_LEVEL_INDEX} {realLevel} is below 1");
            realLevel = currentGameLevelIndex + 1;
            preferences.SetInt(PLAYERPREFS_REAL_LEVEL_INDEX, realLevel);
        }
        if (problems.Count == 0)
            return;
        var message = $"The stored level was out of range ({string.Join("; ", problems)}); playing level {realLevel} of the campaign.";
        Log.Warning(message);
        World.StorageWarnings.Report("level-progress", message, lasting: false);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            AppMetricaLevelFinish(LevelFinish.game_closed);
            return;
        }
        var screens = UIController.instance;
        var screen = screens != null ? screens.CurrentScreenInDisplay : UIController.CurrentScreen.Upgrades;
        if (screen != UIController.CurrentScreen.Win && screen != UIController.CurrentScreen.Lose)
            AppMetricaStartEvent();
    }

    private void LoadGameLevel()
    {
        if (useVideoRecordGameLevel && videoRecordGameLevel != null)
        {
            videoRecordGameLevel.LoadData();
            if (onVideoRecordLevelLoad.Count > 0)
                onVideoRecordLevelLoad.Invoke();
        }
        else if (LevelListLength > 0)
        {
            gameLevels[currentGameLevelIndex].LoadData();
        }
        if (onGameLevelLoad.Count > 0)
            onGameLevelLoad.Invoke();
        if (startGameLevelOnLoad)
            StartRoutine(WaitAfterLoad());
    }

    private static IEnumerator WaitAfterLoad()
    {
        yield return new WaitSeconds(StartOnLoadWait);
    }

    private void AppMetricaStartEvent() =>
        AnalyticsEvents.Send(World.Analytics, AnalyticsEvents.LevelStart, AnalyticsEvents.LevelStartParameters(this));

    private void AppMetricaLevelFinish(LevelFinish levelFinish) =>
        AnalyticsEvents.Send(World.Analytics, AnalyticsEvents.LevelFinish, AnalyticsEvents.LevelFinishParameters(this, levelFinish, levelTime));
}
