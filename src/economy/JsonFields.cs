using System.Text.Json;

namespace TopCover.Economy;

/// <summary>
/// Reads and writes the members of stat records. A member of the wrong kind is an error rather than a silent
/// zero, so a damaged record is rejected as a whole instead of half-applied.
/// </summary>
internal static class JsonFields
{
    public static void RequireObject(JsonElement element, string what)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{what} must be a JSON object, not {Kind(element)}");
    }

    public static int ReadInt(JsonProperty member)
    {
        var value = member.Value;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var result))
            return result;
        throw new InvalidDataException($"\"{member.Name}\" must be a 32-bit integer, not {Kind(value)}");
    }

    public static float ReadFloat(JsonProperty member)
    {
        var value = member.Value;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var result) && float.IsFinite(result))
            return result;
        throw new InvalidDataException($"\"{member.Name}\" must be a finite 32-bit number, not {Kind(value)}");
    }

    public static bool ReadBool(JsonProperty member) => member.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InvalidDataException($"\"{member.Name}\" must be true or false, not {Kind(member.Value)}"),
    };

    /// <summary>Writes a float in the shortest form that reads back to the same 32-bit value.</summary>
    public static void WriteFloat(Utf8JsonWriter writer, string name, float value)
    {
        // JSON has no NaN or infinity; refusing here keeps a bad value from replacing a good file.
        if (!float.IsFinite(value))
            throw new InvalidDataException($"\"{name}\" is {value}, which JSON cannot hold");
        writer.WriteNumber(name, value);
    }

    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => "the number " + Shorten(value.GetRawText()),
        JsonValueKind.String => "a string",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Shorten(string text) => text.Length <= 32 ? text : text[..32] + "...";
}
