namespace TopCover.Scenes.Runs;

/// <summary>What a headless battle plays and for how long.</summary>
public sealed class BattleRunOptions
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>By default a run of levels plays a lost level up to three times in all, as a persistent player would.</summary>
    public const int DefaultMaxAttempts = 3;

    /// <summary>1-based level of the sequence.</summary>
    public int Level { get; init; } = 1;

    /// <summary>When set, a run of levels from <see cref="Level"/> to this one, in order, through the upgrades screens.</summary>
    public int? LastLevel { get; init; }

    /// <summary>At most this much game time is played per level before the run counts as a time-out.</summary>
    public float Seconds { get; init; } = 300f;

    public int Seed { get; init; } = 1;

    /// <summary>Attempts at one level of a run of levels before the run gives up; 1 plays every level once.</summary>
    public int MaxAttempts { get; init; } = DefaultMaxAttempts;

    /// <summary>Where the save, the preferences and the analytics of the run live.</summary>
    public required string DataDirectory { get; init; }

    public string? ContentRoot { get; init; }

    /// <summary>A bot plays the player's part through the same inputs a person uses.</summary>
    public bool Autoplay { get; init; }

    public TopCover.Weapons.ShootController.ControlType ControlType { get; init; } = TopCover.Weapons.ShootController.ControlType.MachineGunShootAndAim;

    /// <summary>Instead of a level of the sequence, a flat field with this many soldiers a side.</summary>
    public int? StressUnits { get; init; }

    /// <summary>Play content the checks would refuse: a test of what the checks keep out of the game.</summary>
    public bool SkipContentCheck { get; init; }
}
