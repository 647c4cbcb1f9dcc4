/*
 * Runs whole battles and single scene loads against throwaway content and data folders, then
 * inspects what they leave behind. The install tests go through Play, which runs levels in a
 * BattleRun and reads the analytics file back; the data folder lasts for the whole test, so a
 * second Play meets the save, preferences and log of the first. The gauge test steps a BattleRun
 * over the shipped content instead. The cursor tests get a world from LoadGameScene and feed it
 * touches, and each touch is followed by a step of the world before anything is asserted.
 */
using System.Numerics;
using System.Text.Json;
using TopCover.Onboarding;
using TopCover.Platform.Analytics;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Input;
using TopCover.Platform.Rendering;
using TopCover.Platform.Tweens;
using TopCover.Platform.Ui;
using TopCover.Scenes;
using TopCover.Scenes.Runs;
using TopCover.Scenes.Ui;
using TopCover.Services;
using TopCover.Units;

namespace TopCover.Tests.Scenes;

/// <summary>What the game scene places beside the battle: the analytics start-up, billboards, the recording cursor.</summary>
public sealed class GameSceneServicesTests : IDisposable
{
    private const float TestWorldFrame = 1f / 60f;

    private readonly ContentFixture content = new();
    /// <summary>
    /// The test framework makes a new instance per test case, so this folder is shared by the runs
    /// inside one case but not between cases.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Level numbers are places in this sequence, counted from one: 2 is Walk and 3 is Walk Again.
    /// Both use the same open road, so a squad without a player wins either.
    /// </summary>
    public GameSceneServicesTests()
    {
        content.Write("levels/Walk.json", FixtureLevels.Walk);
        content.Write("levels/Walk Again.json", FixtureLevels.Walk);
        content.Write("levels/sequence.json", """
            { "levels": [ { "name": "Tutorial", "terrain": "Forest" }, { "name": "Walk", "terrain": "Desert" }, { "name": "Walk Again", "terrain": "Desert" } ] }
            """);
    }

    public void Dispose()
    {
        content.Dispose();
        // The directory is checked first because deleting a missing one throws.
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }

    [Fact]
    public void A_fresh_install_starts_the_sdk_once_before_the_first_level_start_and_the_next_run_is_no_new_install()
    {
        // Two levels in a row: the scene is loaded twice in one run.
        var first = Play(lastLevel: 3);

        // Two level starts prove the scene really was loaded twice; otherwise the single
        // activation below would prove nothing.
        Assert.Equal(2, first.Count(line => line.Event == AnalyticsEvents.LevelStart));
        Assert.Equal(("activate", "new_install"), (first[0].Event, first[0].Activate));
        Assert.Single(first, line => line.Event == "activate");

        // The analytics file grows across runs, so this list holds the first run's lines followed
        // by the second's. That makes index first.Count the second run's opening line, which must
        // be its activation.
        var both = Play(lastLevel: 2);
        var activations = both.Where(line => line.Event == "activate").Select(line => line.Activate).ToList();
        Assert.Equal(["new_install", "update"], activations);
        Assert.Equal("activate", both[first.Count].Event);
    }

    /// <summary>
    /// Either file surviving is enough to make the second run an update; only the last row, with
    /// both erased, counts as a new install.
    /// </summary>
    [Theory]
    [InlineData(true, false, "update")]
    [InlineData(false, true, "update")]
    [InlineData(true, true, "new_install")]
    public void A_second_run_is_a_new_install_only_when_both_the_save_and_the_first_time_flag_are_gone(bool erasePreferences, bool eraseSave, string expected)
    {
        // This run exists to create the files that are erased next.
        Play(lastLevel: 2);
        // Each file with its kept generations, or the game would restore it from them.
        if (erasePreferences)
            EraseWithGenerations("preferences.json");
        if (eraseSave)
            EraseWithGenerations(GameContent.SaveDataName + ".data");

        var lines = Play(lastLevel: 2);

        // The first run's activation is still in the file, so the last one is taken to get the
        // second run's answer.
        Assert.Equal(expected, lines.Last(line => line.Event == "activate").Activate);
    }

    [Fact]
    public void Health_bars_and_target_markers_face_the_camera_during_a_battle()
    {
        // The tutorial level marks its targets, and the bot's hits bring the health bars out.
        using var run = new BattleRun(new BattleRunOptions
        {
            Level = 1,
            Seconds = 120f,
            Seed = 5,
            DataDirectory = dataDirectory,
            ContentRoot = TopCover.Platform.Content.ContentLibrary.DefaultRoot,
            Autoplay = true,
        }, new RecordingLogSink());
        run.Start();
        var checkedBars = 0;
        var checkedMarkers = 0;
        var gauges = new List<Transform>();
        // Stops as soon as one gauge of each kind has been checked, so the 120 seconds are only an
        // upper limit.
        while (!run.IsFinished && (checkedBars == 0 || checkedMarkers == 0))
        {
            run.Step();
            // Samples every twentieth frame rather than searching the whole world after each step.
            if (run.Report.Frames % 20 != 0)
                continue;
            gauges.Clear();
            foreach (var unit in run.World.FindAll<UnitPrefab>())
                AddShown(unit.SceneObject, gauges);
            foreach (var building in run.World.FindAll<BuildingPrefab>())
                AddShown(building.SceneObject, gauges);
            // One more frame, so a gauge just brought out has had its turn.
            run.Step();
            var camera = Camera.Main!.Transform.Position;
            foreach (var gauge in gauges)
            {
                // The extra step may have hidden a gauge or its owner since it was collected, and
                // a hidden one is not judged.
                if (!gauge.SceneObject.ActiveInHierarchy)
                    continue;
                // The camera may have moved a little after the gauges turned within the same frame.
                var towards = Vector3.Normalize(camera - gauge.Position);
                // Both vectors have length one, so the dot product is the cosine of the angle
                // between them: 0.999 allows about 2.6 degrees.
                Assert.True(Vector3.Dot(towards, gauge.Forward) > 0.999f, $"{gauge.SceneObject.Name} faces {gauge.Forward}, the camera lies towards {towards}");
                Assert.True(gauge.Up.Y > 0f, $"{gauge.SceneObject.Name} is upside down");
                // Both kinds share one list, so the component on the object tells which count to
                // raise.
                if (gauge.SceneObject.GetComponent<TargetUI>() != null)
                    checkedMarkers++;
                else
                    checkedBars++;
            }
        }
        run.Stop();

        Assert.True(checkedBars > 0, "no health bar was shown");
        Assert.True(checkedMarkers > 0, "no target marker was shown");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_recording_gets_the_cursor_overlay_and_it_lies_over_the_game_ui(bool demonstrationCursor)
    {
        using var world = LoadGameScene(demonstrationCursor);

        var cursors = world.FindAll<CursorVideo>();
        Assert.Equal(demonstrationCursor ? 1 : 0, cursors.Count);
        if (!demonstrationCursor)
            return;
        // The UI painter draws the canvases in this order, the last one on top.
        var canvases = world.FindAll<Canvas>();
        Assert.Same(cursors[0].canvas, canvases[^1]);
        Assert.Contains(canvases, canvas => canvas.SceneObject.Name == GameUi.RootName);
    }

    [Fact]
    public void The_recording_cursor_shows_each_press_with_its_tip_at_the_pointer_and_a_ring_that_fades()
    {
        using var world = LoadGameScene(demonstrationCursor: true);
        var cursor = world.FindFirst<CursorVideo>()!;
        var image = cursor.cursorImage!;
        var highlight = cursor.highlightTransform!;
        var fade = highlight.SceneObject.GetComponent<CanvasGroup>()!;
        var touches = TouchInput.Of(world);
        // The pointer image stays hidden until the first press, which is why the press below must
        // also bring it out.
        Assert.False(image.SceneObject.ActiveSelf);

        touches.Begin(0, new Vector2(200f, 150f));
        world.Step(TestWorldFrame);
        Assert.True(image.SceneObject.ActiveInHierarchy);
        Assert.Equal(CursorVideoUi.PressedCursorSprite, image.Sprite);
        var tip = TopLeft(image.SceneObject.GetComponent<RectTransform>()!);
        Assert.True(Vector2.Distance(new Vector2(200f, 150f), tip) < 0.01f, $"tip at {tip}");
        Assert.True(highlight.SceneObject.ActiveInHierarchy);
        // The ring hangs on the canvas and not on the cursor, so moving the cursor later does not
        // drag it along.
        Assert.Same(cursor.canvas!.Transform, highlight.Parent);
        Assert.Equal(new Vector3(200f, 150f, 0f), highlight.Position);
        // Read after the press has been stepped, as the base for the growth check.
        var startScale = highlight.LocalScale.X;

        touches.MoveTo(0, new Vector2(600f, 400f));
        // Forty frames and the release frame make 41/60, about 0.68 seconds, by which time the
        // fade must have reached exactly zero.
        for (var frame = 0; frame < 40; frame++)
            world.Step(TestWorldFrame);
        touches.End(0);
        world.Step(TestWorldFrame);

        Assert.Equal(CursorVideoUi.CursorSprite, image.Sprite);
        Assert.Equal(new Vector3(600f, 400f, 0f), cursor.Transform.Position);
        // The ring stayed where it was pressed, grew and faded out.
        Assert.Equal(new Vector3(200f, 150f, 0f), highlight.Position);
        Assert.True(highlight.LocalScale.X > startScale);
        Assert.Equal(0f, fade.Alpha);
    }

    [Fact]
    public void A_reloaded_scene_leaves_no_tweens_of_the_old_cursor_behind()
    {
        using var world = LoadGameScene(demonstrationCursor: true);
        var tweens = TweenSystem.Of(world);
        // The baseline is taken after one load and one step, before any press.
        var afterFirstLoad = tweens.Count;

        // Each round replaces the scene and then presses once, so tweens left by an old cursor
        // would add up over three rounds.
        for (var load = 0; load < 3; load++)
        {
            world.Scenes.Load(GameScene.BuildIndex);
            world.Step(TestWorldFrame);
            TouchInput.Of(world).Begin(0, new Vector2(300f, 300f));
            world.Step(TestWorldFrame);
            TouchInput.Of(world).End(0);
            world.Step(TestWorldFrame);
        }

        // The last press is only two steps old here, so equality also requires that a press leaves
        // the count as it was.
        Assert.Equal(afterFirstLoad, tweens.Count);
        Assert.Single(world.FindAll<CursorVideo>());
    }

    /// <summary>
    /// Installs the game scene for level 2, loads it and runs one step, so callers can look up its
    /// objects at once. The caller owns the returned world and must dispose it.
    /// </summary>
    private World LoadGameScene(bool demonstrationCursor)
    {
        var world = GameWorld.Create(dataDirectory, content.Root, seed: 5, new RecordingLogSink(), adsCloseThemselves: true, new RecordingAnalyticsSink());
        GameScene.Install(world, new GameSceneOptions { ContentRoot = content.Root, LevelNumber = 2, DemonstrationCursor = demonstrationCursor });
        world.Scenes.Load(GameScene.BuildIndex);
        world.Step(TestWorldFrame);
        return world;
    }

    /// <summary>
    /// Y grows upwards, so the top edge is the minimum plus the height: a box from (0, -32) with
    /// size (32, 32) has its local top left at (0, 0). TransformPoint then applies the object's
    /// position and scale.
    /// </summary>
    private static Vector2 TopLeft(RectTransform rect)
    {
        var box = rect.Rect;
        var corner = rect.Transform.TransformPoint(new Vector3(box.Min.X, box.Min.Y + box.Size.Y, 0f));
        return new Vector2(corner.X, corner.Y);
    }

    /// <summary>
    /// Appends without clearing, so units and buildings can be gathered into one list; the caller
    /// empties it before each sample.
    /// </summary>
    private static void AddShown(SceneObject owner, List<Transform> gauges)
    {
        var bars = new List<HpbarUI>();
        owner.GetComponentsInChildren(bars);
        foreach (var bar in bars)
            gauges.Add(bar.Transform);
        var markers = new List<TargetUI>();
        owner.GetComponentsInChildren(markers);
        foreach (var marker in markers)
            gauges.Add(marker.Transform);
    }

    /// <summary>Plays levels 2 to <paramref name="lastLevel"/> over the test's data folder; returns every line of its analytics file so far.</summary>
    private List<(string Event, string? Activate)> Play(int lastLevel)
    {
        // The run is disposed at the end of this block, before its analytics file is opened for
        // reading.
        using (var run = new BattleRun(new BattleRunOptions
        {
            Level = 2,
            LastLevel = lastLevel,
            Seconds = 240f,
            Seed = 5,
            DataDirectory = dataDirectory,
            ContentRoot = content.Root,
        }, new RecordingLogSink()))
        {
            run.Run();
            // A lost or timed-out level would change which events get logged, so each level must
            // be won before the lines mean anything.
            Assert.All(run.Reports, report => Assert.Equal("win", report.Outcome));
        }
        var lines = new List<(string, string?)>();
        foreach (var text in File.ReadAllLines(Path.Combine(dataDirectory, LocalAnalyticsSink.FileName)))
        {
            using var line = JsonDocument.Parse(text);
            var root = line.RootElement;
            // An activation line becomes ("activate", "update"), for example, while other lines
            // give their event name and null. A line with neither property throws and fails the
            // test.
            lines.Add(root.TryGetProperty("activate", out var activate)
                ? ("activate", activate.GetString())
                : (root.GetProperty("event").GetString()!, null));
        }
        return lines;
    }

    private void EraseWithGenerations(string fileName)
    {
        // The trailing wildcard matches the file itself and the names that extend it, such as its
        // kept generations.
        foreach (var file in Directory.GetFiles(dataDirectory, fileName + "*"))
            File.Delete(file);
    }
}
