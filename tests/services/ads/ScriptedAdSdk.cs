/*
 * Implements the mediation interface without any behaviour of its own: commands are only noted in
 * Calls, and no callback follows unless the test raises it. The events share custom accessors that
 * hand each subscription to Add or Remove, which keep one combined delegate per event name in a
 * dictionary. Raise and RaiseInitialized look the delegate up under the same name and invoke it
 * synchronously, so its effects can be asserted as soon as they return.
 */
using TopCover.Platform.Ads;
using TopCover.Platform.Core;

namespace TopCover.Tests.Services.Ads;

/// <summary>
/// An ad network the test drives by hand: it records every call (handler registrations as "+Name") with the
/// game time, answers readiness from <see cref="Ready"/>, throws <see cref="ReadinessError"/> when set, and
/// raises any callback on request.
/// </summary>
public sealed class ScriptedAdSdk(World world) : IAdMediationSdk
{
    private static readonly AdInfo Info = new("Scripted", 0d);
    private static readonly AdErrorInfo Error = new(1, "scripted failure");
    /// <summary>
    /// Keyed by event name. A key whose last handler was removed stays with a null value, which
    /// counts as no handlers just like a missing key.
    /// </summary>
    private readonly Dictionary<string, Delegate?> handlers = [];

    /// <summary>
    /// Removed handlers leave no entry here; use HandlerCount to check unsubscribing.
    /// </summary>
    public List<string> Calls { get; } = [];

    public List<(string Unit, double Time)> ReadinessQueries { get; } = [];

    /// <summary>
    /// One set serves both formats, and showing an ad does not take its unit out; a unit stays
    /// ready until the test removes it.
    /// </summary>
    public HashSet<string> Ready { get; } = [];

    public Exception? ReadinessError { get; set; }

    public string SdkKey { get; private set; } = string.Empty;

    public List<string> TestDevices { get; } = [];

    /// <summary>
    /// Turns true in RaiseInitialized, not in InitializeSdk, so a test can hold the network in the
    /// "asked but not started" state.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// The name passed to Add, Remove and Raise must be the same, which nameof ensures on this
    /// side; a new event needs the same pair of accessors.
    /// </summary>
    public event Action<AdSdkConfiguration>? SdkInitialized { add => Add(nameof(SdkInitialized), value); remove => Remove(nameof(SdkInitialized), value); }

    public event Action<string, AdInfo>? InterstitialLoaded { add => Add(nameof(InterstitialLoaded), value); remove => Remove(nameof(InterstitialLoaded), value); }

    public event Action<string, AdErrorInfo>? InterstitialLoadFailed { add => Add(nameof(InterstitialLoadFailed), value); remove => Remove(nameof(InterstitialLoadFailed), value); }

    public event Action<string, AdInfo>? InterstitialDisplayed { add => Add(nameof(InterstitialDisplayed), value); remove => Remove(nameof(InterstitialDisplayed), value); }

    public event Action<string, AdInfo>? InterstitialClicked { add => Add(nameof(InterstitialClicked), value); remove => Remove(nameof(InterstitialClicked), value); }

    public event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed { add => Add(nameof(InterstitialDisplayFailed), value); remove => Remove(nameof(InterstitialDisplayFailed), value); }

    public event Action<string, AdInfo>? InterstitialHidden { add => Add(nameof(InterstitialHidden), value); remove => Remove(nameof(InterstitialHidden), value); }

    public event Action<string, AdInfo>? RewardedLoaded { add => Add(nameof(RewardedLoaded), value); remove => Remove(nameof(RewardedLoaded), value); }

    public event Action<string, AdErrorInfo>? RewardedLoadFailed { add => Add(nameof(RewardedLoadFailed), value); remove => Remove(nameof(RewardedLoadFailed), value); }

    public event Action<string, AdInfo>? RewardedDisplayed { add => Add(nameof(RewardedDisplayed), value); remove => Remove(nameof(RewardedDisplayed), value); }

    public event Action<string, AdErrorInfo, AdInfo>? RewardedDisplayFailed { add => Add(nameof(RewardedDisplayFailed), value); remove => Remove(nameof(RewardedDisplayFailed), value); }

    public event Action<string, AdInfo>? RewardedClicked { add => Add(nameof(RewardedClicked), value); remove => Remove(nameof(RewardedClicked), value); }

    public event Action<string, AdInfo>? RewardedHidden { add => Add(nameof(RewardedHidden), value); remove => Remove(nameof(RewardedHidden), value); }

    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward { add => Add(nameof(RewardedReceivedReward), value); remove => Remove(nameof(RewardedReceivedReward), value); }

    /// <summary>Handlers registered for a callback right now.</summary>
    public int HandlerCount(string callback) => handlers.GetValueOrDefault(callback)?.GetInvocationList().Length ?? 0;

    public void SetTestDeviceAdvertisingIdentifiers(IReadOnlyList<string> advertisingIdentifiers)
    {
        // Adds to the list instead of replacing it, so a second call would show up as extra
        // entries.
        TestDevices.AddRange(advertisingIdentifiers);
        Calls.Add("SetTestDeviceAdvertisingIdentifiers");
    }

    public void SetSdkKey(string sdkKey)
    {
        SdkKey = sdkKey;
        Calls.Add("SetSdkKey");
    }

    public void InitializeSdk() => Calls.Add("InitializeSdk");

    public void ShowMediationDebugger() => Calls.Add("ShowMediationDebugger");

    public void LoadInterstitial(string adUnitId) => Calls.Add("LoadInterstitial " + adUnitId);

    public bool IsInterstitialReady(string adUnitId) => Query(adUnitId);

    /// <summary>
    /// Null arguments are written as dashes, so a plain show of unit "u" reads "ShowInterstitial u
    /// - -".
    /// </summary>
    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        Calls.Add($"ShowInterstitial {adUnitId} {placement ?? "-"} {customData ?? "-"}");

    public void LoadRewardedAd(string adUnitId) => Calls.Add("LoadRewardedAd " + adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => Query(adUnitId);

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        Calls.Add($"ShowRewardedAd {adUnitId} {placement ?? "-"} {customData ?? "-"}");

    /// <summary>Tells the controller that the network has started.</summary>
    public void RaiseInitialized()
    {
        // Set before the handlers run, so that one asking IsInitialized during the callback
        // already sees true.
        IsInitialized = true;
        ((Action<AdSdkConfiguration>?)handlers.GetValueOrDefault(nameof(SdkInitialized)))?.Invoke(new AdSdkConfiguration("ZZ", true));
    }

    /// <summary>Raises the callback named <paramref name="callback"/> (an event name of the interface) for a unit.</summary>
    public void Raise(string callback, string adUnitId)
    {
        var handler = handlers.GetValueOrDefault(callback);
        // The delegate's type decides which arguments are passed, so a callback with a new
        // signature needs its own case here.
        switch (handler)
        {
            // Without a handler nothing happens and nothing is reported. A misspelt name or a
            // callback raised before the controller has subscribed therefore passes silently.
            case null:
                return;
            case Action<string, AdInfo> plain:
                plain(adUnitId, Info);
                break;
            case Action<string, AdErrorInfo> failed:
                failed(adUnitId, Error);
                break;
            case Action<string, AdErrorInfo, AdInfo> displayFailed:
                displayFailed(adUnitId, Error, Info);
                break;
            case Action<string, AdReward, AdInfo> reward:
                reward(adUnitId, new AdReward("Upgrade", 1), Info);
                break;
            // Reached by SdkInitialized, whose handler takes a configuration and no unit id;
            // RaiseInitialized is the way to raise that one.
            default:
                throw new InvalidOperationException($"No way to raise '{callback}'.");
        }
    }

    private bool Query(string adUnitId)
    {
        // Noted before the error is thrown, so failing queries are counted too. The time is game
        // time, which lets tests measure the polling rhythm.
        ReadinessQueries.Add((adUnitId, world.Time.Time));
        if (ReadinessError != null)
            throw ReadinessError;
        return Ready.Contains(adUnitId);
    }

    private void Add(string name, Delegate? handler)
    {
        // Each registration is noted, and Combine keeps duplicates: the same handler added twice
        // is called twice and counted twice.
        Calls.Add("+" + name);
        handlers[name] = Delegate.Combine(handlers.GetValueOrDefault(name), handler);
    }

    /// <summary>
    /// Taking out the last handler stores null, and removing one that was not registered leaves the
    /// others as they were.
    /// </summary>
    private void Remove(string name, Delegate? handler) =>
        handlers[name] = Delegate.Remove(handlers.GetValueOrDefault(name), handler);
}
