using TopCover.Flow;
using TopCover.Platform.Content;
using TopCover.Platform.Core;

namespace TopCover.Scenes.Content;

/// <summary>
/// Checks every content file and what designers most often break: a level without its file, a prize
/// missing for a level, a level without a base door, a route that no soldier can follow.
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
        var sequenceFile = balance.PathOf(GameBalance.LevelsFolder, GameBalance.SequenceFile);
        var prizesFile = balance.PathOf(GameBalance.BalanceFolder, "prizes.json");
        if (balance.LevelPrizes.prizes.Count < balance.Levels.Length)
            problems.Add(new Problem(prizesFile, "prizes", $"has {balance.LevelPrizes.prizes.Count} entries but the sequence has {balance.Levels.Length} levels; every level needs its prize"));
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
                CheckLevel(LevelFile.ReadOrThrow(name, file, balance), problems);
            }
            catch (ContentException error)
            {
                problems.Add(new Problem(error.File, error.Field, error.Problem));
            }
        }
        return new Result(problems, balance.Levels.Length, balance.Units.Count, balance.Buildings.Count, balance.Ammo.Count);
    }

    private static void CheckLevel(LevelDefinition level, List<Problem> problems)
    {
        var hasDoor = false;
        foreach (var building in level.Buildings)
            hasDoor |= Array.IndexOf(LevelManager.BaseDoorNames, building.Type) >= 0;
        if (!hasDoor)
            problems.Add(new Problem(level.File, "buildings", $"has no base door (one of {string.Join(", ", LevelManager.BaseDoorNames)})"));
        if (level.Path.Length < 2)
            problems.Add(new Problem(level.File, "path", "needs at least two points"));
        CheckSpacing(level.File, "path", level.Start.Position, level.Path, problems);
        for (var i = 0; i < level.ExtraStarts.Count; i++)
            CheckSpacing(level.File, $"extraStarts[{i}].path", level.ExtraStarts[i].Start.Position, level.ExtraStarts[i].Path, problems);
        foreach (var item in level.Scenery)
        {
            foreach (var point in level.Path)
            {
                var dx = point.X - item.Position.X;
                var dz = point.Z - item.Position.Z;
                var reach = System.Math.Max(item.Size.X, item.Size.Z) / 2f + 1f;
                if (dx * dx + dz * dz < reach * reach)
                    problems.Add(new Problem(level.File, item.Field, $"stands on the path point at ({point.X}, {point.Z}); soldiers could never reach it"));
            }
        }
    }

    // Points closer than the reach distance are skipped at once; points very far apart usually mean a typo.
    private static void CheckSpacing(string file, string field, System.Numerics.Vector3 start, System.Numerics.Vector3[] path, List<Problem> problems)
    {
        var previous = start;
        for (var i = 0; i < path.Length; i++)
        {
            var step = System.Numerics.Vector3.Distance(previous with { Y = 0f }, path[i] with { Y = 0f });
            if (step > 150f)
                problems.Add(new Problem(file, $"{field}[{i}]", $"is {step:0} m from the point before it; routes are walked in steps of at most 150 m"));
            previous = path[i];
        }
    }
}
