/*
 * Breaks the Snow Ridge level in a temporary copy of the content and looks at what ContentCheck.Of
 * finds and what it leaves in the data folder. A full check stores its findings under a key made
 * from the content, and a later call over the same files answers from them. The tests read and
 * write that store directly through ContentCheckCache to tell a stored answer from a new check. A
 * check of chosen levels is kept apart from this: it stores nothing and refuses questions about
 * levels it skipped.
 */
using TopCover.Scenes.Content;
using TopCover.Scenes.Runs;

namespace TopCover.Tests.Scenes;

/// <summary>The launch's content checks, and the findings they keep in the data folder for the next launch.</summary>
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// The twelfth level of the shipped sequence: levels[11] in findings, 12 where levels are
    /// chosen by number.
    /// </summary>
    private const string Level = "levels/Snow Ridge.json";
    /// <summary>
    /// The start of one entry, left open on purpose, so that an edit changes its type and keeps
    /// whatever follows. It is the fourth building, hence buildings[3] below.
    /// </summary>
    private const string Bunker = "{\"type\": \"Bunker\", \"at\": [-14, -78]";

    // Only the checks that build the level see a tree on the route's second point.
    private const string FirstScenery = "\"scenery\": [";
    /// <summary>
    /// Put in front of the list, so the tree is scenery[0] whatever else the level holds.
    /// </summary>
    private const string TreeOnRoute = "\"scenery\": [{\"kind\": \"pine\", \"at\": [18, 62]}, ";

    private readonly ContentFixture content = new();
    /// <summary>
    /// The folder is created at once, so Dispose can delete it without asking whether it exists.
    /// </summary>
    private readonly string dataDirectory = Directory.CreateTempSubdirectory("top-cover-tests-check-").FullName;

    public void Dispose()
    {
        content.Dispose();
        Directory.Delete(dataDirectory, recursive: true);
    }

    [Fact]
    public void A_check_keeps_its_findings_and_a_launch_over_the_same_files_takes_them_without_checking()
    {
        content.Edit(Level, Bunker, Bunker.Replace("Bunker", "Bunkr", StringComparison.Ordinal));
        // Taken after the edit, because the key follows the content of the files. It has to be
        // made from the full path for Read to find what the check stored.
        var key = ContentCheckCache.Key(Path.GetFullPath(content.Root))!;

        var first = ContentCheck.Of(content.Root, dataDirectory);
        var kept = ContentCheckCache.Read(dataDirectory, key);

        var problem = Assert.Single(first.ProblemsOf("Snow Ridge"));
        Assert.Equal("buildings[3].type", problem.Field);
        Assert.NotNull(kept);
        Assert.Equal(first.Problems, kept.Problems);
        Assert.Equal(first.Levels, kept.Levels);

        // Findings stored for these very files stand for the checks: this content was never checked in this process.
        using var other = new ContentFixture();
        var otherKey = ContentCheckCache.Key(Path.GetFullPath(other.Root))!;
        var planted = new ContentValidator.Problem(other.PathOf(Level), "scenery[0]", "a finding only the data folder knows");
        // Plants a made-up finding under the key of an unbroken copy. Only an answer read from the
        // store can contain it.
        ContentCheckCache.Write(dataDirectory, otherKey, 15, [planted]);

        Assert.Equal(planted, Assert.Single(ContentCheck.Of(other.Root, dataDirectory).ProblemsOf("Snow Ridge")));
    }

    // Each row changes the files after a clean check was kept; the next launch must find what the change broke.
    [Theory]
    [InlineData("same size, same write time", "Bunkex", Level, "buildings[3].type", "names the unknown building type \"Bunkex\"")]
    [InlineData("a longer name", "Bunkerr", Level, "buildings[3].type", "names the unknown building type \"Bunkerr\"")]
    [InlineData("the file removed", null, "levels/sequence.json", "levels[11].name", "names \"Snow Ridge\" but there is no file")]
    public void A_change_to_the_content_is_checked_again(string change, string? type, string file, string field, string message)
    {
        // The clean check also stores an empty list of findings, which the second check must not
        // fall back on.
        Assert.Empty(ContentCheck.Of(content.Root, dataDirectory).Problems);
        var path = content.PathOf(Level);
        if (type == null)
        {
            // With the level gone the fault lies in the sequence that still names it, so this row
            // expects another file and field.
            File.Delete(path);
        }
        else
        {
            var written = File.GetLastWriteTimeUtc(path);
            content.Edit(Level, Bunker, Bunker.Replace("Bunker", type, StringComparison.Ordinal));
            // Puts the old write time back. Bunkex is as long as Bunker, so in that row neither
            // size nor time gives the change away, only the text itself.
            File.SetLastWriteTimeUtc(path, written);
        }

        var check = ContentCheck.Of(content.Root, dataDirectory);

        var problem = Assert.Single(check.Problems);
        Assert.True(problem.File == content.PathOf(file) && problem.Field == field && problem.Message.Contains(message, StringComparison.Ordinal),
            $"after {change}: {problem}");
    }

    [Theory]
    [InlineData("{")]
    [InlineData("{\"format\": 1, \"key\": \"KEY\", \"levels\": 15, \"problems\": [{\"file\": null, \"field\": \"x\", \"message\": \"y\"}]}")]
    [InlineData("{\"format\": 1, \"key\": \"KEY\", \"levels\": 15}")]
    public void A_damaged_findings_file_only_means_checking_again(string stored)
    {
        content.Edit(Level, Bunker, Bunker.Replace("Bunker", "Bunkr", StringComparison.Ordinal));
        var key = ContentCheckCache.Key(Path.GetFullPath(content.Root))!;
        // The real key replaces KEY, so those rows cannot be turned down for a wrong key. What is
        // damaged is the rest: JSON cut short, a finding without a file, or no list of findings.
        File.WriteAllText(Path.Combine(dataDirectory, ContentCheckCache.FileName), stored.Replace("KEY", key, StringComparison.Ordinal));

        var check = ContentCheck.Of(content.Root, dataDirectory);

        Assert.Equal("buildings[3].type", Assert.Single(check.ProblemsOf("Snow Ridge")).Field);
        // The new check has also replaced the damaged file, so the next launch can read it.
        Assert.Equal(check.Problems, ContentCheckCache.Read(dataDirectory, key)?.Problems);
    }

    [Fact]
    public void A_check_for_some_levels_looks_into_those_and_never_stands_for_one_of_every_level()
    {
        content.Edit(Level, FirstScenery, TreeOnRoute);

        // The set holds level numbers counted from 1. It takes in Tutorial and leaves out Snow
        // Ridge, which is number 12.
        var some = ContentCheck.Of(content.Root, dataDirectory, new HashSet<int> { 1, 2 });

        Assert.Empty(some.Problems);
        Assert.Empty(some.ProblemsOf("Tutorial"));
        // A level that was not looked into must throw; an empty answer would pass it off as free
        // of problems.
        Assert.Throws<InvalidOperationException>(() => some.ProblemsOf("Snow Ridge"));
        // Stored findings would answer for all levels next time, so a partial check must leave no
        // file.
        Assert.False(File.Exists(Path.Combine(dataDirectory, ContentCheckCache.FileName)));

        var every = ContentCheck.Of(content.Root, dataDirectory);
        // Without a data folder this check cannot take the findings the full one has just stored,
        // so the comparison below sets two separate checks side by side.
        var ofTwelve = ContentCheck.Of(content.Root, null, new HashSet<int> { 12 });

        Assert.Contains(every.ProblemsOf("Snow Ridge"), problem => problem.Field == "scenery[0]" && problem.Message.Contains("stands on the path point", StringComparison.Ordinal));
        Assert.Equal(every.ProblemsOf("Snow Ridge"), ofTwelve.ProblemsOf("Snow Ridge"));
    }

    [Fact]
    public void A_run_of_one_level_refuses_it_for_what_only_building_it_shows()
    {
        content.Edit(Level, FirstScenery, TreeOnRoute);
        using var run = new BattleRun(new BattleRunOptions { Level = 12, Seconds = 5f, DataDirectory = dataDirectory, ContentRoot = content.Root }, new TopCover.Platform.Diagnostics.RecordingLogSink());

        var error = Assert.Throws<ContentRefusedException>(() => run.Run());

        // Only the tree's finding is required; others may come with it.
        Assert.Contains(error.Problems, problem => problem.File == content.PathOf(Level) && problem.Field == "scenery[0]");
    }
}
