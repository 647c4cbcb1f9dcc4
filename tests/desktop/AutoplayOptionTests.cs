/*
 * Builds CommandLine straight from argument arrays and checks how it reads --autoplay, with no
 * game process started. Accepted forms are seen through two results of the same options: the model
 * for a single run and the list of players for a report. Refused forms must throw from the
 * constructor.
 */
using TopCover.Desktop;

namespace TopCover.Tests.Desktop;

public sealed class AutoplayOptionTests
{
    [Theory]
    [InlineData(null, "bot", "--headless", "--level", "2")]
    [InlineData(null, "bot", "--headless", "--autoplay", "--level", "2")]
    [InlineData(null, "bot", "--headless", "--autoplay", "bot", "--level", "2")]
    [InlineData("novice", "novice", "--headless", "--autoplay", "novice", "--level", "2")]
    [InlineData("skilled", "skilled", "--headless", "--level", "2", "--autoplay=skilled")]
    [InlineData("no-upgrades", "no-upgrades", "--headless", "--autoplay", "no-upgrades", "--levels", "1-3", "--runs", "2")]
    [InlineData(null, "bot,novice,skilled", "--headless", "--autoplay", "all", "--levels", "1-3", "--runs", "2")]
    public void Autoplay_names_the_player_of_a_run_and_the_players_of_a_report(string? model, string players, params string[] args)
    {
        var options = new CommandLine(args);

        // The name is null when the option is left out, given bare, or given as bot or all; the
        // player list still says bot, or names three players for all.
        Assert.Equal(model, options.AutoplayModel()?.Name);
        Assert.Equal(players, string.Join(",", options.AutoplayPlayers()));
    }

    [Theory]
    [InlineData("--autoplay takes bot, novice, skilled, no-upgrades or all, not 'genius'", "--headless", "--autoplay", "genius", "--level", "2")]
    [InlineData("--autoplay all compares the players", "--headless", "--autoplay", "all", "--level", "2")]
    [InlineData("plays headless runs only", "--autoplay", "novice", "--level", "2")]
    [InlineData("plays headless runs only", "--headless", "--autoplay", "skilled", "--level", "2", "--record-input", "x.json")]
    [InlineData("--autoplay= needs a player", "--headless", "--autoplay=", "--level", "2")]
    public void A_player_that_cannot_play_here_is_a_usage_error(string message, params string[] args)
    {
        // Nothing but the constructor runs here, so a bad combination has to be refused while the
        // arguments are parsed.
        var error = Assert.Throws<ArgumentException>(() => new CommandLine(args));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
