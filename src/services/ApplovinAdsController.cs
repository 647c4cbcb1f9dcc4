using TopCover.Platform.Core;

namespace TopCover.Services;

/// <summary>
/// The advertisement controller. Its enumerations name the ad moments that analytics reports; showing and
/// loading ads joins them with the ad network stand-in.
/// </summary>
public class ApplovinAdsController : Component
{
    public enum EventType
    {
        VideoAdsAvailable = 0,
        VideoAdsStarted = 1,
    }

    public enum AdType
    {
        Interstitial = 0,
        Rewarded = 1,
    }

    public enum Placement
    {
        EndLevel = 0,
        UpgradeButton = 1,
    }

    public enum Result
    {
        Success = 0,
        NotAvailable = 1,
        Start = 2,
        Canceled = 3,
    }
}
