using System.Buffers;
using System.Text;
using System.Text.Json;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Storage;

namespace TopCover.Economy;

/// <summary>
/// Reads and writes the save file of a self-persisting asset: its serialized fields as compact JSON, wrapped
/// in a binary envelope. Writes are atomic and keep the previous good file as a backup beside it.
/// </summary>
public static class ScriptableObjectSaveSystem
{
    /// <summary>Far above any real save file; a larger file is not read into memory.</summary>
    public const int MAX_FILE_SIZE = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Where the previous good file is kept.</summary>
    public static string BackupPath(string dataFullPath) => dataFullPath + ".bak";

    /// <summary>Where the newest damaged file is kept, so it no longer counts as a save.</summary>
    public static string CorruptPath(string dataFullPath) => dataFullPath + ".corrupt";

    /// <summary>
    /// Applies the file at <paramref name="dataFullPath"/> onto <paramref name="scriptableObjectClass"/>. A missing
    /// file with no backup is silent. A self-persisting asset gets the checked load: a file that cannot be read
    /// is left alone, a damaged or missing file gives way to a good backup, and without one a damaged file is
    /// loaded as far as it goes and mended from a new player's values.
    /// </summary>
    public static void LoadData(object scriptableObjectClass, string dataFullPath)
    {
        var target = AsFields(scriptableObjectClass);
        if (target is ScriptableObjectWithSave asset)
        {
            asset.LoadFrom(dataFullPath);
            return;
        }
        if (!File.Exists(dataFullPath))
            return;
        try
        {
            Decode(target, File.ReadAllBytes(dataFullPath));
        }
        catch (Exception error) when (error is InvalidDataException or JsonException or DecoderFallbackException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Error doing LoadData: '{dataFullPath}' is not a readable save file: {error.Message}");
        }
    }

    /// <summary>
    /// Writes <paramref name="scriptableObjectClass"/>'s serialized fields to <paramref name="dataFullPath"/>,
    /// replacing the old file atomically and keeping it as the backup when it was good. A self-persisting asset
    /// reports a failure to the log and the screen; anything else has it thrown.
    /// </summary>
    public static void SaveData(object scriptableObjectClass, string dataFullPath)
    {
        var target = AsFields(scriptableObjectClass);
        if (target is ScriptableObjectWithSave asset)
        {
            asset.SaveTo(dataFullPath);
            return;
        }
        AtomicFile.Write(dataFullPath, Encode(target), BackupPath(dataFullPath));
    }

    /// <summary>Deletes the file and its backup if they exist, so an old backup cannot come back later.</summary>
    public static void DeleteData(string dataFullPath) => DeleteFiles(World.Current?.Files ?? LocalFileSystem.Instance, dataFullPath);

    internal static void DeleteFiles(IFileSystem files, string dataFullPath)
    {
        files.Delete(dataFullPath);
        files.Delete(BackupPath(dataFullPath));
    }

    /// <summary>The complete file content for <paramref name="fields"/>.</summary>
    internal static byte[] Encode(IJsonFields fields) => SaveFileEnvelope.Wrap(Json(fields));

    /// <summary>Decodes a whole file and applies it; throws <see cref="InvalidDataException"/> or <see cref="JsonException"/> when it is not a save file.</summary>
    internal static void Decode(IJsonFields fields, ReadOnlySpan<byte> file)
    {
        var text = StrictUtf8.GetString(SaveFileEnvelope.Unwrap(file));
        using var document = JsonDocument.Parse(text);
        fields.ApplyJson(document.RootElement);
    }

    /// <summary>
    /// Decodes a whole file onto <paramref name="fields"/> and returns, one line each, the members the format
    /// writes that the file lacks and the members it holds that name no field, at any depth.
    /// </summary>
    internal static List<string> DecodeAndCompare(IJsonFields fields, ReadOnlySpan<byte> file)
    {
        var text = StrictUtf8.GetString(SaveFileEnvelope.Unwrap(file));
        using var document = JsonDocument.Parse(text);
        fields.ApplyJson(document.RootElement);
        using var expected = JsonDocument.Parse(Json(fields));
        var problems = new List<string>();
        CompareMembers(expected.RootElement, document.RootElement, string.Empty, problems);
        return problems;
    }

    private static void CompareMembers(JsonElement expected, JsonElement actual, string prefix, List<string> problems)
    {
        foreach (var member in expected.EnumerateObject())
        {
            if (!actual.TryGetProperty(member.Name, out var found))
                problems.Add($"the member \"{prefix}{member.Name}\" is missing");
            else if (member.Value.ValueKind == JsonValueKind.Object && found.ValueKind == JsonValueKind.Object)
                CompareMembers(member.Value, found, prefix + member.Name + ".", problems);
        }
        foreach (var member in actual.EnumerateObject())
        {
            if (!expected.TryGetProperty(member.Name, out _))
                problems.Add($"the member \"{prefix}{member.Name}\" names no field");
        }
    }

    private static byte[] Json(IJsonFields fields)
    {
        var text = new ArrayBufferWriter<byte>(512);
        using (var writer = new Utf8JsonWriter(text, new JsonWriterOptions { Indented = false }))
            fields.WriteJson(writer);
        return text.WrittenSpan.ToArray();
    }

    private static IJsonFields AsFields(object scriptableObjectClass)
    {
        ArgumentNullException.ThrowIfNull(scriptableObjectClass);
        return scriptableObjectClass as IJsonFields
            ?? throw new ArgumentException($"{scriptableObjectClass.GetType().Name} has no saved fields.", nameof(scriptableObjectClass));
    }
}
