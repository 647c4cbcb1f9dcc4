namespace TopCover.Platform.Ads;

/// <summary>What the ad network says about an ad it loaded or showed.</summary>
/// <param name="NetworkName">The network that filled the ad.</param>
/// <param name="Revenue">Estimated revenue of one showing; the game does not read it.</param>
public sealed record AdInfo(string NetworkName, double Revenue);
