/*
 * Checks whether the first analytics activation is reported as an update or a new install. Each
 * case prepares the stored preference and the save, loads a scene holding the check and the
 * analytics startup, and steps one frame. The result is read from the recorded activation and the
 * preferences.
 */
using TopCover.Economy;
using TopCover.Platform.Assets;
using TopCover.Platform.Core;
using TopCover.Services;
using TopCover.Tests.Support;

namespace TopCover.Tests.Services;

public sealed class AppMetricaNewUserCheckTests
{
    /// <summary>
    /// Only the first case, with neither a save nor a stored value, is a new install, and it stores
    /// 0. In the second that 0 already marks an earlier start. A save alone means an update and
    /// leaves the preference as it was, even when missing.
    /// </summary>
    [Theory]
    [InlineData(false, null, false, 0)]
    [InlineData(false, 0, true, 0)]
    [InlineData(true, null, true, null)]
    [InlineData(true, 1, true, 1)]
    public void A_new_install_is_one_without_a_save_that_never_started_before(bool hasSave, int? storedFirstTime, bool reportedAsUpdate, int? firstTimeAfter)
    {
        using var test = new TestWorld();
        if (storedFirstTime is { } stored)
            test.Preferences.SetInt(AppMetricaNewUserCheck.FirstTimeKey, stored);
        var saveData = DataAsset.Create<SaveData>("SaveData", test.World);
        if (hasSave)
            saveData.SaveData();
        test.World.Scenes.Register(0, "Start", _ =>
        {
            // The check is made first, so its call-back runs before the SDK starts.
            var check = new SceneObject("New User Check").AddComponent<AppMetricaNewUserCheck>(check => check.saveData = saveData);
            check.appMetrica = new SceneObject("Analytics").AddComponent<AnalyticsStartup>();
        });
        test.World.Scenes.Load(0);
        test.Step();

        Assert.Equal(1, test.Analytics.Activations);
        Assert.Equal(reportedAsUpdate, test.Analytics.FirstActivationAsUpdate);
        // HasKey is asked first so that a missing key compares as null and is not mistaken for a
        // stored 0.
        Assert.Equal(firstTimeAfter, test.Preferences.HasKey(AppMetricaNewUserCheck.FirstTimeKey) ? test.Preferences.GetInt(AppMetricaNewUserCheck.FirstTimeKey) : null);
    }
}
