namespace TopCover.Platform.Ads;

/// <summary>
/// The ad mediation network as the game sees it: started once with a key, then ad units loaded, queried and
/// shown by id. Every callback arrives on the main thread, from the frame loop, never from inside the call
/// that caused it.
/// </summary>
public interface IAdMediationSdk
{
    /// <summary>The network has started; loads are accepted from now on.</summary>
    event Action<AdSdkConfiguration>? SdkInitialized;

    event Action<string, AdInfo>? InterstitialLoaded;

    event Action<string, AdErrorInfo>? InterstitialLoadFailed;

    event Action<string, AdInfo>? InterstitialDisplayed;

    event Action<string, AdInfo>? InterstitialClicked;

    event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed;

    event Action<string, AdInfo>? InterstitialHidden;

    event Action<string, AdInfo>? RewardedLoaded;

    event Action<string, AdErrorInfo>? RewardedLoadFailed;

    event Action<string, AdInfo>? RewardedDisplayed;

    event Action<string, AdErrorInfo, AdInfo>? RewardedDisplayFailed;

    event Action<string, AdInfo>? RewardedClicked;

    event Action<string, AdInfo>? RewardedHidden;

    /// <summary>The player watched a rewarded ad far enough to earn its reward.</summary>
    event Action<string, AdReward, AdInfo>? RewardedReceivedReward;

    bool IsInitialized { get; }

    void SetTestDeviceAdvertisingIdentifiers(IReadOnlyList<string> advertisingIdentifiers);

    void SetSdkKey(string sdkKey);

    /// <summary>Starts the network; <see cref="SdkInitialized"/> follows on a later frame.</summary>
    void InitializeSdk();

    void ShowMediationDebugger();

    void LoadInterstitial(string adUnitId);

    /// <summary>Whether the unit holds a loaded interstitial. May throw when the network is in a bad state.</summary>
    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null);

    void LoadRewardedAd(string adUnitId);

    /// <summary>Whether the unit holds a loaded rewarded ad. May throw when the network is in a bad state.</summary>
    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);
}
