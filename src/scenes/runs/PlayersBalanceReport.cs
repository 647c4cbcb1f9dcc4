/*
 * Holds the outcome of one balance comparison and renders it as Markdown. PlayersBalanceRun copies
 * the shared settings from its options and adds one campaign report per player, in the order asked
 * for. MarkdownTable then writes a joint table with one row per level, each player's own table
 * below it, and a closing line with the run's settings and real time. Numbers are formatted with
 * the invariant culture, so the machine's locale does not change the text.
 */
using System.Globalization;
using System.Text;
using TopCover.Platform.Core;

namespace TopCover.Scenes.Runs;

/// <summary>Balance reports of several players over the same levels and seeds, side by side.</summary>
public sealed class PlayersBalanceReport
{
    public string Version { get; set; } = GameVersion.Text;

    public int FirstLevel { get; set; }

    public int LastLevel { get; set; }

    public int RunsPerLevel { get; set; }

    public int Seed { get; set; }

    public double Seconds { get; set; }

    /// <summary>Runs played at once.</summary>
    public int Workers { get; set; }

    /// <summary>Wall-clock seconds the whole comparison took.</summary>
    public double RealSeconds { get; set; }

    /// <summary>One campaign per player, in the order asked for.</summary>
    public List<BalanceReport> Players { get; set; } = [];

    /// <summary>The win rate and median time of wins of every player per level, then each player's own table.</summary>
    public string MarkdownTable()
    {
        var table = new StringBuilder();
        table.Append("| Level | Name |");
        foreach (var player in Players)
            table.Append(CultureInfo.InvariantCulture, $" {NameOf(player)} wins | {NameOf(player)} median win (s) | {NameOf(player)} upgrades |");
        table.AppendLine();
        table.Append("|---:|---|");
        // Three cells per player must match the three headings above: two players give 2 + 2 × 3 =
        // 8 columns.
        foreach (var _ in Players)
            table.Append("---:|---:|---|");
        table.AppendLine();
        // The first player's levels set the rows, and no players means no rows.
        for (var row = 0; row < (Players.Count > 0 ? Players[0].Levels.Count : 0); row++)
        {
            var first = Players[0].Levels[row];
            table.Append(CultureInfo.InvariantCulture, $"| {first.Level} | {first.Name} |");
            foreach (var player in Players)
            {
                // Levels are matched by position, not number, so every player needs at least as
                // many entries as the first; a shorter list throws here.
                var level = player.Levels[row];
                if (!level.Reached)
                {
                    // Fills all three cells so later players stay under their own headings.
                    table.Append(" not reached | - | - |");
                    continue;
                }
                // A median of 83.27 prints as 83.3 and 90 as 90; without one the cell is a dash.
                var seconds = level.MedianSecondsOfWins is { } median ? median.ToString("0.#", CultureInfo.InvariantCulture) : "-";
                var upgrades = level.UpgradeLevels is { } tracks ? string.Create(CultureInfo.InvariantCulture, $"{tracks.MachineGun}/{tracks.Missile}/{tracks.Troops}") : "-";
                table.Append(CultureInfo.InvariantCulture, $" {level.Wins}/{level.Runs} | {seconds} | {upgrades} |");
            }
            table.AppendLine();
        }
        foreach (var player in Players)
        {
            table.AppendLine();
            table.AppendLine(CultureInfo.InvariantCulture, $"{NameOf(player)}:");
            table.AppendLine();
            table.Append(player.MarkdownTable());
        }
        table.AppendLine();
        table.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{RunsPerLevel} runs per level from seed {Seed}, {Workers} at once: {RealSeconds:0.#} s of real time."));
        return table.ToString();
    }

    private static string NameOf(BalanceReport report) => report.Player ?? PlayerModel.BotName;
}
