using TopCover.Platform.Core;

namespace TopCover.Scenes.Runs;

/// <summary>What happened in a headless battle; written with camel-case names ("alliesAlive").</summary>
public sealed class BattleReport
{
    /// <summary>The version of the game that played the battle, so a report can be traced to its build.</summary>
    public string Version { get; set; } = GameVersion.Text;

    public int Level { get; set; }

    /// <summary>The seed of the run's random source.</summary>
    public int Seed { get; set; }

    /// <summary>1 for the first try at the level, 2 after a defeat, and so on.</summary>
    public int Attempt { get; set; } = 1;

    /// <summary>"win", "lose" or "timeout".</summary>
    public string Outcome { get; set; } = "timeout";

    public double GameSeconds { get; set; }

    public int Frames { get; set; }

    public int AlliesSpawned { get; set; }

    public int AlliesAlive { get; set; }

    public int EnemiesKilled { get; set; }

    public int BuildingsDestroyed { get; set; }

    public int ProjectilesFired { get; set; }

    public int FarthestPathPoint { get; set; }

    public int PathPoints { get; set; }

    /// <summary>Machine-gun projectiles the player fired.</summary>
    public int PlayerShots { get; set; }

    /// <summary>Missiles the player fired.</summary>
    public int Missiles { get; set; }

    /// <summary>Times the machine gun overheated.</summary>
    public int Overheats { get; set; }

    /// <summary>Upgrades bought on the upgrades screen before this level's battle.</summary>
    public int UpgradesBought { get; set; }

    /// <summary>Saved money when the battle started, after the upgrades screen; empty if it never started.</summary>
    public int? MoneyAfterUpgrades { get; set; }

    /// <summary>The levels of the three upgrade tracks when the battle started; empty if it never started.</summary>
    public TrackLevels? UpgradeLevels { get; set; }

    /// <summary>Saved money when the level was decided (prize included after a win).</summary>
    public int Money { get; set; }

    public FrameTimes MsPerFrame { get; set; } = new();

    /// <summary>The level of each upgrade track, 1 for a new player.</summary>
    public sealed class TrackLevels
    {
        public int MachineGun { get; set; }

        public int Missile { get; set; }

        public int Troops { get; set; }
    }

    /// <summary>Milliseconds of real time one simulation step took.</summary>
    public sealed class FrameTimes
    {
        public double Median { get; set; }

        public double P99 { get; set; }
    }
}
