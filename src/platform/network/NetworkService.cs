using TopCover.Platform.Core;

namespace TopCover.Platform.Network;

/// <summary>Finds the world's reachability source; a world without one gets the desktop stand-in.</summary>
public static class NetworkService
{
    /// <summary>The source registered with <paramref name="world"/>, registering a <see cref="LocalNetworkStatus"/> if there is none.</summary>
    public static INetworkStatus Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var status = world.FindService<INetworkStatus>();
        if (status != null)
            return status;
        var local = new LocalNetworkStatus();
        world.SetService<INetworkStatus>(local);
        world.SetService(local);
        return local;
    }

    /// <summary>True when the device reports any reachability, by mobile data or a local network.</summary>
    public static bool IsConnected(World world) => Of(world).Reachability != NetworkReachability.None;
}
