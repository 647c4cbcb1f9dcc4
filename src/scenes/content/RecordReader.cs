using System.Text.Json;
using TopCover.Platform.Content;

namespace TopCover.Scenes.Content;

/// <summary>
/// Reads a stat record from content with the record's own field names. The record writes a blank copy of
/// itself first, which gives the fields it knows, so a misspelt field is an error instead of a silent zero.
/// </summary>
public static class RecordReader
{
    /// <summary>Checks the fields of <paramref name="node"/> against the record's, then lets the record read them.</summary>
    public static void Read(ContentNode node, Action<Utf8JsonWriter> writeBlank, Action<JsonElement> apply)
    {
        using var blank = Blank(writeBlank);
        CheckFields(node, blank.RootElement);
        try
        {
            apply(node.Element);
        }
        catch (InvalidDataException error)
        {
            throw new ContentException(node.File, node.Path, error.Message, error);
        }
    }

    private static JsonDocument Blank(Action<Utf8JsonWriter> writeBlank)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
            writeBlank(writer);
        return JsonDocument.Parse(stream.ToArray());
    }

    private static void CheckFields(ContentNode node, JsonElement known)
    {
        if (!node.IsObject)
            throw node.Error("must be an object");
        var names = new List<string>();
        foreach (var member in known.EnumerateObject())
            names.Add(member.Name);
        node.AllowOnly([.. names]);
        foreach (var member in known.EnumerateObject())
        {
            if (member.Value.ValueKind == JsonValueKind.Object && node.TryChild(member.Name, out var child))
                CheckFields(child, member.Value);
        }
    }
}
