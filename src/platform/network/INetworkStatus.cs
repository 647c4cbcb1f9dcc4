namespace TopCover.Platform.Network;

/// <summary>The device's internet reachability, read at the moment it is needed.</summary>
public interface INetworkStatus
{
    NetworkReachability Reachability { get; }
}
