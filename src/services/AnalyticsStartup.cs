using TopCover.Platform.Core;

namespace TopCover.Services;

/// <summary>
/// Starts the analytics SDK before the first frame, after every component of the scene has been created, so
/// the new-install check has made its setting by then.
/// </summary>
public class AnalyticsStartup : Component
{
    /// <summary>When true, the SDK's first activation on this device counts as an update of an existing install.</summary>
    public bool firstActivationAsUpdate;

    public bool IsActivated { get; private set; }

    protected override void OnStart()
    {
        if (IsActivated)
            return;
        IsActivated = true;
        World.Analytics.Activate(firstActivationAsUpdate);
    }
}
