using System.Globalization;
using System.Text;
using TopCover.Platform.Core;

namespace TopCover.Scenes.Runs;

/// <summary>A balance run's result, level by level; written with camel-case names, and as a Markdown table.</summary>
public sealed class BalanceReport
{
    /// <summary>The version of the game that played the runs.</summary>
    public string Version { get; set; } = GameVersion.Text;

    public int FirstLevel { get; set; }

    public int LastLevel { get; set; }

    /// <summary>Runs of each level reached.</summary>
    public int RunsPerLevel { get; set; }

    /// <summary>Run r (from 0) of every level was seeded with this plus r.</summary>
    public int Seed { get; set; }

    /// <summary>Game seconds a run could last before it counted as a time-out.</summary>
    public double Seconds { get; set; }

    /// <summary>Whether a bot shopped and played the guns.</summary>
    public bool Autoplay { get; set; }

    /// <summary>The player model that played, when a person's model did; left out for the bot.</summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public string? Player { get; set; }

    /// <summary>Wall-clock seconds the whole balance run took.</summary>
    public double RealSeconds { get; set; }

    /// <summary>Every level from the first to the last, reached or not.</summary>
    public List<LevelBalance> Levels { get; set; } = [];

    /// <summary>One row per level, for pasting into the balance notes.</summary>
    public string MarkdownTable()
    {
        var table = new StringBuilder();
        table.AppendLine("| Level | Name | Terrain | Win rate | Median time of wins (s) | Allies left (median of wins) / spawned | Money after upgrades | Upgrades MG/missile/troops |");
        table.AppendLine("|---:|---|---|---:|---:|---:|---:|---|");
        foreach (var level in Levels)
        {
            table.Append(CultureInfo.InvariantCulture, $"| {level.Level} | {level.Name} | {level.Terrain} | ");
            if (!level.Reached)
            {
                table.AppendLine("not reached | - | - | - | - |");
                continue;
            }
            var rate = level.WinRate is { } share ? Math.Round(share * 100).ToString("0", CultureInfo.InvariantCulture) + "%" : "-";
            var allies = level.MedianAlliesLeftOfWins is { } left ? $"{Number(left)} / {Number(level.MedianAlliesSpawnedOfWins)}" : "-";
            var money = level.MoneyAfterUpgrades?.ToString(CultureInfo.InvariantCulture) ?? "-";
            var upgrades = level.UpgradeLevels is { } tracks ? string.Create(CultureInfo.InvariantCulture, $"{tracks.MachineGun}/{tracks.Missile}/{tracks.Troops}") : "-";
            table.AppendLine(CultureInfo.InvariantCulture, $"{rate} ({level.Wins}/{level.Runs}) | {Number(level.MedianSecondsOfWins)} | {allies} | {money} | {upgrades} |");
        }
        return table.ToString();
    }

    private static string Number(double? value) => value is { } known ? known.ToString("0.#", CultureInfo.InvariantCulture) : "-";
}
