using System.Text.Json;

namespace TopCover.Economy;

/// <summary>
/// An object whose serialized fields are written to and read from JSON by hand, so the member order is fixed
/// by the code rather than by a serializer.
/// </summary>
public interface IJsonFields
{
    /// <summary>Writes the serialized fields as one JSON object, in declaration order.</summary>
    void WriteJson(Utf8JsonWriter writer);

    /// <summary>
    /// Overwrites every field named by a member of <paramref name="element"/>. Fields without a member keep their
    /// values; members that name no field are ignored. A malformed member throws
    /// <see cref="InvalidDataException"/> and leaves every field as it was.
    /// </summary>
    void ApplyJson(JsonElement element);
}
