namespace TopCover.Scenes.Runs;

/// <summary>
/// How one level of a balance run went: its runs, the share won, medians of time and survivors, and what the
/// campaign brought into it. Written with camel-case names ("winRate"); empty values for a level not reached.
/// </summary>
public sealed class LevelBalance
{
    public int Level { get; set; }

    public string Name { get; set; } = string.Empty;

    public string Terrain { get; set; } = string.Empty;

    /// <summary>False when an earlier level was lost in every run, so the campaign never got here.</summary>
    public bool Reached { get; set; }

    public int Runs { get; set; }

    public int Wins { get; set; }

    /// <summary>Wins divided by runs, from 0 to 1.</summary>
    public double? WinRate { get; set; }

    public double? MedianSecondsOfWins { get; set; }

    public double? MedianSeconds { get; set; }

    public double? MedianAlliesLeftOfWins { get; set; }

    public double? MedianAlliesLeft { get; set; }

    public double? MedianAlliesSpawnedOfWins { get; set; }

    public double? MedianAlliesSpawned { get; set; }

    /// <summary>
    /// Money after the upgrades screen in the carried run, or in the first run when none won (every run starts
    /// from the same save, and the bot shops the same way in each).
    /// </summary>
    public int? MoneyAfterUpgrades { get; set; }

    /// <summary>Upgrade levels at the battle's start, of the same run as <see cref="MoneyAfterUpgrades"/>.</summary>
    public BattleReport.TrackLevels? UpgradeLevels { get; set; }

    /// <summary>The seed of the first winning run, whose save the campaign carries on with; empty when none won.</summary>
    public int? CarriedSeed { get; set; }

    /// <summary>The data directory the campaign carries on with; empty when none won.</summary>
    public string? CarriedDataDirectory { get; set; }

    /// <summary>Every run of the level, in seed order.</summary>
    public List<BattleReport> Reports { get; set; } = [];

    /// <summary>The summary of a level's runs; <paramref name="carried"/> is the index of the run carried on, if any.</summary>
    public static LevelBalance Of(int level, string name, string terrain, IReadOnlyList<BattleReport> reports, int? carried = null, string? carriedDataDirectory = null)
    {
        var wins = new List<BattleReport>();
        foreach (var report in reports)
        {
            if (report.Outcome == "win")
                wins.Add(report);
        }
        var shown = carried is { } index ? reports[index] : reports.Count > 0 ? reports[0] : null;
        return new LevelBalance
        {
            Level = level,
            Name = name,
            Terrain = terrain,
            Reached = true,
            Runs = reports.Count,
            Wins = wins.Count,
            WinRate = reports.Count > 0 ? Math.Round((double)wins.Count / reports.Count, 4) : null,
            MedianSecondsOfWins = Median(wins, report => report.GameSeconds),
            MedianSeconds = Median(reports, report => report.GameSeconds),
            MedianAlliesLeftOfWins = Median(wins, report => report.AlliesAlive),
            MedianAlliesLeft = Median(reports, report => report.AlliesAlive),
            MedianAlliesSpawnedOfWins = Median(wins, report => report.AlliesSpawned),
            MedianAlliesSpawned = Median(reports, report => report.AlliesSpawned),
            MoneyAfterUpgrades = shown?.MoneyAfterUpgrades,
            UpgradeLevels = shown?.UpgradeLevels,
            CarriedSeed = carried is { } won ? reports[won].Seed : null,
            CarriedDataDirectory = carried is null ? null : carriedDataDirectory,
            Reports = [.. reports],
        };
    }

    /// <summary>A level after the one that stopped the campaign.</summary>
    public static LevelBalance NotReached(int level, string name, string terrain) => new() { Level = level, Name = name, Terrain = terrain };

    /// <summary>The middle value, or the mean of the two middle values of an even count; empty for no values.</summary>
    public static double? Median(IReadOnlyList<BattleReport> reports, Func<BattleReport, double> value)
    {
        if (reports.Count == 0)
            return null;
        var values = new double[reports.Count];
        for (var i = 0; i < values.Length; i++)
            values[i] = value(reports[i]);
        Array.Sort(values);
        var middle = values.Length / 2;
        return values.Length % 2 == 1 ? values[middle] : Math.Round((values[middle - 1] + values[middle]) / 2, 4);
    }
}
