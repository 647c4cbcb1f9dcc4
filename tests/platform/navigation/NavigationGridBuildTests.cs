/*
 * Pins how often the navigation system builds its grid, read from GridBuilds, and uses IsWalkable
 * to check that obstacles are marked in the result. Three tests lay out an empty scene by hand and
 * then step a frame or ask a question, while the theory runs a whole level through BattleRun. The
 * order of placing, asking and stepping is what these tests are about, so moving one of those
 * lines changes what is counted.
 */
using System.Numerics;
using TopCover.Platform.Content;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Navigation;
using TopCover.Scenes.Runs;
using TopCover.Tests.Support;
using static TopCover.Tests.Platform.Navigation.NavigationFixture;

namespace TopCover.Tests.Platform.Navigation;

public sealed class NavigationGridBuildTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives each case its own
    /// directory and parallel runs cannot share data.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the level theory passes this path on, so the directory may be missing, and
        // Directory.Delete throws for a missing directory.
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }

    [Fact]
    public void Agents_and_obstacles_placed_one_by_one_further_out_make_one_grid_with_every_obstacle_marked()
    {
        using var t = new TestWorld().WithEmptyScene();
        var navigation = NavigationSystem.For(t.World);
        var walls = new List<NavigationObstacle>();
        for (var i = 0; i < 12; i++)
        {
            // Each one beyond the ground asked for before, as a level's soldiers and buildings arrive.
            Agent(new Vector3(-30f * i, 0f, 20f * i));
            walls.Add(Box(new Vector3(25f * i, 0f, -35f * i), 3f, 3f));
        }

        // All 24 objects are placed before this step and nothing has asked about the ground yet,
        // so a single build has to cover them.
        t.Step();

        Assert.Equal(1, navigation.GridBuilds);
        Assert.All(walls, wall => Assert.False(navigation.IsWalkable(wall.Transform.Position)));
        // The last wall is centred on (275, 0, -385) and reaches 1.5 m along z, so this point is
        // 2.5 m clear of its face. It guards against a grid that simply blocks everything.
        Assert.True(navigation.IsWalkable(new Vector3(25f * 11f, 0f, -35f * 11f + 4f)));
    }

    [Fact]
    public void A_question_about_the_ground_before_the_first_frame_builds_the_grid_and_the_first_frame_builds_no_other()
    {
        using var t = new TestWorld().WithEmptyScene();
        var navigation = NavigationSystem.For(t.World);
        Box(new Vector3(40f, 0f, 0f), 4f, 4f);
        navigation.SetArea(-100f, -100f, 100f, 100f);

        // The question itself has to bring the grid into being, since no frame has run yet.
        Assert.False(navigation.IsWalkable(new Vector3(40f, 0f, 0f)));
        Assert.Equal(1, navigation.GridBuilds);

        t.Step();
        Assert.Equal(1, navigation.GridBuilds);
    }

    [Fact]
    public void Ground_asked_for_after_the_grid_stands_grows_it_and_keeps_the_marked_obstacles()
    {
        using var t = new TestWorld().WithEmptyScene();
        var navigation = NavigationSystem.For(t.World);
        var near = Box(Vector3.Zero, 4f, 4f);
        t.Step();
        Assert.Equal(1, navigation.GridBuilds);

        // This wall lies 300 m from the first, so the next step needs a second build, and the near
        // wall must be marked in that one as well.
        var far = Box(new Vector3(0f, 0f, 300f), 4f, 4f);
        t.Step();

        Assert.Equal(2, navigation.GridBuilds);
        Assert.False(navigation.IsWalkable(near.Transform.Position));
        Assert.False(navigation.IsWalkable(far.Transform.Position));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(15)]
    public void A_shipped_level_builds_its_navigation_grid_once_while_it_loads_and_starts(int level)
    {
        using var run = new BattleRun(new BattleRunOptions { DataDirectory = dataDirectory, ContentRoot = ContentLibrary.DefaultRoot, Level = level, Seconds = 3600f, Seed = 1 }, new RecordingLogSink());
        run.Start();
        // The loop ends at the second ally or after 600 steps. The assertion after it keeps a
        // battle that never started from passing as a level with one build.
        for (var i = 0; i < 600 && run.Report.AlliesSpawned < 2; i++)
            run.Step();

        Assert.True(run.Report.AlliesSpawned >= 2, "The battle never started.");
        Assert.Equal(1, NavigationSystem.For(run.World).GridBuilds);
        run.Stop();
    }
}
