using System.Collections;
using TopCover.Flow;
using TopCover.Platform.Ads;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Network;
using TopCover.Platform.Time;

namespace TopCover.Services;

/// <summary>
/// The game's one gateway to the ad network. It starts the network, keeps one interstitial and one rewarded
/// video loaded (retrying failed loads after 2, 4, ... 64 seconds), shows an interstitial between levels no
/// more often than <see cref="interstitialTimer"/>, shows a rewarded video on request and announces its
/// reward through <see cref="OnRewardedVideoComplete"/>, and reports every ad moment to analytics. The first
/// controller lives for the whole run; later ones remove themselves.
/// </summary>
/// <remarks>
/// NOTE: the network's callbacks arrive on the main thread from the frame loop, so nothing here is locked.
/// The key and the unit ids are never written to the log.
/// </remarks>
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

    /// <summary>Seconds between readiness checks while a show routine waits.</summary>
    public const float ShowRetryInterval = 0.5f;

    /// <summary>A rewarded video not ready after this many seconds of waiting is given up.</summary>
    public const float RewardedWaitLimit = 10f;

    /// <summary>The back-off delay stops growing at 2 to this power seconds.</summary>
    public const int MaxRetryExponent = 6;

    public static ApplovinAdsController? instance;

    /// <summary>Raised when the player has earned a reward. Callers replace its handlers before each show.</summary>
    public static Action? OnRewardedVideoComplete;

    public string appLovinSDKkey = string.Empty;
    public bool useInterstitial = true;
    public bool useRewardedVideos = true;
    public bool useDebugger;

    /// <summary>Least seconds of game time between two interstitials, and between an earned reward and the next interstitial.</summary>
    public float interstitialTimer = 30f;

    public string androidBannerId = string.Empty;
    public string androidInterstitialId = string.Empty;
    public string androidRewardedVideoId = string.Empty;
    public string iosBannerId = string.Empty;
    public string iosInterstitialId = string.Empty;
    public string iosRewardedVideoId = string.Empty;

    private bool sdkInitialized;
    private AdSlot interstitial;
    private AdSlot rewarded;
    private bool isShowingAd;
    private float interstitialTimerCount;
    private bool playerClickedTheAd;

    private IAdMediationSdk? sdk;
    private bool isDuplicate;
    private bool initHandlerRegistered;
    private bool interstitialHandlersRegistered;
    private bool rewardedHandlersRegistered;

    public ApplovinAdsController() => (interstitial, rewarded) = MakeSlots();

    public bool SdkInitialized => sdkInitialized;

    /// <summary>Failed interstitial loads since the last successful one.</summary>
    public int InterstitialAdsRetryAttempt => interstitial.RetryAttempt;

    /// <summary>Failed rewarded loads since the last successful one.</summary>
    public int RewardedAdsRetryAttempt => rewarded.RetryAttempt;

    /// <summary>A show routine is waiting for its ad; further show requests are ignored meanwhile.</summary>
    public bool IsShowingAd => isShowingAd;

    /// <summary>Seconds of game time since the last interstitial was displayed or the last reward was earned.</summary>
    public float InterstitialTimerCount => interstitialTimerCount;

    public bool PlayerClickedTheAd => playerClickedTheAd;

    /// <summary>The world's ad network; without one registered, the local stand-in is installed.</summary>
    private IAdMediationSdk Sdk => sdk ??= World.FindService<IAdMediationSdk>() ?? LocalAdNetwork.Install(World);

    public void LoadInterstitial() => Sdk.LoadInterstitial(androidInterstitialId);

    /// <summary>False within <see cref="interstitialTimer"/> of the last interstitial or reward; else the network's readiness.</summary>
    public bool IsInterstitialReady()
    {
        if (interstitialTimerCount < interstitialTimer)
            return false;
        return interstitial.IsReady(androidInterstitialId);
    }

    public void ShowInterstitial()
    {
        if (isShowingAd)
            return;
        StartRoutine(ShowInterstitialRoutine(androidInterstitialId));
    }

    public void LoadRewardedAd() => Sdk.LoadRewardedAd(androidRewardedVideoId);

    public bool IsRewardedVideoReady() => rewarded.IsReady(androidRewardedVideoId);

    public void ShowRewardedAd()
    {
        if (isShowingAd)
            return;
        StartRoutine(ShowRewardedRoutine(androidRewardedVideoId));
    }

    protected override void OnCreated()
    {
        // A copy of a controller starts with its original's slots; it must count its own failed loads.
        (interstitial, rewarded) = MakeSlots();
        if (instance == null)
        {
            instance = this;
            SceneObject.KeepAcrossLoads();
            return;
        }
        if (!ReferenceEquals(instance, this))
        {
            // A later scene's copy: the first controller already serves the run.
            isDuplicate = true;
            SceneObject.Destroy(SceneObject);
            return;
        }
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnStart()
    {
        if (isDuplicate)
            return;
        StartSdk();
        if (GameLevelsController.IsTutorialLevel(CurrentRealLevel()))
            interstitialTimerCount = interstitialTimer;
    }

    protected override void OnUpdate()
    {
        if (isDuplicate)
            return;
        interstitialTimerCount += Time.DeltaTime;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
        UnregisterHandlers();
    }

    /// <summary>Clears the show lock: every callback but a click does, so a waiting routine no longer blocks a new one.</summary>
    internal void ClearShowingAd() => isShowingAd = false;

    internal void MarkAdClicked() => playerClickedTheAd = true;

    private (AdSlot Interstitial, AdSlot Rewarded) MakeSlots() =>
        (new AdSlot(this, AdType.Interstitial, Placement.EndLevel, nameof(LoadInterstitial), LoadInterstitial, nameof(IsInterstitialReady),
            id => Sdk.IsInterstitialReady(id), displayed: () => interstitialTimerCount = 0f),
        new AdSlot(this, AdType.Rewarded, Placement.UpgradeButton, nameof(LoadRewardedAd), LoadRewardedAd, nameof(IsRewardedVideoReady),
            id => Sdk.IsRewardedAdReady(id), finished: EarnReward));

    private void EarnReward()
    {
        OnRewardedVideoComplete?.Invoke();
        interstitialTimerCount = 0f;
    }

    private void StartSdk()
    {
        var network = Sdk;
        network.SetTestDeviceAdvertisingIdentifiers([string.Empty]);
        network.SdkInitialized += OnSdkInitializedEvent;
        initHandlerRegistered = true;
        network.SetSdkKey(appLovinSDKkey);
        network.InitializeSdk();
    }

    private void OnSdkInitializedEvent(AdSdkConfiguration configuration)
    {
        sdkInitialized = true;
        if (useInterstitial)
            InitializeInterstitialAds();
        if (useRewardedVideos)
            InitializeRewardedAds();
        if (useDebugger)
            Sdk.ShowMediationDebugger();
    }

    private void InitializeInterstitialAds()
    {
        var network = Sdk;
        network.InterstitialLoaded += OnInterstitialLoadedEvent;
        network.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
        network.InterstitialDisplayed += OnInterstitialDisplayedEvent;
        network.InterstitialClicked += OnInterstitialClickedEvent;
        network.InterstitialDisplayFailed += OnInterstitialDisplayFailedEvent;
        network.InterstitialHidden += OnInterstitialHiddenEvent;
        interstitialHandlersRegistered = true;
        LoadInterstitial();
    }

    private void InitializeRewardedAds()
    {
        var network = Sdk;
        network.RewardedLoaded += OnRewardedAdLoadedEvent;
        network.RewardedLoadFailed += OnRewardedAdLoadFailedEvent;
        network.RewardedDisplayed += OnRewardedAdDisplayedEvent;
        network.RewardedDisplayFailed += OnRewardedAdDisplayFailedEvent;
        network.RewardedClicked += OnRewardedAdClickedEvent;
        network.RewardedReceivedReward += OnRewardedAdReceivedRewardEvent;
        rewardedHandlersRegistered = true;
        LoadRewardedAd();
    }

    // The network outlives this component within the world; a destroyed controller must not be called back.
    private void UnregisterHandlers()
    {
        if (sdk == null)
            return;
        if (initHandlerRegistered)
            sdk.SdkInitialized -= OnSdkInitializedEvent;
        if (interstitialHandlersRegistered)
        {
            sdk.InterstitialLoaded -= OnInterstitialLoadedEvent;
            sdk.InterstitialLoadFailed -= OnInterstitialLoadFailedEvent;
            sdk.InterstitialDisplayed -= OnInterstitialDisplayedEvent;
            sdk.InterstitialClicked -= OnInterstitialClickedEvent;
            sdk.InterstitialDisplayFailed -= OnInterstitialDisplayFailedEvent;
            sdk.InterstitialHidden -= OnInterstitialHiddenEvent;
        }
        if (rewardedHandlersRegistered)
        {
            sdk.RewardedLoaded -= OnRewardedAdLoadedEvent;
            sdk.RewardedLoadFailed -= OnRewardedAdLoadFailedEvent;
            sdk.RewardedDisplayed -= OnRewardedAdDisplayedEvent;
            sdk.RewardedDisplayFailed -= OnRewardedAdDisplayFailedEvent;
            sdk.RewardedClicked -= OnRewardedAdClickedEvent;
            sdk.RewardedReceivedReward -= OnRewardedAdReceivedRewardEvent;
        }
        initHandlerRegistered = interstitialHandlersRegistered = rewardedHandlersRegistered = false;
    }

    private IEnumerator ShowInterstitialRoutine(string adUnitId)
    {
        isShowingAd = true;
        while (!sdkInitialized)
            yield return new WaitSeconds(ShowRetryInterval);
        if (!interstitial.IsReady(adUnitId))
            Sdk.LoadInterstitial(adUnitId);
        while (!interstitial.IsReady(adUnitId))
            yield return null;
        playerClickedTheAd = false;
        Sdk.ShowInterstitial(adUnitId);
        isShowingAd = false;
        yield return null;
    }

    private IEnumerator ShowRewardedRoutine(string adUnitId)
    {
        isShowingAd = true;
        if (!rewarded.IsReady(adUnitId))
            Sdk.LoadRewardedAd(adUnitId);
        var waited = 0f;
        while (true)
        {
            if (rewarded.IsReady(adUnitId))
            {
                playerClickedTheAd = false;
                Sdk.ShowRewardedAd(adUnitId);
                isShowingAd = false;
                yield break;
            }
            yield return new WaitSeconds(ShowRetryInterval);
            waited += ShowRetryInterval;
            if (waited > RewardedWaitLimit)
            {
                // Given up silently: no reward, no callback, no report.
                isShowingAd = false;
                yield break;
            }
        }
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo) => interstitial.OnLoaded();

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo) => interstitial.OnLoadFailed();

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo) => interstitial.OnDisplayed();

    private void OnInterstitialDisplayFailedEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo) => interstitial.OnDisplayFailed();

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo) => interstitial.OnClicked();

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo) => interstitial.OnFinished();

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => rewarded.OnLoaded();

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo) => rewarded.OnLoadFailed();

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) => rewarded.OnDisplayed();

    private void OnRewardedAdDisplayFailedEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo) => rewarded.OnDisplayFailed();

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => rewarded.OnClicked();

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo) => rewarded.OnFinished();

    internal void AppMetricaEvent(EventType eventName, Placement placement, AdType ad_type, Result result) =>
        AnalyticsEvents.Send(World.Analytics, AnalyticsEvents.EventName(eventName),
            AnalyticsEvents.AdParameters(placement, ad_type, result, NetworkService.IsConnected(World)));

    internal void AppMetricaWatchedEvent(Placement placement, AdType ad_type)
    {
        var levels = SingletonMonobehaviour<GameLevelsController>.Instance;
        if (levels == null)
        {
            // The level block cannot be built between scenes; a payload without it would mislead the reports.
            Log.Warning("Ad watched while no level is loaded; video_ads_watch not sent.");
            return;
        }
        AnalyticsEvents.Send(World.Analytics, AnalyticsEvents.VideoAdsWatch,
            AnalyticsEvents.AdWatchedParameters(placement, ad_type, playerClickedTheAd, NetworkService.IsConnected(World), levels));
    }

    // Read from the level controller of the scene; a scene without one falls back to the stored value it would read.
    private int CurrentRealLevel()
    {
        var levels = SingletonMonobehaviour<GameLevelsController>.Instance;
        return levels != null
            ? levels.RealLevel
            : World.Preferences.GetInt(GameLevelsController.PLAYERPREFS_REAL_LEVEL_INDEX, 1);
    }
}
