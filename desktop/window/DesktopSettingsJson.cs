using System.Text.Json.Serialization;

namespace TopCover.Desktop.Window;

/// <summary>
/// The settings file's JSON, made at build time: read and written at every launch, the reflection-based
/// serializer spent about 90 ms of the start working out the type.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(DesktopSettings))]
internal sealed partial class DesktopSettingsJson : JsonSerializerContext;
