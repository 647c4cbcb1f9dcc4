/*
 * Checks how AdSettings reads its JSON file, reports faults in it and hands the values to an
 * ApplovinAdsController. Most tests start from the Valid text, change one piece by exact string
 * replacement and write the result to a TempFile, which deletes itself. Loaded settings reach the
 * controller through ApplyTo, passed as the set-up callback of AddComponent.
 */
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Services;
using TopCover.Tests.Support;

namespace TopCover.Tests.Services.Ads;

public sealed class AdSettingsTests
{
    /// <summary>
    /// The comment and the trailing comma are not strict JSON, so every test that loads this text
    /// also relies on Load accepting them. The replacements below match it letter for letter: if a
    /// find string no longer occurs, Replace returns the text unchanged and the case tests nothing
    /// new.
    /// </summary>
    private const string Valid = """
        {
          // per-build values
          "appLovinSDKkey": "the-key-81f0",
          "androidInterstitialId": "the-inter-22",
          "androidRewardedVideoId": "the-reward-33",
          "iosBannerId": "the-ios-banner",
        }
        """;

    [Fact]
    public void The_shipped_settings_give_the_controller_a_key_and_both_unit_ids()
    {
        using var t = new TestWorld().WithEmptyScene();
        var settings = AdSettings.FromContent(ContentLibrary.DefaultRoot);
        var controller = new SceneObject("Ads").AddComponent<ApplovinAdsController>(settings.ApplyTo);

        Assert.NotEmpty(controller.appLovinSDKkey);
        Assert.NotEmpty(controller.androidInterstitialId);
        Assert.NotEmpty(controller.androidRewardedVideoId);
        // One id copied into both fields would pass the checks above, so the two are also compared
        // with each other.
        Assert.NotEqual(controller.androidInterstitialId, controller.androidRewardedVideoId);
    }

    [Fact]
    public void Optional_ids_may_be_left_out_and_the_values_never_show_in_its_text()
    {
        using var file = new TempFile(Valid);

        var settings = AdSettings.Load(file.Path);

        Assert.Equal(("the-key-81f0", "the-inter-22", "the-reward-33"), (settings.appLovinSDKkey, settings.androidInterstitialId, settings.androidRewardedVideoId));
        // The Android banner id is not in the text and must come out as an empty string, not null.
        Assert.Equal(("the-ios-banner", ""), (settings.iosBannerId, settings.androidBannerId));
        Assert.DoesNotContain("the-key", settings.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_least_time_between_interstitials_reaches_the_controller_and_a_file_without_it_keeps_the_controllers_own()
    {
        // The timer takes the banner line's place, which also shows that the banner id can be left
        // out.
        using var timed = new TempFile(Valid.Replace("\"iosBannerId\": \"the-ios-banner\",", "\"interstitialTimer\": 240,", StringComparison.Ordinal));
        using var untimed = new TempFile(Valid);
        using var t = new TestWorld().WithEmptyScene();

        var paced = new SceneObject("Ads").AddComponent<ApplovinAdsController>(AdSettings.Load(timed.Path).ApplyTo);
        var unpaced = new SceneObject("Other Ads").AddComponent<ApplovinAdsController>(AdSettings.Load(untimed.Path).ApplyTo);

        Assert.Equal(240f, paced.interstitialTimer);
        // The expected value comes from a fresh controller, so a changed default needs no change
        // here.
        Assert.Equal(new ApplovinAdsController().interstitialTimer, unpaced.interstitialTimer);
    }

    /// <summary>
    /// The rows cover a missing key, a number for a string, a blank string, an array for a string,
    /// a syntax error, a negative time and a time given as text. A syntax error belongs to no
    /// field, so its place is reported as text beginning with "line ".
    /// </summary>
    [Theory]
    [InlineData("\"appLovinSDKkey\": \"the-key-81f0\",", "", "appLovinSDKkey")]
    [InlineData("\"the-inter-22\"", "22", "androidInterstitialId")]
    [InlineData("\"the-reward-33\"", "\"  \"", "androidRewardedVideoId")]
    [InlineData("\"iosBannerId\": \"the-ios-banner\",", "\"iosBannerId\": [],", "iosBannerId")]
    [InlineData("\"the-inter-22\",", "\"the-inter-22\" oops", "line ")]
    [InlineData("\"iosBannerId\": \"the-ios-banner\",", "\"interstitialTimer\": -5,", "interstitialTimer")]
    [InlineData("\"iosBannerId\": \"the-ios-banner\",", "\"interstitialTimer\": \"3 min\",", "interstitialTimer")]
    public void A_broken_file_names_the_file_and_the_field_without_quoting_the_key(string find, string replace, string field)
    {
        using var file = new TempFile(Valid.Replace(find, replace, StringComparison.Ordinal));

        var error = Assert.Throws<ContentException>(() => AdSettings.Load(file.Path));

        Assert.Equal(file.Path, error.File);
        Assert.StartsWith(field, error.Field, StringComparison.Ordinal);
        // The message may end up in a log, so it must name the fault without repeating the key.
        Assert.DoesNotContain("the-key-81f0", error.Message, StringComparison.Ordinal);
    }

    private sealed class TempFile : IDisposable
    {
        public TempFile(string text)
        {
            // The GUID keeps tests that run at the same time from sharing a file. System.IO.Path
            // is written in full because the Path property hides the class name in here.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "top-cover-tests", "ads-" + Guid.NewGuid().ToString("N") + ".json");
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.WriteAllText(Path, text);
        }

        public string Path { get; }

        public void Dispose() => File.Delete(Path);
    }
}
