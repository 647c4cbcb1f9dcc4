using TopCover.Economy;
using TopCover.Platform.Core;

namespace TopCover.Services;

/// <summary>Tells the analytics SDK whether this run is a new install: no save file and never started before.</summary>
public class AppMetricaNewUserCheck : Component
{
    public const string FirstTimeKey = "FirstTime";

    public AnalyticsStartup? appMetrica;
    public SaveData? saveData;

    protected override void OnCreated()
    {
        var preferences = World.Preferences;
        var hasSave = saveData != null && saveData.HasSavedData();
        var newInstall = !hasSave && preferences.GetInt(FirstTimeKey, 1) == 1;
        if (appMetrica != null)
            appMetrica.firstActivationAsUpdate = !newInstall;
        if (newInstall)
            preferences.SetInt(FirstTimeKey, 0);
    }
}
