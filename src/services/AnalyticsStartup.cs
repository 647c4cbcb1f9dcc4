using TopCover.Platform.Core;

namespace TopCover.Services;

/// <summary>
/// Starts the analytics SDK as soon as it is created, so the level start reported while the scene comes up
/// already goes to a started SDK. The new-install check has to be created before it to make its setting in
/// time: on the same object ahead of it, or on an object made earlier.
/// </summary>
public class AnalyticsStartup : Component
{
    /// <summary>When true, the SDK's first activation on this device counts as an update of an existing install.</summary>
    public bool firstActivationAsUpdate;

    public bool IsActivated { get; private set; }

    protected override void OnCreated()
    {
        if (IsActivated)
            return;
        IsActivated = true;
        World.Analytics.Activate(firstActivationAsUpdate);
    }
}
