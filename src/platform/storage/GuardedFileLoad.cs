namespace TopCover.Platform.Storage;

/// <summary>What <see cref="GuardedFile.Load"/> found and did.</summary>
public sealed class GuardedFileLoad
{
    /// <summary>The generation to apply, or none: then the owner starts from its defaults.</summary>
    public FileSource Source { get; init; }

    /// <summary>The content of <see cref="Source"/>.</summary>
    public byte[] Bytes { get; init; } = [];

    /// <summary>The verdict on <see cref="Source"/>: <see cref="FileVerdict.Damaged"/> asks the owner to repair.</summary>
    public FileVerdict Verdict { get; init; }

    /// <summary>Whether a main file sits there at all (whatever its state).</summary>
    public bool MainPresent { get; init; }

    /// <summary>The main file is there but could not be read (permissions, a folder in its place, a failing disk).</summary>
    public bool MainUnreadable { get; init; }

    /// <summary>What was wrong with the main file, or null when it was good or missing.</summary>
    public string? MainProblem { get; init; }

    /// <summary>What was wrong with the backup, or null when it was good, missing or not looked at.</summary>
    public string? BackupProblem { get; init; }

    /// <summary>Where the damaged main file was kept, or null.</summary>
    public string? KeptAs { get; init; }

    /// <summary>The main file was rewritten from the good backup.</summary>
    public bool Restored { get; init; }

    /// <summary>Why writing the main file back from the backup failed, or null.</summary>
    public string? RestoreError { get; init; }
}
