using TopCover.Scenes.Templates;

namespace TopCover.Scenes.Content;

/// <summary>
/// What the level sequence asks of its levels: the same terrain in the sequence as in the level file (the mission
/// strip reads the one, the battle the other), and the tutorial's tower and gate on the first level only.
/// </summary>
internal static class SequenceChecks
{
    /// <param name="balance">The balance with the sequence.</param>
    /// <param name="levels">The level of each sequence entry, null where it could not be read.</param>
    /// <param name="problems">Receives the problems found.</param>
    public static void Check(GameBalance balance, IReadOnlyList<LevelDefinition?> levels, List<ContentValidator.Problem> problems)
    {
        var sequenceFile = balance.PathOf(GameBalance.LevelsFolder, GameBalance.SequenceFile);
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (level == null)
                continue;
            var listed = balance.Levels[i].terrainType;
            if (listed != level.Terrain.Type)
                problems.Add(new(sequenceFile, $"levels[{i}].terrain", $"is {listed} but {Path.GetFileName(level.File)} has terrain.type {level.Terrain.Type}; the mission strip would show the one and the battle the other"));
            if (i == 0)
                CheckTutorial(level, problems);
            else
                CheckNoTutorialGate(level, problems);
        }
    }

    // The tutorial first has the player aim at the tower, then at the gate; without either it never starts.
    private static void CheckTutorial(LevelDefinition level, List<ContentValidator.Problem> problems)
    {
        if (IndexOf(level, OnboardingTemplates.TowerType) < 0)
            problems.Add(new(level.File, "buildings", $"has no \"{OnboardingTemplates.TowerType}\"; the first level is the tutorial, which starts by aiming at its tower"));
        if (IndexOf(level, OnboardingTemplates.GateType) < 0)
            problems.Add(new(level.File, "buildings", $"has no \"{OnboardingTemplates.GateType}\"; the first level is the tutorial, which ends at that gate"));
    }

    private static void CheckNoTutorialGate(LevelDefinition level, List<ContentValidator.Problem> problems)
    {
        var gate = IndexOf(level, OnboardingTemplates.GateType);
        if (gate >= 0)
            problems.Add(new(level.File, level.Buildings[gate].Field + ".type", $"is the tutorial's gate, but only the first level of the sequence runs the tutorial; use another base door ({string.Join(", ", OtherDoors())})"));
    }

    private static int IndexOf(LevelDefinition level, string type)
    {
        for (var i = 0; i < level.Buildings.Count; i++)
        {
            if (string.Equals(level.Buildings[i].Type, type, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    private static List<string> OtherDoors()
    {
        var doors = new List<string>();
        foreach (var name in Flow.LevelManager.BaseDoorNames)
        {
            if (name != OnboardingTemplates.GateType)
                doors.Add($"\"{name}\"");
        }
        return doors;
    }
}
