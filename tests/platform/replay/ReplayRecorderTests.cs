/*
 * Records the input of a running world, passes it through the replay file format and plays it
 * back. ReplayRecorder.Start attaches to a world, the tests then feed TouchInput, KeyInput and
 * Screen between steps, and Snapshot gives an InputRecording whose events carry the number of the
 * step that consumed them. A ReplayPlayer feeds such a recording into a fresh world, with
 * BeforeStep called ahead of each step. Other tests cover the file itself: exact round trips, and
 * refusal of damaged or impossible content with a ReplayRefusedException that says what is wrong.
 */
using System.Numerics;
using System.Text;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Rendering;
using TopCover.Platform.Replay;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Replay;

public sealed class ReplayRecorderTests
{
    private static readonly Dictionary<string, string> NoSettings = [];

    [Fact]
    public void Each_event_carries_the_step_that_consumed_it_and_plays_back_into_the_same_frames()
    {
        using var t = new TestWorld().WithEmptyScene();
        // The recorder has to start before the first input, since the test expects the touch and
        // key of step 1 in the recording.
        var recorder = ReplayRecorder.Start(t.World, 5, TestWorld.FrameTime, NoSettings, []);
        var touches = TouchInput.Of(t.World);
        var keys = KeyInput.Of(t.World);
        var seen = new List<string>();

        // Two frames drawn without a step between them: both frames' input goes to step 1.
        touches.Begin(3, new Vector2(10f, 20f));
        touches.MoveTo(3, new Vector2(15f, 20f));
        keys.Press(InputKey.Space);
        Frame(t.World, seen);
        Frame(t.World, seen);
        // Step 2 got no input, so this move and the release belong to step 3 and the End below to
        // step 4. With the three events of step 1 that gives 1, 1, 1, 3, 3, 4.
        touches.MoveTo(3, new Vector2(40.25f, 21.5f));
        keys.Release(InputKey.Space);
        Frame(t.World, seen);
        touches.End(3);
        Frame(t.World, seen);
        // Going through JSON and back makes the playback depend on what a file would hold, not on
        // objects in memory.
        var recording = InputRecording.Parse(recorder.Snapshot().ToJson());

        Assert.Equal(4, recording.Steps);
        Assert.Equal([1, 1, 1, 3, 3, 4], recording.Events.Select(e => e.Step));
        using var replay = new TestWorld().WithEmptyScene();
        var player = new ReplayPlayer(recording);
        var replayed = new List<string>();
        // BeforeStep must run ahead of Frame, because it supplies the input that the coming step
        // consumes. The loop ends when the player says so, so a wrong length would show up as
        // lists of different size.
        while (!player.IsFinished(replay.World))
        {
            player.BeforeStep(replay.World);
            Frame(replay.World, replayed);
        }
        Assert.Equal(seen, replayed);
    }

    [Fact]
    public void What_the_game_says_to_itself_inside_a_step_and_what_a_muted_source_says_are_not_recorded()
    {
        using var t = new TestWorld().WithEmptyScene();
        var recorder = ReplayRecorder.Start(t.World, 1, TestWorld.FrameTime, NoSettings, []);
        var keys = KeyInput.Of(t.World);
        new SceneObject("Inside").AddComponent<PressesInsideTheStep>();

        // Muting covers just the press of R. E is pressed after one step has run, so its event
        // carries step 2.
        recorder.Muted = true;
        keys.Press(InputKey.R);
        recorder.Muted = false;
        t.Step();
        keys.Press(InputKey.E);
        t.Step();

        var e = Assert.Single(recorder.Snapshot().Events);
        Assert.Equal(new ReplayEvent(2, ReplayEventKind.KeyPress, (int)InputKey.E), e);
    }

    [Fact]
    public void A_resting_mouse_reported_every_frame_is_one_event_and_a_new_window_size_is_one_more()
    {
        using var t = new TestWorld().WithEmptyScene();
        var screen = Screen.Of(t.World);
        screen.SetSize(t.World, 1280, 720);
        var recorder = ReplayRecorder.Start(t.World, 1, TestWorld.FrameTime, NoSettings, []);
        var touches = TouchInput.Of(t.World);

        // Pass i feeds step i + 1. The width changes at i = 5, which is step 6, and the pointer at
        // i = 7, which is step 8; the other passes repeat known values and must add nothing.
        for (var i = 0; i < 10; i++)
        {
            screen.SetSize(t.World, i < 5 ? 1280 : 1600, 720);
            touches.HoverPointer(new Vector2(100f, i < 7 ? 100f : 120f));
            t.Step();
        }

        // The first event is a ScreenSize although the size was set before the recording began: a
        // replay needs the starting window size too.
        Assert.Equal(
            [ReplayEventKind.ScreenSize, ReplayEventKind.PointerHover, ReplayEventKind.ScreenSize, ReplayEventKind.PointerHover],
            recorder.Snapshot().Events.Select(e => e.Kind));
        // A screen event keeps the width in the code field and the height in the last number, with
        // 0 between them.
        Assert.Equal(new ReplayEvent(6, ReplayEventKind.ScreenSize, 1600, 0f, 720f), recorder.Snapshot().Events[2]);
    }

    [Fact]
    public void Events_said_after_the_last_step_are_left_out_of_the_snapshot()
    {
        using var t = new TestWorld().WithEmptyScene();
        var recorder = ReplayRecorder.Start(t.World, 1, TestWorld.FrameTime, NoSettings, []);
        KeyInput.Of(t.World).Press(InputKey.One);
        t.Step();
        // No step follows this press, so no step consumed it. Keeping it would give the snapshot
        // an event for step 2 while Steps is 1.
        KeyInput.Of(t.World).Press(InputKey.Two);

        var snapshot = recorder.Snapshot();

        Assert.Equal(1, snapshot.Steps);
        Assert.Equal((int)InputKey.One, Assert.Single(snapshot.Events).Code);
    }

    [Fact]
    public void Every_kind_of_event_and_the_files_survive_the_file_exactly()
    {
        // A sixtieth of a second has no exact decimal or binary form, so this value shows whether
        // the text brings back the very same float.
        var recording = new InputRecording { Version = "1.2.3+abc", Seed = -42, StepSeconds = 1f / 60f, Steps = 9 };
        recording.Settings["level"] = "7";
        // The bytes include 0 and 255, which cannot all pass as plain UTF-8 text, so the file has
        // to encode them.
        recording.Files["SaveData.data"] = [0, 1, 2, 250, 255];
        // There is an event of each kind used here, some with and some without a position. The
        // floats are awkward on purpose: 719.99994 lies just below 720, and 3.4028235e38 is the
        // largest finite float.
        recording.Events.AddRange(
        [
            new ReplayEvent(1, ReplayEventKind.ScreenSize, 1280, 0f, 720f),
            new ReplayEvent(1, ReplayEventKind.TouchBegin, 0, 0.1f, 719.99994f, true),
            new ReplayEvent(2, ReplayEventKind.TouchMove, 0, 1e-7f, 3.4028235e38f, true),
            new ReplayEvent(3, ReplayEventKind.TouchEnd, 0, 5.5f, 6.5f, true),
            new ReplayEvent(3, ReplayEventKind.TouchEnd, 1),
            new ReplayEvent(4, ReplayEventKind.TouchCancel, 2),
            new ReplayEvent(4, ReplayEventKind.PointerHover, 0, 12.375f, 400f, true),
            new ReplayEvent(5, ReplayEventKind.KeyPress, (int)InputKey.GamepadRightTrigger),
            new ReplayEvent(5, ReplayEventKind.KeyRelease, (int)InputKey.Escape),
            new ReplayEvent(6, ReplayEventKind.ApplicationPause, 1),
            new ReplayEvent(7, ReplayEventKind.AdClose),
            new ReplayEvent(8, ReplayEventKind.AdClick),
        ]);

        var back = InputRecording.Parse(recording.ToJson());

        Assert.Equal(recording.Version, back.Version);
        Assert.Equal(recording.Seed, back.Seed);
        Assert.Equal(recording.StepSeconds, back.StepSeconds);
        Assert.Equal(recording.Steps, back.Steps);
        Assert.Equal(recording.Settings, back.Settings);
        Assert.Equal(recording.Files["SaveData.data"], back.Files["SaveData.data"]);
        // Events are compared by value and in order, with no tolerance for the floats.
        Assert.Equal(recording.Events, back.Events);
    }

    /// <summary>
    /// The cases go from the outside in: text that is not JSON, a missing or unknown format, a
    /// missing part, a step length of zero, an unknown event kind, an event with too few values,
    /// and file content that cannot be decoded. The second argument is a fragment the message must
    /// contain.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "damaged")]
    [InlineData("""{"hello": 1}""", "not a Top Cover replay")]
    [InlineData("""{"format": 99}""", "format 99")]
    [InlineData("""{"format": 1, "version": "x", "seed": 1, "stepSeconds": 0.0166, "steps": 2, "settings": {}, "files": {}}""", "\"events\" is missing")]
    [InlineData("""{"format": 1, "version": "x", "seed": 1, "stepSeconds": 0, "steps": 2, "settings": {}, "files": {}, "events": []}""", "impossible")]
    [InlineData("""{"format": 1, "version": "x", "seed": 1, "stepSeconds": 0.0166, "steps": 2, "settings": {}, "files": {}, "events": [[1, "jump"]]}""", "unknown kind \"jump\"")]
    [InlineData("""{"format": 1, "version": "x", "seed": 1, "stepSeconds": 0.0166, "steps": 2, "settings": {}, "files": {}, "events": [[1, "move", 0, 4]]}""", "lacks value 3")]
    [InlineData("""{"format": 1, "version": "x", "seed": 1, "stepSeconds": 0.0166, "steps": 2, "settings": {}, "files": {"SaveData.data": "%%"}, "events": []}""", "damaged")]
    public void A_file_that_is_not_a_replay_is_refused_with_what_is_wrong(string text, string expected)
    {
        var refusal = Assert.Throws<ReplayRefusedException>(() => InputRecording.Parse(Encoding.UTF8.GetBytes(text)));

        Assert.Contains(expected, refusal.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_whose_touches_do_not_fit_is_refused_not_crashed()
    {
        using var t = new TestWorld().WithEmptyScene();
        var recording = new InputRecording { Version = "x", StepSeconds = TestWorld.FrameTime, Steps = 2 };
        recording.Events.Add(new ReplayEvent(1, ReplayEventKind.TouchMove, 4, 1f, 1f, true));

        // The recording parses as data but moves finger 4 without a TouchBegin. This shows only
        // when the event is played, so BeforeStep has to report it as a refused replay.
        var refusal = Assert.Throws<ReplayRefusedException>(() => new ReplayPlayer(recording).BeforeStep(t.World));

        Assert.Contains("Finger 4 is not down", refusal.Message, StringComparison.Ordinal);
    }

    /// <summary>Steps the world and notes what the frame's touches and keys were.</summary>
    private static void Frame(World world, List<string> seen)
    {
        // The step comes first, because it makes the waiting input into the touches and key events
        // read below.
        world.Step(TestWorld.FrameTime);
        var touches = TouchInput.Of(world);
        var line = new StringBuilder();
        foreach (var touch in touches.Touches)
            line.Append(touch.ToString());
        foreach (var key in KeyInput.Of(world).Events)
            line.Append(key.ToString());
        // A quiet frame adds an empty line, so comparing two lists also compares the number of
        // frames and where the quiet ones fall.
        seen.Add(line.ToString());
    }

    private sealed class PressesInsideTheStep : Component
    {
        protected override void OnUpdate() => KeyInput.Of(World).Press(InputKey.I);
    }
}
