using System.Text.Json;
using TopCover.Platform.Assets;
using TopCover.Platform.Diagnostics;

namespace TopCover.Economy;

/// <summary>
/// A data asset that keeps itself in a save file named after it in the data directory: when it is enabled it
/// resets to its defaults and reads the file, and whoever changes it asks it to write the file again.
/// </summary>
/// <remarks>
/// NOTE: the game ships without a level-editing environment, so the file is always used; <see cref="useSaveSystem"/>
/// is kept and saved only so files stay compatible.
/// </remarks>
public abstract class ScriptableObjectWithSave : DataAsset, IJsonFields
{
    public bool useSaveSystem;

    /// <summary>The asset's name, used as the file name.</summary>
    protected string fileName = string.Empty;

    private string? dataFullPath;

    /// <summary>Prepares the path, then erases and reads, so fields missing from the file keep their defaults.</summary>
    protected override void OnEnabled()
    {
        fileName = Name;
        dataFullPath = World.DataDirectory + "/" + fileName + ".data";
        Erase();
        LoadData();
    }

    /// <summary>Resets the fields to their defaults; the base has none.</summary>
    public virtual void Erase()
    {
    }

    public virtual void LoadData() => ScriptableObjectSaveSystem.LoadData(this, PreparedPath);

    /// <summary>
    /// Writes the file. A failed write is logged and the game goes on with the values in memory; the previous
    /// file is left whole.
    /// </summary>
    public virtual void SaveData()
    {
        var path = PreparedPath;
        try
        {
            ScriptableObjectSaveSystem.SaveData(this, path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Error doing SaveData: '{path}' could not be written: {error.Message}");
        }
    }

    /// <summary>Erases the fields and deletes the file.</summary>
    public virtual void DeleteData()
    {
        Erase();
        ScriptableObjectSaveSystem.DeleteData(PreparedPath);
    }

    /// <summary>Whether a save file exists; false before the asset is enabled.</summary>
    public bool HasSavedData() => dataFullPath != null && File.Exists(dataFullPath);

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

    /// <summary>Writes the derived class's serialized fields as members of the open object, in declaration order.</summary>
    protected abstract void WriteSavedFields(Utf8JsonWriter writer);

    /// <summary>
    /// Applies the members of <paramref name="element"/> that name the derived class's fields; it must change
    /// nothing when it throws.
    /// </summary>
    protected abstract void ApplySavedFields(JsonElement element);

    private string PreparedPath => dataFullPath ?? throw new InvalidOperationException($"Asset '{Name}' has not been enabled, so it has no save file.");
}
