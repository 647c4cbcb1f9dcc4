using System.Buffers;
using System.Text;
using System.Text.Json;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Storage;

namespace TopCover.Economy;

/// <summary>
/// Reads and writes the save file of a self-persisting asset: its serialized fields as compact JSON, wrapped
/// in a binary envelope. Writes are atomic and keep the previous file as a backup beside it.
/// </summary>
public static class ScriptableObjectSaveSystem
{
    /// <summary>Far above any real save file; a larger file is not read into memory.</summary>
    public const int MAX_FILE_SIZE = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Where the previous good file is kept.</summary>
    public static string BackupPath(string dataFullPath) => dataFullPath + ".bak";

    /// <summary>Where an unreadable file is moved, so it no longer counts as a save.</summary>
    public static string CorruptPath(string dataFullPath) => dataFullPath + ".corrupt";

    /// <summary>
    /// Applies the file at <paramref name="dataFullPath"/> onto <paramref name="scriptableObjectClass"/>. A missing
    /// file is silent. An unreadable file is logged, moved aside, and replaced by the backup when the backup is
    /// readable; the fields keep their values unless a readable file is applied.
    /// </summary>
    public static void LoadData(object scriptableObjectClass, string dataFullPath)
    {
        var target = AsFields(scriptableObjectClass);
        if (!File.Exists(dataFullPath))
            return;
        if (TryApply(target, dataFullPath, out _, out var problem))
            return;
        Log.Warning("Error doing LoadData: " + problem);
        RecoverFromBackup(target, dataFullPath);
    }

    /// <summary>
    /// Writes <paramref name="scriptableObjectClass"/>'s serialized fields to <paramref name="dataFullPath"/>,
    /// replacing the old file atomically and keeping it as the backup. Failures are thrown to the caller.
    /// </summary>
    public static void SaveData(object scriptableObjectClass, string dataFullPath)
    {
        var target = AsFields(scriptableObjectClass);
        AtomicFile.Write(dataFullPath, Encode(target), BackupPath(dataFullPath));
    }

    /// <summary>Deletes the file and its backup if they exist, so an old backup cannot come back later.</summary>
    public static void DeleteData(string dataFullPath)
    {
        if (File.Exists(dataFullPath))
            File.Delete(dataFullPath);
        var backup = BackupPath(dataFullPath);
        if (File.Exists(backup))
            File.Delete(backup);
    }

    /// <summary>The complete file content for <paramref name="fields"/>.</summary>
    internal static byte[] Encode(IJsonFields fields)
    {
        var text = new ArrayBufferWriter<byte>(512);
        using (var writer = new Utf8JsonWriter(text, new JsonWriterOptions { Indented = false }))
            fields.WriteJson(writer);
        return SaveFileEnvelope.Wrap(text.WrittenSpan);
    }

    /// <summary>Decodes a whole file and applies it; throws <see cref="InvalidDataException"/> or <see cref="JsonException"/> when it is not a save file.</summary>
    internal static void Decode(IJsonFields fields, ReadOnlySpan<byte> file)
    {
        var text = StrictUtf8.GetString(SaveFileEnvelope.Unwrap(file));
        using var document = JsonDocument.Parse(text);
        fields.ApplyJson(document.RootElement);
    }

    private static IJsonFields AsFields(object scriptableObjectClass)
    {
        ArgumentNullException.ThrowIfNull(scriptableObjectClass);
        return scriptableObjectClass as IJsonFields
            ?? throw new ArgumentException($"{scriptableObjectClass.GetType().Name} has no saved fields.", nameof(scriptableObjectClass));
    }

    private static bool TryApply(IJsonFields target, string path, out byte[] bytes, out string problem)
    {
        bytes = [];
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MAX_FILE_SIZE)
                throw new InvalidDataException($"the file is {length} bytes long, too large for a save file");
            bytes = File.ReadAllBytes(path);
            Decode(target, bytes);
            problem = string.Empty;
            return true;
        }
        catch (Exception error) when (error is InvalidDataException or JsonException or DecoderFallbackException or IOException or UnauthorizedAccessException)
        {
            problem = $"'{path}' is not a readable save file: {error.Message}";
            return false;
        }
    }

    private static void RecoverFromBackup(IJsonFields target, string dataFullPath)
    {
        var corrupt = CorruptPath(dataFullPath);
        try
        {
            // Moved aside, the broken file no longer counts as a save, so a fresh record is seeded instead of
            // the player being left with nothing for good.
            File.Move(dataFullPath, corrupt, overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move the unreadable save file '{dataFullPath}' aside: {error.Message}");
            return;
        }

        var backup = BackupPath(dataFullPath);
        if (!File.Exists(backup))
        {
            Log.Warning($"Moved the unreadable save file to '{corrupt}'; there is no backup, so a new record will be started.");
            return;
        }
        if (!TryApply(target, backup, out var bytes, out var problem))
        {
            Log.Warning($"Moved the unreadable save file to '{corrupt}'; the backup cannot be used either ({problem}), so a new record will be started.");
            return;
        }
        try
        {
            AtomicFile.Write(dataFullPath, bytes);
            Log.Warning($"Moved the unreadable save file to '{corrupt}' and restored '{dataFullPath}' from '{backup}'.");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not restore '{dataFullPath}' from '{backup}': {error.Message}");
        }
    }
}
