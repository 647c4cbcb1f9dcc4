namespace TopCover.Platform.Ads;

/// <summary>What the ad network reports once it has started.</summary>
/// <param name="CountryCode">The country the network placed the device in.</param>
/// <param name="IsTestMode">True when the network serves test ads only.</param>
public sealed record AdSdkConfiguration(string CountryCode, bool IsTestMode);
