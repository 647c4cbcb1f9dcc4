using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Time;

namespace TopCover.Platform.Ads;

/// <summary>
/// The ad network of the desktop game, which has none: it starts, loads any unit after a short delay, and
/// "shows" an ad as an <see cref="Overlay"/> that the host draws. Loads can be made to fail, to exercise the
/// game's retries. All delays run on real time, as a real network does not slow down with the game's slow
/// motion. Callbacks are delivered from the frame loop, before the every-frame calls, on the main thread.
/// </summary>
/// <remarks>
/// NOTE: the SDK key and the unit ids are never written to the log; they are settings of the build.
/// </remarks>
public sealed class LocalAdNetwork : IAdMediationSdk, IFrameSystem
{
    private const double TimeTolerance = 1e-6;

    // A countdown is a float stepped down by frame times; this absorbs their rounding.
    private const float CountdownTolerance = 1e-4f;
    private static readonly AdInfo StandInInfo = new("LocalStandIn", 0d);
    private static readonly AdErrorInfo NoFill = new(204, "No fill from the local stand-in.");
    private static readonly AdErrorInfo NotReady = new(-24, "No loaded ad for this unit.");
    private static readonly AdErrorInfo AlreadyShowing = new(-23, "Another ad is on screen.");
    private static readonly AdErrorInfo DisplayRefused = new(-5201, "The local stand-in is set to fail displays.");
    private static readonly AdReward StandInReward = new("Upgrade", 1);
    private static readonly AdSdkConfiguration StandInConfiguration = new("ZZ", IsTestMode: true);

    private readonly GameTime time;
    private readonly LocalAdNetworkOptions options;
    private readonly Dictionary<string, UnitState> units = new(StringComparer.Ordinal);
    private readonly List<Delivery> deliveries = [];
    private readonly List<AdLoadRequest> loadRequests = [];
    private List<string> testDeviceIds = [];
    private string sdkKey = string.Empty;
    private bool initializing;

    public LocalAdNetwork(GameTime time, LocalAdNetworkOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(time);
        this.time = time;
        this.options = options ?? new LocalAdNetworkOptions();
        AutoClose = this.options.AutoClose;
    }

    public event Action<AdSdkConfiguration>? SdkInitialized;

    public event Action<string, AdInfo>? InterstitialLoaded;

    public event Action<string, AdErrorInfo>? InterstitialLoadFailed;

    public event Action<string, AdInfo>? InterstitialDisplayed;

    public event Action<string, AdInfo>? InterstitialClicked;

    public event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed;

    public event Action<string, AdInfo>? InterstitialHidden;

    public event Action<string, AdInfo>? RewardedLoaded;

    public event Action<string, AdErrorInfo>? RewardedLoadFailed;

    public event Action<string, AdInfo>? RewardedDisplayed;

    public event Action<string, AdErrorInfo, AdInfo>? RewardedDisplayFailed;

    public event Action<string, AdInfo>? RewardedClicked;

    public event Action<string, AdInfo>? RewardedHidden;

    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;

    public FramePhase Phase => FramePhase.BeforeUpdate;

    public bool IsInitialized { get; private set; }

    /// <summary>The ad on screen, if any, for the host to draw.</summary>
    public AdOverlay Overlay { get; } = new();

    /// <summary>Every load that completes from now on fails with "no fill".</summary>
    public bool FailLoads { get; set; }

    /// <summary>Every show request fails to display, and the loaded ad it asked for is spent.</summary>
    public bool FailDisplays { get; set; }

    /// <summary>The readiness queries throw, as a network in a bad state may.</summary>
    public bool FailReadinessQueries { get; set; }

    /// <summary>Close each ad by itself once its countdown has ended.</summary>
    public bool AutoClose { get; set; }

    public bool DebuggerShown { get; private set; }

    /// <summary>The key the game handed over; kept for checks, never logged.</summary>
    public string SdkKey => sdkKey;

    public IReadOnlyList<string> TestDeviceAdvertisingIdentifiers => testDeviceIds;

    /// <summary>Every load request received, accepted or not, in order.</summary>
    public IReadOnlyList<AdLoadRequest> LoadRequests => loadRequests;

    /// <summary>Callbacks waiting for their moment.</summary>
    public int PendingCallbacks => deliveries.Count;

    /// <summary>Registers a stand-in as the world's ad network and steps it with the frame loop.</summary>
    public static LocalAdNetwork Install(World world, LocalAdNetworkOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var network = new LocalAdNetwork(world.Time, options);
        world.SetService<IAdMediationSdk>(network);
        world.SetService(network);
        world.AddSystem(network);
        return network;
    }

    public void SetTestDeviceAdvertisingIdentifiers(IReadOnlyList<string> advertisingIdentifiers)
    {
        ArgumentNullException.ThrowIfNull(advertisingIdentifiers);
        testDeviceIds = [.. advertisingIdentifiers];
    }

    public void SetSdkKey(string sdkKey) => this.sdkKey = sdkKey ?? string.Empty;

    public void InitializeSdk()
    {
        if (IsInitialized || initializing)
            return;
        initializing = true;
        if (sdkKey.Length == 0)
            Log.Warning("Ad stand-in: started without an SDK key.");
        Deliver(options.InitializationDelay, () =>
        {
            initializing = false;
            IsInitialized = true;
            Log.Info("Ad stand-in: network started; it serves local placeholder ads only.");
            SdkInitialized?.Invoke(StandInConfiguration);
        });
    }

    public void ShowMediationDebugger()
    {
        DebuggerShown = true;
        Log.Info("Ad stand-in: the mediation debugger has no networks to show.");
    }

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);

    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        Show(AdFormat.Interstitial, adUnitId);

    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        Show(AdFormat.Rewarded, adUnitId);

    /// <summary>Hears the player's presses on the ad, for a replay; null when nothing records.</summary>
    public Replay.ReplayRecorder? Recorder { get; set; }

    /// <summary>The player pressed the close button. Refused (false) while the ad offers none.</summary>
    public bool CloseAd()
    {
        Recorder?.Ad(Replay.ReplayEventKind.AdClose);
        if (!Overlay.IsShowing || !Overlay.CanClose)
            return false;
        var id = Overlay.AdUnitId;
        var format = Overlay.Format;
        if (format == AdFormat.Rewarded && !Overlay.RewardEarned)
            Log.Info("Ad stand-in: rewarded ad closed before its end; no reward.");
        Overlay.Clear();
        if (format == AdFormat.Interstitial)
            Deliver(0f, () => InterstitialHidden?.Invoke(id, StandInInfo));
        else
            Deliver(0f, () => RewardedHidden?.Invoke(id, StandInInfo));
        return true;
    }

    /// <summary>The player tapped the ad itself.</summary>
    public bool ClickAd()
    {
        Recorder?.Ad(Replay.ReplayEventKind.AdClick);
        if (!Overlay.IsShowing)
            return false;
        var id = Overlay.AdUnitId;
        if (Overlay.Format == AdFormat.Interstitial)
            Deliver(0f, () => InterstitialClicked?.Invoke(id, StandInInfo));
        else
            Deliver(0f, () => RewardedClicked?.Invoke(id, StandInInfo));
        return true;
    }

    public void Run(World world)
    {
        StepOverlay(time.UnscaledDeltaTime);
        if (deliveries.Count == 0)
            return;
        var now = time.UnscaledTime;
        // Callbacks queued by a callback wait for the next frame, so the count is fixed here.
        var count = deliveries.Count;
        var delivered = false;
        for (var i = 0; i < count; i++)
        {
            var delivery = deliveries[i];
            if (delivery.Callback == null || now + TimeTolerance < delivery.Due)
                continue;
            deliveries[i] = default;
            delivered = true;
            try
            {
                delivery.Callback();
            }
            catch (Exception error)
            {
                // One faulty handler must not stop the frame, nor the callbacks behind it.
                Log.Error("Ad stand-in: a callback handler failed: " + error);
            }
        }
        if (delivered)
            deliveries.RemoveAll(static delivery => delivery.Callback == null);
    }

    private void Load(AdFormat format, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        loadRequests.Add(new AdLoadRequest(adUnitId, format, time.UnscaledTime));
        if (!IsInitialized)
        {
            Log.Warning("Ad stand-in: an ad was asked for before the network started; ignored.");
            return;
        }
        var unit = Unit(adUnitId);
        // A unit holds one ad: a second request while it loads or holds one changes nothing.
        if (unit.Loading || (unit.Ready && unit.Format == format))
            return;
        unit.Format = format;
        unit.Ready = false;
        unit.Loading = true;
        Deliver(options.LoadDelay, () =>
        {
            unit.Loading = false;
            if (FailLoads)
            {
                if (format == AdFormat.Interstitial)
                    InterstitialLoadFailed?.Invoke(adUnitId, NoFill);
                else
                    RewardedLoadFailed?.Invoke(adUnitId, NoFill);
                return;
            }
            unit.Ready = true;
            if (format == AdFormat.Interstitial)
                InterstitialLoaded?.Invoke(adUnitId, StandInInfo);
            else
                RewardedLoaded?.Invoke(adUnitId, StandInInfo);
        });
    }

    private bool IsReady(AdFormat format, string adUnitId)
    {
        if (FailReadinessQueries)
            throw new InvalidOperationException("The ad network stand-in is set to fail readiness queries.");
        return units.TryGetValue(adUnitId, out var unit) && unit.Ready && unit.Format == format;
    }

    private void Show(AdFormat format, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        units.TryGetValue(adUnitId, out var unit);
        var loaded = unit != null && unit.Ready && unit.Format == format;
        var problem = Overlay.IsShowing ? AlreadyShowing : !loaded ? NotReady : FailDisplays ? DisplayRefused : null;
        if (problem != null)
        {
            if (problem == DisplayRefused)
                unit!.Ready = false;
            if (format == AdFormat.Interstitial)
                Deliver(0f, () => InterstitialDisplayFailed?.Invoke(adUnitId, problem, StandInInfo));
            else
                Deliver(0f, () => RewardedDisplayFailed?.Invoke(adUnitId, problem, StandInInfo));
            return;
        }
        unit!.Ready = false;
        Overlay.IsShowing = true;
        Overlay.Format = format;
        Overlay.AdUnitId = adUnitId;
        Overlay.RewardEarned = false;
        if (format == AdFormat.Interstitial)
        {
            Overlay.SecondsLeft = options.InterstitialSeconds;
            Overlay.CanClose = options.InterstitialSeconds <= 0f;
            Log.Info("Ad stand-in: showing an interstitial.");
            Deliver(0f, () => InterstitialDisplayed?.Invoke(adUnitId, StandInInfo));
        }
        else
        {
            Overlay.SecondsLeft = options.RewardedSeconds;
            Overlay.CanClose = true;
            Log.Info("Ad stand-in: showing a rewarded ad.");
            Deliver(0f, () => RewardedDisplayed?.Invoke(adUnitId, StandInInfo));
        }
    }

    private void StepOverlay(float realSeconds)
    {
        if (!Overlay.IsShowing)
            return;
        if (Overlay.SecondsLeft > 0f)
            Overlay.SecondsLeft = System.Math.Max(0f, Overlay.SecondsLeft - realSeconds);
        if (Overlay.SecondsLeft > CountdownTolerance)
            return;
        Overlay.SecondsLeft = 0f;
        Overlay.CanClose = true;
        if (Overlay.Format == AdFormat.Rewarded && !Overlay.RewardEarned)
        {
            Overlay.RewardEarned = true;
            DeliverReward(Overlay.AdUnitId);
        }
        if (AutoClose)
            CloseAd();
    }

    // PERF: a method of its own, so the closure over the unit id is made only when a reward is paid, not on
    // every frame that steps the overlay.
    private void DeliverReward(string adUnitId) => Deliver(0f, () => RewardedReceivedReward?.Invoke(adUnitId, StandInReward, StandInInfo));

    private UnitState Unit(string adUnitId)
    {
        if (!units.TryGetValue(adUnitId, out var unit))
        {
            unit = new UnitState();
            units[adUnitId] = unit;
        }
        return unit;
    }

    private void Deliver(float delaySeconds, Action callback) =>
        deliveries.Add(new Delivery(time.UnscaledTime + System.Math.Max(0f, delaySeconds), callback));

    private sealed class UnitState
    {
        public AdFormat Format;
        public bool Loading;
        public bool Ready;
    }

    private readonly record struct Delivery(double Due, Action? Callback);
}
