using TopCover.Platform.Diagnostics;

namespace TopCover.Scenes.Runs;

/// <summary>What a battle played in a worker's copy of the game brings back: its report, its log and the level sequence.</summary>
public sealed class BattleRunResult
{
    public BattleReport? Report { get; set; }

    /// <summary>Why the battle could not be played; empty when it was.</summary>
    public string? Error { get; set; }

    public List<LogLine> Log { get; set; } = [];

    /// <summary>Name and terrain of every level of the sequence, in order.</summary>
    public List<string[]> Sequence { get; set; } = [];

    public sealed class LogLine
    {
        public LogLevel Level { get; set; }

        public string Message { get; set; } = string.Empty;
    }
}
