using System.Text.Json;
using TopCover.Platform.Assets;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Storage;

namespace TopCover.Economy;

/// <summary>
/// A data asset that keeps itself in a save file named after it in the data directory: when it is enabled it
/// resets to its defaults and reads the file, and whoever changes it asks it to write the file again.
/// </summary>
/// <remarks>
/// NOTE: the game ships without a level-editing environment, so the file is always used; <see cref="useSaveSystem"/>
/// is kept and saved only so files stay compatible.
/// NOTE: a load checks what it read (every member the format writes, and values the game can play) and falls
/// back on the backup kept beside the file when the file fails the check; the backup only ever holds a state
/// that passed it.
/// </remarks>
public abstract class ScriptableObjectWithSave : DataAsset, IJsonFields
{
    public bool useSaveSystem;

    /// <summary>The asset's name, used as the file name.</summary>
    protected string fileName = string.Empty;

    private string? dataFullPath;
    private GuardedFile? file;
    private IFileSystem files = LocalFileSystem.Instance;

    // A state read from a file that is not at the path (a backup that could not be written back, or a file
    // that could not be read at all): the player has a save, so no new one may be seeded over it.
    private bool holdsSavedState;

    /// <summary>Prepares the path, then erases and reads, so fields missing from the file keep their defaults.</summary>
    protected override void OnEnabled()
    {
        fileName = Name;
        dataFullPath = World.DataDirectory + "/" + fileName + ".data";
        files = World.Files;
        file = new GuardedFile(dataFullPath, files);
        Erase();
        LoadData();
    }

    /// <summary>Resets the fields to their defaults; the base has none.</summary>
    public virtual void Erase()
    {
    }

    public virtual void LoadData() => ScriptableObjectSaveSystem.LoadData(this, PreparedPath);

    /// <summary>
    /// Writes the file. A failed write is logged, shown to the player, and the game goes on with the values in
    /// memory; the previous file is left whole, and the next save tries again.
    /// </summary>
    public virtual void SaveData() => ScriptableObjectSaveSystem.SaveData(this, PreparedPath);

    /// <summary>Erases the fields and deletes the file.</summary>
    public virtual void DeleteData()
    {
        Erase();
        holdsSavedState = false;
        DeleteFiles(PreparedPath);
    }

    /// <summary>
    /// Whether the player has a save: a file exists, or a state was read that could not be put back in its
    /// place. False before the asset is enabled.
    /// </summary>
    public bool HasSavedData() => dataFullPath != null && (holdsSavedState || files.FileExists(dataFullPath));

    public void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteBoolean(nameof(useSaveSystem), useSaveSystem);
        WriteSavedFields(writer);
        writer.WriteEndObject();
    }

    public void ApplyJson(JsonElement element)
    {
        JsonFields.RequireObject(element, "The saved record");
        var nextUseSaveSystem = useSaveSystem;
        foreach (var member in element.EnumerateObject())
        {
            if (member.Name == nameof(useSaveSystem))
                nextUseSaveSystem = JsonFields.ReadBool(member);
        }
        ApplySavedFields(element);
        useSaveSystem = nextUseSaveSystem;
    }

    /// <summary>What in the fields the game cannot play with, one line each; empty when all is playable.</summary>
    public List<string> PlayProblems()
    {
        var problems = new List<string>();
        CheckPlayable(problems);
        return problems;
    }

    /// <summary>Writes the derived class's serialized fields as members of the open object, in declaration order.</summary>
    protected abstract void WriteSavedFields(Utf8JsonWriter writer);

    /// <summary>
    /// Applies the members of <paramref name="element"/> that name the derived class's fields; it must change
    /// nothing when it throws.
    /// </summary>
    protected abstract void ApplySavedFields(JsonElement element);

    /// <summary>Adds a line to <paramref name="problems"/> for every value the game cannot play with; the base has none.</summary>
    protected virtual void CheckPlayable(List<string> problems)
    {
    }

    /// <summary>
    /// Replaces what the game cannot play with by a new player's values, naming each in <paramref name="repaired"/>.
    /// Returns false when it has no new player's values to take them from.
    /// </summary>
    protected virtual bool RepairUnplayable(List<string> repaired) => false;

    /// <summary>The load behind <see cref="ScriptableObjectSaveSystem.LoadData"/>, with this asset's own file when the path is its own.</summary>
    internal void LoadFrom(string path)
    {
        var guarded = file != null && path == dataFullPath ? file : new GuardedFile(path, World.Current?.Files);
        var warnings = World.Current?.StorageWarnings;
        var topic = "save:" + path;
        var load = guarded.Load(ScriptableObjectSaveSystem.MAX_FILE_SIZE, Judge);
        holdsSavedState = false;
        if (load.MainProblem != null)
            Log.Warning("Error doing LoadData: " + load.MainProblem);

        if (load.MainUnreadable)
        {
            holdsSavedState = true;
            var from = load.Source == FileSource.Backup ? $"the game plays on from the backup '{guarded.BackupPath}'" : "the game plays on from a new player's record";
            Log.Warning($"The save file is left untouched and will not be written this session; {from}.");
            warnings?.Report(topic, "Your save file could not be read, so it is left untouched and this session's progress will not be saved. " + load.MainProblem, lasting: true);
        }
        if (load.Source != FileSource.None)
            ScriptableObjectSaveSystem.Decode(this, load.Bytes);

        if (load.Source == FileSource.Backup && load.Verdict == FileVerdict.Good && !load.MainUnreadable)
        {
            var kept = load.KeptAs != null ? $"kept the damaged file as '{load.KeptAs}' and " : string.Empty;
            if (load.Restored)
            {
                Log.Warning($"Save file '{path}' {(load.MainPresent ? "is damaged" : "is missing")}: {kept}restored it from '{guarded.BackupPath}'.");
            }
            else
            {
                holdsSavedState = true;
                Log.Error($"Save file '{path}' {(load.MainPresent ? "is damaged" : "is missing")}: {kept}loaded '{guarded.BackupPath}', but could not write it back ({load.RestoreError}); the next save tries again.");
            }
            warnings?.Report(topic, load.MainPresent
                ? "Your save file was damaged; your progress was restored from its backup."
                : "Your save file was missing; your progress was restored from its backup.", lasting: false);
        }
        else if (load.Verdict == FileVerdict.Damaged && load.Source != FileSource.None)
        {
            Repair(path, load, guarded, warnings, topic);
        }
        else if (load.Source == FileSource.None && !load.MainUnreadable && (load.MainProblem != null || load.BackupProblem != null))
        {
            var kept = load.KeptAs != null ? $"moved it to '{load.KeptAs}'" : "left it in place";
            Log.Warning($"Save file '{path}' cannot be used and {kept}; the backup cannot be used either ({load.BackupProblem ?? "there is none"}), so a new record will be started.");
            warnings?.Report(topic, "Your save file was damaged and had no usable backup, so a new game was started. The damaged file was kept beside it.", lasting: false);
        }

        if (load.MainUnreadable && !PlayableOrRepaired())
            Log.Warning($"Save '{path}': the record in memory is not playable and there is no new player's record to mend it with.");
    }

    /// <summary>The write behind <see cref="ScriptableObjectSaveSystem.SaveData"/>.</summary>
    internal void SaveTo(string path)
    {
        var warnings = World.Current?.StorageWarnings;
        try
        {
            var bytes = ScriptableObjectSaveSystem.Encode(this);
            var good = PlayProblems().Count == 0;
            if (file != null && path == dataFullPath)
            {
                file.Write(bytes, good);
            }
            else
            {
                // A path this asset did not load: its file may become the backup only if it is good itself.
                var existing = files.FileExists(path) ? Judge(files.ReadAllBytes(path, ScriptableObjectSaveSystem.MAX_FILE_SIZE)).Verdict : FileVerdict.Damaged;
                files.WriteAtomic(path, bytes, existing == FileVerdict.Good ? ScriptableObjectSaveSystem.BackupPath(path) : null);
            }
            warnings?.ReportWriteSuccess(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Error doing SaveData: '{path}' could not be written: {error.Message}");
            // A file that could not be read is refused on purpose; the load already told the player so.
            if (file?.WriteBlockedBecause == null || path != dataFullPath)
                warnings?.ReportWriteFailure(path, error);
        }
    }

    internal void DeleteFiles(string path)
    {
        if (file != null && path == dataFullPath)
        {
            file.Delete();
            return;
        }
        ScriptableObjectSaveSystem.DeleteFiles(files, path);
    }

    private void Repair(string path, GuardedFileLoad load, GuardedFile guarded, StorageWarnings? warnings, string topic)
    {
        var source = load.Source == FileSource.Main ? $"'{path}'" : $"its backup '{guarded.BackupPath}'";
        var problems = load.Source == FileSource.Main ? load.MainProblem : load.BackupProblem;
        var repaired = new List<string>();
        if (!RepairUnplayable(repaired))
        {
            Log.Warning($"Save loaded from {source} as far as it goes, though {problems}; there is no new player's record to mend it with.");
            warnings?.Report(topic, "Your save file was damaged; what could be read was loaded.", lasting: false);
            return;
        }
        var mended = repaired.Count > 0 ? "reset " + string.Join(", ", repaired) + " to a new player's" : "nothing needed mending";
        Log.Warning($"Save loaded from {source} as far as it goes ({problems}); {mended}. The damaged file was kept as '{load.KeptAs ?? "(could not be kept)"}'.");
        warnings?.Report(topic, repaired.Count > 0
            ? "Your save file was damaged and had no usable backup: what could be read was kept, and " + string.Join(", ", repaired) + " restarted from a new player's."
            : "Your save file was damaged and had no usable backup; what could be read was kept.", lasting: false);
        // Written at once, as every change is; a state that passes the check may become the backup later.
        if ((load.Source == FileSource.Backup || repaired.Count > 0) && guarded.WriteBlockedBecause == null)
            SaveTo(path);
    }

    private bool PlayableOrRepaired()
    {
        if (PlayProblems().Count == 0)
            return true;
        var repaired = new List<string>();
        return RepairUnplayable(repaired);
    }

    private (FileVerdict Verdict, string Problem) Judge(byte[] bytes)
    {
        var scratch = (ScriptableObjectWithSave)MemberwiseClone();
        List<string> problems;
        try
        {
            problems = ScriptableObjectSaveSystem.DecodeAndCompare(scratch, bytes);
        }
        catch (Exception error) when (error is InvalidDataException or JsonException or System.Text.DecoderFallbackException)
        {
            return (FileVerdict.Unreadable, error.Message);
        }
        scratch.CheckPlayable(problems);
        return problems.Count == 0 ? (FileVerdict.Good, string.Empty) : (FileVerdict.Damaged, string.Join("; ", problems));
    }

    private string PreparedPath => dataFullPath ?? throw new InvalidOperationException($"Asset '{Name}' has not been enabled, so it has no save file.");
}
