using TopCover.Platform.Diagnostics;
using static TopCover.Services.ApplovinAdsController;

namespace TopCover.Services;

/// <summary>
/// One ad format of <see cref="ApplovinAdsController"/>: its failed-load count and retry back-off, its readiness
/// query, and what each of the network's callbacks for the format does. The controller keeps what the formats
/// share: the show lock, the click of the current showing and the interstitial interval.
/// </summary>
internal sealed class AdSlot
{
    private readonly ApplovinAdsController owner;
    private readonly AdType adType;
    private readonly Placement placement;
    private readonly string loadOperation;
    private readonly Action load;
    private readonly string readyQuery;
    private readonly Func<string, bool> isReady;
    private readonly Action? displayed;
    private readonly Action? finished;

    /// <param name="owner">The controller the slot serves.</param>
    /// <param name="adType">The format, as the analytics reports name it.</param>
    /// <param name="placement">The placement every report of the format names.</param>
    /// <param name="loadOperation">The name of the controller's load operation, called by name for a retry.</param>
    /// <param name="load">The controller's load operation.</param>
    /// <param name="readyQuery">The name of the controller's readiness query, which the warning of a failing query gives.</param>
    /// <param name="isReady">Asks the network whether a unit holds a loaded ad; may throw.</param>
    /// <param name="displayed">What the format does of its own when an ad is displayed, after the show lock is cleared.</param>
    /// <param name="finished">What the format does of its own when a showing ends (hidden, or a reward earned), after the reload.</param>
    public AdSlot(ApplovinAdsController owner, AdType adType, Placement placement, string loadOperation, Action load, string readyQuery,
        Func<string, bool> isReady, Action? displayed = null, Action? finished = null)
    {
        this.owner = owner;
        this.adType = adType;
        this.placement = placement;
        this.loadOperation = loadOperation;
        this.load = load;
        this.readyQuery = readyQuery;
        this.isReady = isReady;
        this.displayed = displayed;
        this.finished = finished;
    }

    /// <summary>Failed loads since the last successful one.</summary>
    public int RetryAttempt { get; private set; }

    /// <summary>The seconds before the retry after <paramref name="attempt"/> failed loads in a row: 2, 4, ... 64, then 64.</summary>
    private static float RetryDelay(int attempt) => MathF.Pow(2f, System.Math.Min(MaxRetryExponent, attempt));

    // NOTE: the show routines use this too, so a network that throws cannot leave a routine dead with the show
    // lock set, which would block every later show request.

    /// <summary>The network's readiness of <paramref name="adUnitId"/>; a query that throws is logged and answered as not ready.</summary>
    public bool IsReady(string adUnitId)
    {
        try
        {
            return isReady(adUnitId);
        }
        catch (Exception error)
        {
            Log.Warning("App lovin " + readyQuery + " exception: " + error.Message);
            return false;
        }
    }

    public void OnLoaded()
    {
        RetryAttempt = 0;
        owner.ClearShowingAd();
        owner.AppMetricaEvent(EventType.VideoAdsAvailable, placement, adType, Result.Success);
    }

    public void OnLoadFailed()
    {
        RetryAttempt++;
        owner.CallLater(loadOperation, RetryDelay(RetryAttempt));
        owner.ClearShowingAd();
        owner.AppMetricaEvent(EventType.VideoAdsAvailable, placement, adType, Result.NotAvailable);
    }

    public void OnDisplayed()
    {
        owner.ClearShowingAd();
        displayed?.Invoke();
        owner.AppMetricaEvent(EventType.VideoAdsStarted, placement, adType, Result.Start);
    }

    public void OnDisplayFailed()
    {
        load();
        owner.ClearShowingAd();
        owner.AppMetricaEvent(EventType.VideoAdsStarted, placement, adType, Result.Canceled);
    }

    public void OnClicked() => owner.MarkAdClicked();

    /// <summary>The showing is over: an interstitial was hidden, or a rewarded video earned its reward.</summary>
    public void OnFinished()
    {
        load();
        finished?.Invoke();
        owner.ClearShowingAd();
        owner.AppMetricaWatchedEvent(placement, adType);
    }
}
