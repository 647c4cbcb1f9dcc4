namespace TopCover.Platform.Storage;

/// <summary>
/// A file of the player's that is kept in two generations: the file itself and, beside it, ".bak", the last
/// state known good. Damaged files are kept as ".corrupt" (the newest), ".corrupt.1" and so on, never deleted
/// by a load. Rules it keeps:
/// <list type="bullet">
/// <item>the backup is only ever replaced by a main file that was itself loaded as good or written as good;</item>
/// <item>a file that could not be read (as opposed to one that was read and found damaged) is never moved,
/// copied over or written: this object refuses writes to it for its life;</item>
/// <item>a good backup wins over a missing or damaged main file, which it then replaces.</item>
/// </list>
/// </summary>
public sealed class GuardedFile
{
    /// <summary>How many damaged files are kept, newest first.</summary>
    public const int CorruptKept = 3;

    private readonly IFileSystem files;
    private bool mainKnownGood;
    private bool backupBlocked;

    public GuardedFile(string path, IFileSystem? files = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = path;
        this.files = files ?? LocalFileSystem.Instance;
    }

    public string FilePath { get; }

    public string BackupPath => FilePath + ".bak";

    public string CorruptPath => FilePath + ".corrupt";

    /// <summary>Why writes are refused (the file there could not be read), or null while they are allowed.</summary>
    public string? WriteBlockedBecause { get; private set; }

    /// <summary>Whether the file now at <see cref="FilePath"/> is one this object loaded or wrote as good.</summary>
    public bool MainKnownGood => mainKnownGood;

    /// <summary>The numbered place of the <paramref name="index"/>-th newest kept damaged file (0: the newest).</summary>
    public string CorruptPathAt(int index) => index == 0 ? CorruptPath : CorruptPath + "." + index;

    /// <summary>
    /// Reads both generations, judges them with <paramref name="judge"/> (which must not throw), moves damaged
    /// files aside and restores a missing or damaged main file from a good backup.
    /// </summary>
    public GuardedFileLoad Load(int maxBytes, Func<byte[], (FileVerdict Verdict, string Problem)> judge)
    {
        ArgumentNullException.ThrowIfNull(judge);
        mainKnownGood = false;
        backupBlocked = false;
        WriteBlockedBecause = null;

        var main = Read(FilePath, maxBytes, judge);
        if (main.Verdict == FileVerdict.Good && main.IoProblem == null && main.Present)
        {
            mainKnownGood = true;
            // The backup is not needed now, but one that cannot be read must not be written over later either.
            backupBlocked = Read(BackupPath, maxBytes, _ => (FileVerdict.Good, string.Empty)).IoProblem != null;
            return new GuardedFileLoad { Source = FileSource.Main, Bytes = main.Bytes, Verdict = FileVerdict.Good, MainPresent = true };
        }
        var backup = Read(BackupPath, maxBytes, judge);
        backupBlocked = backup.IoProblem != null;
        var mainProblem = main.IoProblem ?? (main.Present ? main.Problem : null);
        var backupProblem = backup.IoProblem ?? (backup.Present && backup.Verdict != FileVerdict.Good ? backup.Problem : null);
        var backupUsable = backup.Present && backup.IoProblem == null;

        if (main.IoProblem != null)
        {
            // Whatever is in there is the player's; it stays as it is, and so nothing may replace it.
            WriteBlockedBecause = main.IoProblem;
            return new GuardedFileLoad
            {
                Source = backupUsable && backup.Verdict != FileVerdict.Unreadable ? FileSource.Backup : FileSource.None,
                Bytes = backup.Bytes,
                Verdict = backup.Verdict,
                MainPresent = true,
                MainUnreadable = true,
                MainProblem = mainProblem,
                BackupProblem = backupProblem,
            };
        }

        if (backupUsable && backup.Verdict == FileVerdict.Good)
        {
            var kept = main.Present ? KeepAsCorrupt(FilePath, move: true) : null;
            string? restoreError = null;
            if (!main.Present || kept != null)
            {
                try
                {
                    files.WriteAtomic(FilePath, backup.Bytes, null);
                    mainKnownGood = true;
                }
                catch (Exception error) when (error is IOException or UnauthorizedAccessException)
                {
                    restoreError = error.Message;
                }
            }
            else
            {
                restoreError = "the damaged file could not be moved aside";
            }
            return new GuardedFileLoad
            {
                Source = FileSource.Backup,
                Bytes = backup.Bytes,
                Verdict = FileVerdict.Good,
                MainPresent = main.Present,
                MainProblem = mainProblem,
                KeptAs = kept,
                Restored = restoreError == null,
                RestoreError = restoreError,
            };
        }

        if (main.Present && main.Verdict == FileVerdict.Damaged)
        {
            // The file is used as far as it goes; a copy keeps it as it was before the owner's repairs replace it.
            // The main file is kept last, so it is the newest of the kept ones.
            if (backupUsable)
                KeepAsCorrupt(BackupPath, move: true);
            var kept = KeepAsCorrupt(FilePath, move: false);
            return new GuardedFileLoad
            {
                Source = FileSource.Main,
                Bytes = main.Bytes,
                Verdict = FileVerdict.Damaged,
                MainPresent = true,
                MainProblem = mainProblem,
                BackupProblem = backupProblem,
                KeptAs = kept,
            };
        }

        if (backupUsable && backup.Verdict == FileVerdict.Damaged)
        {
            KeepAsCorrupt(BackupPath, move: false);
            var kept = main.Present ? KeepAsCorrupt(FilePath, move: true) : null;
            return new GuardedFileLoad
            {
                Source = FileSource.Backup,
                Bytes = backup.Bytes,
                Verdict = FileVerdict.Damaged,
                MainPresent = main.Present && kept == null,
                MainProblem = mainProblem,
                BackupProblem = backupProblem,
                KeptAs = kept,
            };
        }

        // Nothing usable: both damaged files go aside, so the owner starts afresh and they cannot come back.
        if (backupUsable)
            KeepAsCorrupt(BackupPath, move: true);
        var keptMain = main.Present ? KeepAsCorrupt(FilePath, move: true) : null;
        return new GuardedFileLoad
        {
            Source = FileSource.None,
            MainPresent = main.Present && keptMain == null,
            MainProblem = mainProblem,
            BackupProblem = backupProblem,
            KeptAs = keptMain,
        };
    }

    /// <summary>
    /// Writes the file. The previous main file becomes the backup only when it was known good;
    /// <paramref name="good"/> says whether the new content may become a backup in its turn. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the write fails or is refused.
    /// </summary>
    public void Write(ReadOnlySpan<byte> bytes, bool good)
    {
        if (WriteBlockedBecause != null)
            throw new IOException($"'{FilePath}' could not be read ({WriteBlockedBecause}), so it is not overwritten");
        files.WriteAtomic(FilePath, bytes, mainKnownGood && !backupBlocked ? BackupPath : null);
        mainKnownGood = good;
    }

    /// <summary>Deletes both generations (kept damaged files stay).</summary>
    public void Delete()
    {
        files.Delete(FilePath);
        if (!backupBlocked)
            files.Delete(BackupPath);
        mainKnownGood = false;
    }

    /// <summary>
    /// Puts a damaged file at <see cref="CorruptPath"/>, shifting the older ones up and dropping the oldest.
    /// Returns where it went, or null when it could not be kept.
    /// </summary>
    private string? KeepAsCorrupt(string path, bool move)
    {
        try
        {
            var oldest = CorruptPathAt(CorruptKept - 1);
            if (files.FileExists(oldest))
                files.Delete(oldest);
            for (var i = CorruptKept - 2; i >= 0; i--)
            {
                var from = CorruptPathAt(i);
                if (files.FileExists(from))
                    files.Move(from, CorruptPathAt(i + 1));
            }
            if (move)
                files.Move(path, CorruptPath);
            else
                files.Copy(path, CorruptPath);
            return CorruptPath;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private Generation Read(string path, int maxBytes, Func<byte[], (FileVerdict Verdict, string Problem)> judge)
    {
        if (!files.Exists(path))
            return new Generation(false, [], FileVerdict.Unreadable, string.Empty, null);
        byte[] bytes;
        try
        {
            bytes = files.ReadAllBytes(path, maxBytes);
        }
        catch (InvalidDataException error)
        {
            return new Generation(true, [], FileVerdict.Unreadable, $"'{path}' is not a readable file: {error.Message}", null);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return new Generation(true, [], FileVerdict.Unreadable, string.Empty, $"'{path}' could not be read: {error.Message}");
        }
        var (verdict, problem) = judge(bytes);
        var described = verdict switch
        {
            FileVerdict.Good => string.Empty,
            FileVerdict.Damaged => $"'{path}' is damaged: {problem}",
            _ => $"'{path}' is not a readable file: {problem}",
        };
        return new Generation(true, bytes, verdict, described, null);
    }

    private readonly record struct Generation(bool Present, byte[] Bytes, FileVerdict Verdict, string Problem, string? IoProblem);
}
