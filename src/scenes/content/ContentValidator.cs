using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Services;

namespace TopCover.Scenes.Content;

/// <summary>
/// Checks every content file and what designers most often break across files: a level without its file, a
/// prize missing for a level, upgrade tracks that fall or drive a stat to nothing, carriers that carry
/// themselves, the tutorial without its tower or gate, things standing inside each other, a route that no
/// soldier can follow, and the ad settings.
/// </summary>
public static class ContentValidator
{
    public sealed record Problem(string File, string Field, string Message)
    {
        public override string ToString() => $"{File}: {Field}: {Message}";
    }

    public sealed record Result(IReadOnlyList<Problem> Problems, int Levels, int UnitTypes, int BuildingTypes, int AmmoTypes)
    {
        public bool Passed => Problems.Count == 0;

        /// <summary>The names of the levels whose placements, routes and lines of fire were checked; null when every level's were.</summary>
        public IReadOnlySet<string>? Examined { get; init; }
    }

    public static Result Validate(World world, string contentRoot) => Validate(world, contentRoot, null);

    /// <summary>
    /// Checks the content as <see cref="Validate(World, string)"/> does, but looks into the placements, routes and
    /// lines of fire of the levels at the given places of the sequence only; every file is still read and every other
    /// check made.
    /// </summary>
    /// <param name="world">The world the checks build their levels in.</param>
    /// <param name="contentRoot">The content folder.</param>
    /// <param name="levelNumbers">The 1-based places in the sequence of the levels to look into; null for every level.</param>
    public static Result Validate(World world, string contentRoot, IReadOnlySet<int>? levelNumbers)
    {
        var problems = new List<Problem>();
        try
        {
            AdSettings.FromContent(contentRoot);
        }
        catch (ContentException error)
        {
            problems.Add(new Problem(error.File, error.Field, error.Problem));
        }
        GameBalance balance;
        try
        {
            balance = GameBalance.Load(contentRoot, world);
        }
        catch (ContentException error)
        {
            problems.Add(new Problem(error.File, error.Field, error.Problem));
            return new Result(problems, 0, 0, 0, 0);
        }
        var prizesFile = balance.PathOf(GameBalance.BalanceFolder, "prizes.json");
        if (balance.LevelPrizes.prizes.Count < balance.Levels.Length)
            problems.Add(new Problem(prizesFile, "prizes", $"has {balance.LevelPrizes.prizes.Count} entries but the sequence has {balance.Levels.Length} levels; every level needs its prize"));
        UpgradeChecks.Check(balance, problems);
        GroundShotCheck.Check(balance, problems);

        var read = ReadLevels(balance, problems);
        SequenceChecks.Check(balance, read, problems);
        var builder = new LevelBuilder(GameContent.Load(world, contentRoot));
        var examined = levelNumbers != null ? new HashSet<string>(StringComparer.Ordinal) : null;
        for (var i = 0; i < read.Length; i++)
        {
            var level = read[i];
            if (levelNumbers != null && !levelNumbers.Contains(i + 1))
                continue;
            examined?.Add(balance.Levels[i].Name);
            if (level == null)
                continue;
            LevelChecks.Check(level, problems);
            var obstacles = LevelObstacles.Build(builder, level);
            PlacementChecks.Check(level, obstacles, balance, problems);
            RouteCheck.Check(level, obstacles, world, problems);
            LineOfFireCheck.Check(level, obstacles, balance, problems);
        }
        return new Result(problems, balance.Levels.Length, balance.Units.Count, balance.Buildings.Count, balance.Ammo.Count) { Examined = examined };
    }

    /// <summary>The level of each sequence entry, null where its file is missing or broken (already reported).</summary>
    private static LevelDefinition?[] ReadLevels(GameBalance balance, List<Problem> problems)
    {
        var sequenceFile = balance.PathOf(GameBalance.LevelsFolder, GameBalance.SequenceFile);
        var levels = new LevelDefinition?[balance.Levels.Length];
        for (var i = 0; i < balance.Levels.Length; i++)
        {
            var name = balance.Levels[i].Name;
            var file = balance.PathOf(GameBalance.LevelsFolder, name + ".json");
            if (!File.Exists(file))
            {
                problems.Add(new Problem(sequenceFile, $"levels[{i}].name", $"names \"{name}\" but there is no file {file}"));
                continue;
            }
            try
            {
                levels[i] = LevelFile.ReadOrThrow(name, file, balance);
            }
            catch (ContentException error)
            {
                problems.Add(new Problem(error.File, error.Field, error.Problem));
            }
        }
        return levels;
    }
}
