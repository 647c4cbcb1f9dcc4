using TopCover.Platform.Content;
using TopCover.Platform.Diagnostics;
using TopCover.Scenes.Runs;

namespace TopCover.Tests.Scenes;

/// <summary>
/// Guards the shipped campaign's balance: the bot, carrying its upgrades, can finish every level, a skilled
/// player can too while the late levels cost them more, and a new player who jumps to the late levels without
/// upgrades loses them. A content
/// change that breaks one of these must come with a new balance report.
/// </summary>
[Trait("Run", "Long")]
public sealed class ShippedCampaignTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", "campaign-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_bot_wins_every_level_and_the_late_levels_cost_a_skilled_player_more()
    {
        using var workers = new IsolatedRuns(Math.Max(2, Environment.ProcessorCount));
        var report = new PlayersBalanceRun(Options(first: 1, last: 15, runs: 5, "campaign"), [PlayerModel.BotName, "skilled"], new RecordingLogSink(), workers).Run();
        var bot = report.Players[0];
        var skilled = report.Players[1];

        Assert.All(bot.Levels, level => Assert.True(level.Wins >= 1, $"level {level.Level} ({level.Name}) was never won by the bot"));
        // The campaign is tuned against a person: the bot's figures are a machine's ceiling, the skilled player's the measure.
        Assert.All(skilled.Levels, level => Assert.True(level.Wins >= 1, $"a skilled player never won level {level.Level} ({level.Name})"));
        var early = skilled.Levels.Where(level => level.Level is >= 2 and <= 5).ToList();
        var late = skilled.Levels.Where(level => level.Level >= 13).ToList();
        Assert.True(late.Average(level => level.WinRate!.Value) < early.Average(level => level.WinRate!.Value) - 0.1,
            "the last levels should be lost clearly more often than the first");
        Assert.True(late.Average(level => level.MedianSecondsOfWins!.Value) > early.Average(level => level.MedianSecondsOfWins!.Value) * 1.3,
            "the last levels should take clearly longer than the first");
    }

    [Theory]
    [InlineData(11)]
    [InlineData(13)]
    [InlineData(15)]
    public void A_new_player_without_upgrades_loses_a_late_level(int level)
    {
        var report = Play(first: level, last: level, runs: 3, "new-player-" + level);

        var result = Assert.Single(report.Levels);
        Assert.Equal(3, result.Runs);
        Assert.Equal(0, result.Wins);
    }

    private BalanceReport Play(int first, int last, int runs, string name) => new BalanceRun(Options(first, last, runs, name), new RecordingLogSink()).Run();

    private BalanceRunOptions Options(int first, int last, int runs, string name) => new()
    {
        FirstLevel = first,
        LastLevel = last,
        Runs = runs,
        DataDirectory = Path.Combine(folder, name, "player"),
        WorkDirectory = Path.Combine(folder, name, "runs"),
        ContentRoot = ContentLibrary.DefaultRoot,
        Autoplay = true,
    };
}
