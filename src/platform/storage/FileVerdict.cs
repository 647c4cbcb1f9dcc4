namespace TopCover.Platform.Storage;

/// <summary>What a read file holds, as its owner judges it.</summary>
public enum FileVerdict
{
    /// <summary>Whole and usable as it is.</summary>
    Good,

    /// <summary>Readable, but incomplete or holding values the game cannot use: usable only with repairs.</summary>
    Damaged,

    /// <summary>Not the file's format at all.</summary>
    Unreadable,
}
