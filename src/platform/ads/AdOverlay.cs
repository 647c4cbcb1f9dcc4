namespace TopCover.Platform.Ads;

/// <summary>
/// The full-screen ad the local stand-in is showing, as a host draws it: a countdown and, once allowed, a
/// close button. The host forwards the player's close and click to <see cref="LocalAdNetwork"/>.
/// </summary>
public sealed class AdOverlay
{
    public bool IsShowing { get; internal set; }

    public AdFormat Format { get; internal set; }

    /// <summary>Seconds until an interstitial may be closed, or until a rewarded ad has earned its reward.</summary>
    public float SecondsLeft { get; internal set; }

    /// <summary>The close button is there: an interstitial after its countdown, a rewarded ad at any time.</summary>
    public bool CanClose { get; internal set; }

    /// <summary>A rewarded ad has been watched to the end in this showing.</summary>
    public bool RewardEarned { get; internal set; }

    internal string AdUnitId { get; set; } = string.Empty;

    internal void Clear()
    {
        IsShowing = false;
        SecondsLeft = 0f;
        CanClose = false;
        RewardEarned = false;
        AdUnitId = string.Empty;
    }
}
