namespace TopCover.Platform.Ads;

/// <summary>Timings of the local ad network stand-in, all in seconds of real time.</summary>
public sealed class LocalAdNetworkOptions
{
    /// <summary>From <see cref="IAdMediationSdk.InitializeSdk"/> to the started callback.</summary>
    public float InitializationDelay { get; init; } = 0.5f;

    /// <summary>From a load request to its loaded (or load failed) callback.</summary>
    public float LoadDelay { get; init; } = 1f;

    /// <summary>How long an interstitial plays before its close button appears.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>How long a rewarded ad must be watched to earn its reward; it may be closed earlier, unpaid.</summary>
    public float RewardedSeconds { get; init; } = 15f;

    /// <summary>Close an ad by itself once its countdown ends, for runs that nobody watches.</summary>
    public bool AutoClose { get; init; }
}
