namespace TopCover.Platform.Network;

/// <summary>How the device reaches the internet, if at all.</summary>
public enum NetworkReachability
{
    None = 0,
    MobileData = 1,
    LocalNetwork = 2,
}
