namespace TopCover.Scenes.Runs;

/// <summary>One battle of a balance run as plain values, to be played in a worker's own copy of the game.</summary>
public sealed class BattleRunRequest
{
    public int Level { get; set; }

    public float Seconds { get; set; }

    public int Seed { get; set; }

    public string DataDirectory { get; set; } = string.Empty;

    public string? ContentRoot { get; set; }

    public bool Autoplay { get; set; }

    /// <summary>The player model's name; none for the bot.</summary>
    public string? Player { get; set; }

    public TopCover.Weapons.ShootController.ControlType ControlType { get; set; }

    /// <summary>One attempt at the level, played as a run of that one level so the save moves on as the game's does.</summary>
    public BattleRunOptions ToOptions() => new()
    {
        Level = Level,
        LastLevel = Level,
        MaxAttempts = 1,
        Seconds = Seconds,
        Seed = Seed,
        DataDirectory = DataDirectory,
        ContentRoot = ContentRoot,
        Autoplay = Autoplay,
        Player = Player is { } name ? PlayerModel.Named(name) : null,
        ControlType = ControlType,
    };
}
