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
    }

    public static Result Validate(World world, string contentRoot)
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

        var levels = ReadLevels(balance, problems);
        SequenceChecks.Check(balance, levels, problems);
        var builder = new LevelBuilder(GameContent.Load(world, contentRoot));
        foreach (var level in levels)
        {
            if (level == null)
                continue;
            LevelChecks.Check(level, problems);
            var obstacles = LevelObstacles.Build(builder, level);
            PlacementChecks.Check(level, obstacles, balance, problems);
            RouteCheck.Check(level, obstacles, world, problems);
            LineOfFireCheck.Check(level, obstacles, balance, problems);
        }
        return new Result(problems, balance.Levels.Length, balance.Units.Count, balance.Buildings.Count, balance.Ammo.Count);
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
