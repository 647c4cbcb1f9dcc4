using System.Text.Json;
using TopCover.Platform.Diagnostics;

namespace TopCover.Platform.Storage;

/// <summary>
/// Preferences kept in a small JSON file. Every change is written through at once, atomically, and the last
/// good file is kept as its backup, so one damaged file does not send the player back to the tutorial.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    /// <summary>Far above any real preferences file.</summary>
    public const int MaxFileSize = 1 << 20;

    private readonly GuardedFile file;
    private readonly StorageWarnings? warnings;
    private readonly ILogSink? log;

    /// <param name="path">The preferences file.</param>
    /// <param name="files">The disk; the machine's own when null.</param>
    /// <param name="warnings">Where the screen hears of problems; none when null.</param>
    /// <param name="log">The log, when the store is made before its world is current.</param>
    public FilePreferenceStore(string path, IFileSystem? files = null, StorageWarnings? warnings = null, ILogSink? log = null)
    {
        FilePath = path;
        file = new GuardedFile(path, files);
        this.warnings = warnings;
        this.log = log;
        Load();
    }

    public string FilePath { get; }

    private string Topic => "preferences:" + FilePath;

    private void Load()
    {
        var load = file.Load(MaxFileSize, Judge);
        if (load.MainUnreadable)
        {
            Warn(LogLevel.Warning, $"Preferences file {load.MainProblem}; it is left as it is, and changes are kept in memory only.");
            warnings?.Report(Topic, "Your preferences could not be read, so the game will not overwrite them: your level is not saved this session. " + load.MainProblem, lasting: true);
        }
        else if (load.Source == FileSource.Backup)
        {
            var what = load.MainPresent ? $"is unusable ({load.MainProblem}) and was kept as '{load.KeptAs}'" : "is missing";
            var restored = load.Restored ? "restored it from" : $"uses, though it could not be written back ({load.RestoreError}),";
            Warn(LogLevel.Warning, $"Preferences file '{FilePath}' {what}; the game {restored} '{file.BackupPath}'.");
            warnings?.Report(Topic, "Your preferences file was damaged or missing; they were restored from the backup.", lasting: false);
        }
        else if (load.Source == FileSource.None && (load.MainProblem != null || load.BackupProblem != null))
        {
            var aside = load.KeptAs != null ? $"moved to '{load.KeptAs}'" : "not moved";
            Warn(LogLevel.Warning, $"Preferences file '{FilePath}' is unreadable ({load.MainProblem ?? "missing"}) and {aside}; there is no good backup ({load.BackupProblem ?? "none"}), so the store starts empty.");
            warnings?.Report(Topic, "Your preferences file was damaged and had no good backup; the level progression starts over.", lasting: false);
        }
        if (load.Source == FileSource.None)
            return;
        foreach (var (key, value) in Parse(load.Bytes)!)
            Stored[key] = value;
    }

    private static (FileVerdict, string) Judge(byte[] bytes)
    {
        try
        {
            return Parse(bytes) != null ? (FileVerdict.Good, string.Empty) : (FileVerdict.Unreadable, "it holds no table of values");
        }
        catch (JsonException error)
        {
            return (FileVerdict.Unreadable, error.Message);
        }
    }

    private static Dictionary<string, int>? Parse(byte[] bytes) => JsonSerializer.Deserialize(bytes, PreferencesJson.Default.DictionaryStringInt32);

    protected override void Changed()
    {
        try
        {
            file.Write(JsonSerializer.SerializeToUtf8Bytes(Stored, PreferencesJson.Default.SortedDictionaryStringInt32), good: true);
            warnings?.ReportWriteSuccess(FilePath);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The game goes on with the value in memory; the next change tries the file again.
            Warn(LogLevel.Error, $"Preferences could not be saved to '{FilePath}': {error.Message}");
            if (file.WriteBlockedBecause == null)
                warnings?.ReportWriteFailure(FilePath, error);
        }
    }

    private void Warn(LogLevel level, string message)
    {
        if (log != null)
            log.Write(level, message);
        else
            Log.Write(level, message);
    }
}
