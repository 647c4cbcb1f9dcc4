namespace TopCover.Platform.Network;

/// <summary>
/// The desktop's reachability: a local network, unless a test or the host says otherwise. The game only
/// reports the value with ad events, so guessing it costs nothing.
/// </summary>
public sealed class LocalNetworkStatus : INetworkStatus
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.LocalNetwork;
}
