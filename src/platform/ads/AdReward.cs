namespace TopCover.Platform.Ads;

/// <summary>The reward a rewarded ad pays when it has been watched to the end.</summary>
/// <param name="Label">The reward's name as set up on the network.</param>
/// <param name="Amount">How much of it.</param>
public sealed record AdReward(string Label, int Amount);
