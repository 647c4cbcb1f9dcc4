namespace TopCover.Platform.Ads;

/// <summary>One load request the local stand-in received, with the real time it came in.</summary>
/// <param name="AdUnitId">The unit asked for.</param>
/// <param name="Format">Interstitial or rewarded, by the operation used.</param>
/// <param name="RealTime">Seconds of real time since the world started.</param>
public readonly record struct AdLoadRequest(string AdUnitId, AdFormat Format, double RealTime);
