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

    /// <summary>With <see cref="Autoplay"/>, the person who plays; none is the bot.</summary>
    public PlayerModel? Player { get; init; }

    public TopCover.Weapons.ShootController.ControlType ControlType { get; init; } = TopCover.Weapons.ShootController.ControlType.MachineGunShootAndAim;

    /// <summary>Instead of a level of the sequence, a flat field with this many soldiers a side.</summary>
    public int? StressUnits { get; init; }

    /// <summary>Play content the checks would refuse: a test of what the checks keep out of the game.</summary>
    public bool SkipContentCheck { get; init; }

    /// <summary>Record the run's input, for a replay (<see cref="BattleRun.Recorder"/>).</summary>
    public bool RecordInput { get; init; }

    /// <summary>Play this recording back: the run is built as it names, and runs exactly its steps.</summary>
    public TopCover.Platform.Replay.InputRecording? Replay { get; init; }

    /// <summary>
    /// Without the bot, the run presses where the game waits for a player: the upgrades screen's play button and
    /// the result screens. A replay of a game a person played has the person's own presses instead.
    /// </summary>
    public bool StandIn { get; init; } = true;

    public bool AdsCloseThemselves { get; init; } = true;

    public bool StartInInfrared { get; init; }

    /// <summary>The demonstration cursor was shown (a recorded window run); it is part of the scene.</summary>
    public bool DemonstrationCursor { get; init; }

    /// <summary>The stress field opens on its battle, past its upgrades screen.</summary>
    public bool SkipUpgradesScreen { get; init; }

    /// <summary>Play the level the preferences hold instead of <see cref="Level"/>.</summary>
    public bool StoredLevel { get; init; }

    /// <summary>The options that replay <paramref name="recording"/> in <paramref name="dataDirectory"/>.</summary>
    public static BattleRunOptions ForReplay(TopCover.Platform.Replay.InputRecording recording, string dataDirectory, string? contentRoot)
    {
        ArgumentNullException.ThrowIfNull(recording);
        var setup = ReplaySetup.Of(recording);
        if (recording.StepSeconds != FrameSeconds)
            throw new TopCover.Platform.Replay.ReplayRefusedException($"The replay steps by {recording.StepSeconds} s; this game steps by {FrameSeconds} s.");
        return new BattleRunOptions
        {
            Level = setup.Level ?? 1,
            StoredLevel = setup.Level == null,
            LastLevel = setup.LastLevel,
            Seconds = setup.Seconds,
            Seed = recording.Seed,
            MaxAttempts = setup.MaxAttempts,
            DataDirectory = dataDirectory,
            ContentRoot = contentRoot,
            Autoplay = setup.Autoplay,
            ControlType = setup.ControlType,
            StressUnits = setup.StressUnits,
            Replay = recording,
            StandIn = setup.StandIn,
            AdsCloseThemselves = setup.AdsCloseThemselves,
            StartInInfrared = setup.Infrared,
            DemonstrationCursor = setup.DemonstrationCursor,
            SkipUpgradesScreen = setup.SkipUpgradesScreen,
        };
    }
}
