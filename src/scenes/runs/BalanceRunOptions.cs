namespace TopCover.Scenes.Runs;

/// <summary>Which levels a balance run plays, how many times each, and where it keeps the runs' saves.</summary>
public sealed class BalanceRunOptions
{
    /// <summary>1-based level of the sequence the campaign starts at.</summary>
    public int FirstLevel { get; init; } = 1;

    /// <summary>The last level the campaign plays, if it gets that far.</summary>
    public int LastLevel { get; init; } = 1;

    /// <summary>Runs of each level, each from a copy of the same carried save.</summary>
    public int Runs { get; init; } = 1;

    /// <summary>Run r (from 0) of every level is seeded with <c>Seed + r</c>.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>At most this much game time per run before it counts as a time-out.</summary>
    public float Seconds { get; init; } = 300f;

    /// <summary>The player the campaign starts from; it is only read, never written. Missing or empty: a new player.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Where every run gets its own copy of the carried data directory, one folder per level and seed.</summary>
    public required string WorkDirectory { get; init; }

    public string? ContentRoot { get; init; }

    /// <summary>A bot shops on the upgrades screen and plays the guns; without it the squad fights alone.</summary>
    public bool Autoplay { get; init; } = true;

    /// <summary>With <see cref="Autoplay"/>, the person who plays; none is the bot.</summary>
    public PlayerModel? Player { get; init; }

    public TopCover.Weapons.ShootController.ControlType ControlType { get; init; } = TopCover.Weapons.ShootController.ControlType.MachineGunShootAndAim;

    /// <summary>The seed of run <paramref name="run"/> (from 0) of a level.</summary>
    public int SeedOf(int run) => unchecked(Seed + run);
}
