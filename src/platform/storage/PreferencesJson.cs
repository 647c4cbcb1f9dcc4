using System.Text.Json.Serialization;

namespace TopCover.Platform.Storage;

/// <summary>
/// The preferences file's JSON, made at build time: every launch over an existing data folder reads it, and the
/// reflection-based serializer spent tens of milliseconds of the start working out the types.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSerializable(typeof(SortedDictionary<string, int>))]
internal sealed partial class PreferencesJson : JsonSerializerContext;
