namespace TopCover.Platform.Ads;

/// <summary>The kinds of full-screen ad the mediation network serves.</summary>
public enum AdFormat
{
    Interstitial = 0,
    Rewarded = 1,
}
