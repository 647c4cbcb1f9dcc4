using TopCover.Platform.Core;
using TopCover.Platform.Storage;

namespace TopCover.Scenes.Content;

/// <summary>
/// The content checks a run makes before it plays, the same as <c>--validate-content</c>: a problem in a level
/// file refuses that level when it is reached, any other problem refuses the whole game.
/// </summary>
/// <remarks>
/// NOTE: the checks build their own world, which takes the place of the running one; make them before the
/// run's world. Results are kept per content folder while its files stay as they were, so a balance run's many
/// worlds check once, and in the data folder, so the player's next launch over the same files need not check.
/// </remarks>
public sealed class ContentCheck
{
    private static readonly Dictionary<string, (string Key, ContentCheck Check)> Checked = new(StringComparer.Ordinal);

    private readonly string levelsFolder;

    // The level numbers asked for, and the names of the levels looked into; both null when every level was.
    private readonly IReadOnlySet<int>? numbers;
    private readonly IReadOnlySet<string>? examined;

    private ContentCheck(string contentRoot, IReadOnlyList<ContentValidator.Problem> problems, int levels, IReadOnlySet<int>? numbers = null, IReadOnlySet<string>? examined = null)
    {
        levelsFolder = Path.GetFullPath(Path.Combine(contentRoot, GameBalance.LevelsFolder));
        this.numbers = numbers;
        this.examined = examined;
        Problems = problems;
        Levels = levels;
        var game = new List<ContentValidator.Problem>();
        foreach (var problem in problems)
        {
            if (LevelOf(problem) == null)
                game.Add(problem);
        }
        GameProblems = game;
    }

    /// <summary>The number of levels in the sequence (0 when the balance could not be read).</summary>
    public int Levels { get; }

    /// <summary>Every problem found.</summary>
    public IReadOnlyList<ContentValidator.Problem> Problems { get; }

    /// <summary>The problems outside level files, which leave nothing to play.</summary>
    public IReadOnlyList<ContentValidator.Problem> GameProblems { get; }

    /// <summary>
    /// Checks the content under <paramref name="contentRoot"/>, or returns the check already made of the same
    /// files: in this process, or by an earlier launch with the same data folder.
    /// </summary>
    /// <param name="contentRoot">The content folder.</param>
    /// <param name="dataDirectory">The player's data folder, which keeps the findings for the next launch; null to keep nothing on disk.</param>
    /// <param name="levelNumbers">
    /// For a run that plays only these levels (1-based places in the sequence): only their placements, routes and
    /// lines of fire are looked into, every file is still read. Null for every level, as a game that goes on from
    /// level to level needs.
    /// </param>
    public static ContentCheck Of(string contentRoot, string? dataDirectory = null, IReadOnlySet<int>? levelNumbers = null)
    {
        var root = Path.GetFullPath(contentRoot);
        // Without a key (a file that cannot be read) nothing is reused: the checks name what is wrong.
        var key = ContentCheckCache.Key(root);
        if (key == null)
            return CheckNow(root, levelNumbers);
        lock (Checked)
        {
            if (Checked.TryGetValue(root, out var known) && known.Key == key && known.Check.Covers(levelNumbers))
                return known.Check;
        }
        ContentCheck check;
        if (dataDirectory != null && ContentCheckCache.Read(dataDirectory, key) is { } stored)
        {
            check = new ContentCheck(root, stored.Problems, stored.Levels);
        }
        else
        {
            check = CheckNow(root, levelNumbers);
            // Only the findings of every level stand for a later launch, which may play any of them.
            if (dataDirectory != null && levelNumbers == null)
                ContentCheckCache.Write(dataDirectory, key, check.Levels, check.Problems);
        }
        lock (Checked)
            Checked[root] = (key, check);
        return check;
    }

    /// <summary>The problems of the level file named <paramref name="levelName"/>; empty when it is fine.</summary>
    public IReadOnlyList<ContentValidator.Problem> ProblemsOf(string levelName)
    {
        if (examined != null && !examined.Contains(levelName))
            throw new InvalidOperationException($"The content checks of this run did not look into the level \"{levelName}\", so it cannot be played in it.");
        var found = new List<ContentValidator.Problem>();
        foreach (var problem in Problems)
        {
            if (string.Equals(LevelOf(problem), levelName, StringComparison.Ordinal))
                found.Add(problem);
        }
        return found;
    }

    /// <summary>Throws <see cref="ContentRefusedException"/> when anything outside the level files is broken.</summary>
    public void ThrowIfGameBroken()
    {
        if (GameProblems.Count > 0)
            throw new ContentRefusedException(GameProblems);
    }

    private string? LevelOf(ContentValidator.Problem problem)
    {
        var file = Path.GetFullPath(problem.File);
        if (!string.Equals(Path.GetDirectoryName(file), levelsFolder, StringComparison.Ordinal) || !file.EndsWith(".json", StringComparison.Ordinal))
            return null;
        var name = Path.GetFileNameWithoutExtension(file);
        return name == Path.GetFileNameWithoutExtension(GameBalance.SequenceFile) ? null : name;
    }

    /// <summary>Refuses level numbers past the campaign's last, which the progression would wrap round to other maps.</summary>
    public void ThrowIfBeyondCampaign(int level, string what)
    {
        if (Levels > 0 && level > Levels)
            throw new ArgumentException($"{what} {level} is beyond the campaign, which has {Levels} levels (1 to {Levels}).");
    }

    private bool Covers(IReadOnlySet<int>? asked) => numbers == null || (asked != null && asked.IsSubsetOf(numbers));

    private static ContentCheck CheckNow(string root, IReadOnlySet<int>? levelNumbers)
    {
        var result = Validate(root, levelNumbers);
        return new ContentCheck(root, result.Problems, result.Levels, result.Examined != null ? levelNumbers : null, result.Examined);
    }

    private static ContentValidator.Result Validate(string root, IReadOnlySet<int>? levelNumbers)
    {
        var scratch = Directory.CreateTempSubdirectory("top-cover-check-");
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = scratch.FullName, ContentRoot = root, Preferences = new MemoryPreferenceStore() });
            return ContentValidator.Validate(world, root, levelNumbers);
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }
}
