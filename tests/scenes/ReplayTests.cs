/*
 * Record plays a battle with input recording on and returns the recording, the final report and
 * the camera's yaw; Replay runs a new battle from that recording in a separate data directory. The
 * tests then compare the two reports as JSON text, leaving out the measured frame time. Input
 * comes from the bot or from the Player script, which acts just before each step. Other tests
 * cover the recording as a file: its saved player data, its version check and the settings panel
 * that writes it.
 */
using System.Numerics;
using System.Text.Json;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Input;
using TopCover.Platform.Replay;
using TopCover.Scenes.Runs;
using TopCover.Ui;
using TopCover.Weapons;

namespace TopCover.Tests.Scenes;

/// <summary>
/// A recorded battle of a shipped level, played again from its recording alone: the same seed and the same
/// input must give the same battle, to the last projectile.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private const float BattleSeconds = 30f;

    /// <summary>
    /// Each run gets its own subfolder here, so a replay cannot pick up a save that the recorded
    /// run left on disk.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", "replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_battle_the_bot_played_replays_to_the_same_report()
    {
        var (recording, original, _) = Record(new BattleRunOptions
        {
            Level = 2,
            Seed = 7,
            Seconds = BattleSeconds,
            Autoplay = true,
            DataDirectory = Path.Combine(folder, "bot"),
            ContentRoot = ContentLibrary.DefaultRoot,
        }, script: null);

        var (replayed, _) = Replay(recording, "bot-replay");

        // Two empty battles would also have equal reports, so the original must contain shots and
        // kills for the comparison to mean anything.
        Assert.True(original.PlayerShots > 0 && original.EnemiesKilled > 0, "the bot fought nothing in its 30 s");
        Assert.Equal(Fields(original), Fields(replayed));
    }

    [Fact]
    public void A_battle_played_with_scripted_touches_and_keys_replays_from_its_recorded_input_alone()
    {
        var (recording, original, finalYaw) = Record(new BattleRunOptions
        {
            Level = 2,
            Seed = 11,
            Seconds = BattleSeconds,
            DataDirectory = Path.Combine(folder, "script"),
            ContentRoot = ContentLibrary.DefaultRoot,
        }, Player);

        var (replayed, replayedYaw) = Replay(recording, "script-replay");

        // Shows that the script's input really reached the recording before the replay is judged
        // by it.
        Assert.Contains(recording.Events, e => e.Kind == ReplayEventKind.TouchMove);
        Assert.Contains(recording.Events, e => e.Kind == ReplayEventKind.KeyPress && e.Code == (int)InputKey.Space);
        Assert.True(original.PlayerShots > 0, "the scripted player fired no shot");
        Assert.Equal(Fields(original), Fields(replayed));
        // Compared without tolerance: replaying the same touches must turn the view by exactly the
        // same amounts.
        Assert.Equal(finalYaw, replayedYaw);

        // The events are what made the battle: without the keys the gun stays silent.
        recording.Events.RemoveAll(e => e.Kind is ReplayEventKind.KeyPress or ReplayEventKind.KeyRelease);
        // This must come after the faithful replay, because the key events were removed from the
        // recording itself and not from a copy.
        var (silent, _) = Replay(recording, "script-without-keys");
        Assert.True(silent.PlayerShots < original.PlayerShots, $"{silent.PlayerShots} shots without the keys, {original.PlayerShots} with them");
    }

    [Fact]
    public void The_replay_file_keeps_the_recorded_save_and_preferences_and_the_replay_starts_from_them()
    {
        var data = Path.Combine(folder, "player");
        Directory.CreateDirectory(data);
        // A player who has money and reached level 3: the replay must not start as a new player would.
        using (var first = new BattleRun(new BattleRunOptions { Level = 2, Seconds = 200f, Autoplay = true, DataDirectory = data, ContentRoot = ContentLibrary.DefaultRoot }, new RecordingLogSink()))
            Assert.Equal("win", first.Run().Outcome);
        // Uses the same data directory as the battle just won, so this run starts from that
        // battle's save.
        var (recording, original, _) = Record(new BattleRunOptions
        {
            Level = 3,
            Seed = 2,
            Seconds = 10f,
            Autoplay = true,
            DataDirectory = data,
            ContentRoot = ContentLibrary.DefaultRoot,
        }, script: null);

        // Passing through JSON shows that the file format carries the saved data too, not only the
        // object in memory.
        var parsed = InputRecording.Parse(recording.ToJson());
        // The replay's own directory starts empty, so money and progress can only come from the
        // files inside the recording.
        var (replayed, _) = Replay(parsed, "player-replay");

        Assert.Contains("SaveData.data", parsed.Files.Keys);
        Assert.Contains("preferences.json", parsed.Files.Keys);
        // With nothing to spend, a replay that ignored the save could still match; this makes sure
        // the save affects the run.
        Assert.True(original.MoneyAfterUpgrades > 0 || original.UpgradesBought > 0, "the carried save had nothing to spend");
        Assert.Equal(Fields(original), Fields(replayed));
    }

    [Fact]
    public void A_replay_of_another_version_is_refused_with_both_versions_named()
    {
        var recording = new InputRecording { Version = "0.9.0+old", Seed = 1, StepSeconds = BattleRunOptions.FrameSeconds };

        var refusal = Assert.Throws<ReplayRefusedException>(() => recording.ThrowIfOtherVersion(GameVersion.Text));

        Assert.Contains("0.9.0+old", refusal.Message, StringComparison.Ordinal);
        Assert.Contains(GameVersion.Text, refusal.Message, StringComparison.Ordinal);
        // The counterpart of the refusal: with the matching version the call must return without
        // throwing.
        recording.ThrowIfOtherVersion("0.9.0+old");
    }

    [Fact]
    public void The_settings_panel_saves_the_game_so_far_as_a_replay_in_the_data_directory_and_says_where()
    {
        var data = Path.Combine(folder, "panel");
        using var run = new BattleRun(new BattleRunOptions { Level = 2, Seed = 4, Seconds = 20f, DataDirectory = data, ContentRoot = ContentLibrary.DefaultRoot, RecordInput = true }, new RecordingLogSink());
        run.Start();
        for (var i = 0; i < 120; i++)
            run.Step();
        var keys = KeyInput.Of(run.World);
        // Press and release both come before the same step, so the panel has to open on a key that
        // is already up when the step runs.
        keys.Press(InputKey.Escape);
        keys.Release(InputKey.Escape);
        run.Step();
        var saver = run.World.FindFirst<ReplaySaver>();
        Assert.NotNull(saver);
        var button = run.World.FindAll<TopCover.Platform.Ui.Button>().Single(b => b.Name == TopCover.Scenes.Ui.ReplaySaveUi.ButtonName);
        var touches = TouchInput.Of(run.World);
        touches.Begin(0, TopCover.Scenes.Ui.UpgradesUi.ScreenCenter(button));
        run.Step();
        // The finger is lifted only after a step has seen it go down, and the next step turns the
        // lift into the click that saves.
        touches.End(0);
        run.Step();

        var file = Assert.IsType<string>(saver.LastFile);
        Assert.StartsWith(Path.Combine(run.World.DataDirectory, ReplaySaver.FolderName), file, StringComparison.Ordinal);
        Assert.Contains(file, saver.status!.Value, StringComparison.Ordinal);
        var saved = InputRecording.Load(file);
        Assert.Equal(GameVersion.Text, saved.Version);
        // Saved during the step in which the lifted finger clicked it (the last one run), with the touches that pressed it.
        Assert.Equal(run.World.Time.FrameCount, saved.Steps);
        Assert.Contains(saved.Events, e => e.Kind == ReplayEventKind.KeyPress && e.Code == (int)InputKey.Escape);
        Assert.Contains(saved.Events, e => e.Kind == ReplayEventKind.TouchBegin);
        run.Stop();
    }

    /// <summary>A player with a finger and the keyboard: sweeps the view left and right and holds Space in bursts.</summary>
    private static void Player(BattleRun run, int step)
    {
        var touches = TouchInput.Of(run.World);
        var keys = KeyInput.Of(run.World);
        // The battle starts after the upgrades screen; from then on, a two-second cycle.
        if (step < 90)
            return;
        // Steps 90, 210 and 330 each give phase 0. Within a cycle the finger is down from phase 0
        // to 100 and Space from 20 to 80, which leaves a pause before the finger goes down again.
        var phase = (step - 90) % 120;
        var centre = new Vector2(640f, 300f);
        if (phase == 0)
            touches.Begin(0, centre);
        else if (phase < 100)
            touches.MoveTo(0, centre + new Vector2(MathF.Sin(phase * 0.06f) * 160f, MathF.Sin(phase * 0.03f) * -40f));
        else if (phase == 100)
            touches.End(0);
        // Separate from the touch branches above, so at phase 20 the finger moves and the key goes
        // down in the same step.
        if (phase == 20)
            keys.Press(InputKey.Space);
        else if (phase == 80)
            keys.Release(InputKey.Space);
    }

    private static (InputRecording Recording, BattleReport Report, float Yaw) Record(BattleRunOptions options, Action<BattleRun, int>? script)
    {
        // The options are copied to add recording and a fixed control type. An option that is not
        // copied here keeps its default, even if the caller set it.
        var recorded = new BattleRunOptions
        {
            Level = options.Level,
            Seed = options.Seed,
            Seconds = options.Seconds,
            Autoplay = options.Autoplay,
            DataDirectory = options.DataDirectory,
            ContentRoot = options.ContentRoot,
            ControlType = ShootController.ControlType.Classic,
            RecordInput = true,
        };
        using var run = new BattleRun(recorded, new RecordingLogSink());
        run.Start();
        var step = 0;
        while (!run.IsFinished)
        {
            // The script gets the number of the step about to run, counted from 0, and its input
            // goes in before that step so that the step sees it.
            script?.Invoke(run, step++);
            run.Step();
        }
        // Read before Stop, while the battle's camera is still the current one; Replay reads it at
        // the same point so that the two values are comparable.
        var yaw = Yaw();
        var report = run.Stop();
        return (run.Recorder!.Snapshot(), report, yaw);
    }

    private (BattleReport Report, float Yaw) Replay(InputRecording recording, string name)
    {
        // Seed, length and input come from the recording through ForReplay; only the data
        // directory and the content root are given here.
        using var run = new BattleRun(BattleRunOptions.ForReplay(recording, Path.Combine(folder, name), ContentLibrary.DefaultRoot), new RecordingLogSink());
        run.Start();
        while (!run.IsFinished)
            run.Step();
        var yaw = Yaw();
        return (run.Stop(), yaw);
    }

    private static float Yaw() => CameraController.instance!.camTransform.Transform.EulerAngles.Y;

    /// <summary>Every field of the report but the real time the steps took.</summary>
    private static string Fields(BattleReport report)
    {
        var copy = JsonSerializer.SerializeToNode(report)!.AsObject();
        // Wall-clock speed differs between runs of the same battle. Whatever else the report
        // serialises is compared, so a field added to it joins the check without a change here.
        copy.Remove(nameof(BattleReport.MsPerFrame));
        return copy.ToJsonString();
    }
}
