using System.Text.Json;
using TopCover.Platform.Content;

namespace TopCover.Services;

/// <summary>
/// The ad network's SDK key and ad unit ids of a build, read from "ads.json" in the content folder, with the
/// designers' least time between two interstitials. The key and ids are per-build secrets of a kind: no message of
/// the game, this class's included, ever shows their values.
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public string appLovinSDKkey { get; private init; } = string.Empty;

    public string androidBannerId { get; private init; } = string.Empty;

    public string androidInterstitialId { get; private init; } = string.Empty;

    public string androidRewardedVideoId { get; private init; } = string.Empty;

    public string iosBannerId { get; private init; } = string.Empty;

    public string iosInterstitialId { get; private init; } = string.Empty;

    public string iosRewardedVideoId { get; private init; } = string.Empty;

    /// <summary>Least seconds of game time between two interstitials; null where the file leaves the controller's own.</summary>
    public float? interstitialTimer { get; private init; }

    /// <summary>Reads the settings shipped in the content folder <paramref name="contentRoot"/>.</summary>
    public static AdSettings FromContent(string contentRoot) => Load(Path.Combine(contentRoot, FileName));

    /// <summary>
    /// Reads <paramref name="file"/>. The key and the two ids the game uses are required; the banner and iOS
    /// ids may be left out. A problem throws <see cref="ContentException"/> naming the file and the field.
    /// </summary>
    public static AdSettings Load(string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(ContentFile.ReadJson(file), ReadOptions);
        }
        catch (JsonException error)
        {
            throw new ContentException(file, $"line {error.LineNumber + 1}, position {error.BytePositionInLine + 1}", "is not valid JSON.", error);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException(file, "(file)", "must be an object of the SDK key and the ad unit ids.");
            return new AdSettings
            {
                appLovinSDKkey = Read(file, root, nameof(appLovinSDKkey), required: true),
                androidBannerId = Read(file, root, nameof(androidBannerId), required: false),
                androidInterstitialId = Read(file, root, nameof(androidInterstitialId), required: true),
                androidRewardedVideoId = Read(file, root, nameof(androidRewardedVideoId), required: true),
                iosBannerId = Read(file, root, nameof(iosBannerId), required: false),
                iosInterstitialId = Read(file, root, nameof(iosInterstitialId), required: false),
                iosRewardedVideoId = Read(file, root, nameof(iosRewardedVideoId), required: false),
                interstitialTimer = ReadSeconds(file, root, nameof(interstitialTimer)),
            };
        }
    }

    /// <summary>Gives the controller the key and the ids, as the editor would.</summary>
    public void ApplyTo(ApplovinAdsController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller.appLovinSDKkey = appLovinSDKkey;
        controller.androidBannerId = androidBannerId;
        controller.androidInterstitialId = androidInterstitialId;
        controller.androidRewardedVideoId = androidRewardedVideoId;
        controller.iosBannerId = iosBannerId;
        controller.iosInterstitialId = iosInterstitialId;
        controller.iosRewardedVideoId = iosRewardedVideoId;
        if (interstitialTimer is { } seconds)
            controller.interstitialTimer = seconds;
    }

    public override string ToString() => "ad settings (key and unit ids withheld)";

    private static float? ReadSeconds(string file, JsonElement root, string field)
    {
        if (!root.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var seconds) || !float.IsFinite(seconds) || seconds < 0f)
            throw new ContentException(file, field, "must be a number of seconds, 0 or more.");
        return seconds;
    }

    private static string Read(string file, JsonElement root, string field, bool required)
    {
        if (!root.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            if (required)
                throw new ContentException(file, field, "is missing; it must be a non-empty text.");
            return string.Empty;
        }
        if (value.ValueKind != JsonValueKind.String)
            throw new ContentException(file, field, "must be a text.");
        var text = value.GetString()!;
        if (required && text.Trim().Length == 0)
            throw new ContentException(file, field, "is empty; it must be a non-empty text.");
        return text;
    }
}
