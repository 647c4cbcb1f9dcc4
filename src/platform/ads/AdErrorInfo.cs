namespace TopCover.Platform.Ads;

/// <summary>Why an ad could not be loaded or shown.</summary>
/// <param name="Code">The network's error code.</param>
/// <param name="Message">A short reason, for the log of whoever debugs the network.</param>
public sealed record AdErrorInfo(int Code, string Message);
