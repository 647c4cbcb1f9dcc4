namespace TopCover.Platform.Replay;

/// <summary>A replay file that cannot be played: unreadable, damaged, or made by another version of the game.</summary>
public sealed class ReplayRefusedException(string message, Exception? inner = null) : Exception(message, inner);
