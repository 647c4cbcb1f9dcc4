using TopCover.Platform.Ads;
using TopCover.Platform.Analytics;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Random;
using TopCover.Platform.Storage;

namespace TopCover.Scenes;

/// <summary>The world a run of the game plays in, as the window and the headless runner both make it.</summary>
public static class GameWorld
{
    /// <summary>
    /// A world over <paramref name="dataDirectory"/> with a seeded random source, analytics written to the data
    /// directory unless <paramref name="analytics"/> is given, and the local ad network; with
    /// <paramref name="adsCloseThemselves"/> its ads close without anybody clicking. Problems with the player's
    /// files go to <paramref name="storageWarnings"/> when given (the host may have met some before the world).
    /// </summary>
    public static World Create(string dataDirectory, string contentRoot, int seed, ILogSink log, bool adsCloseThemselves, IAnalyticsSink? analytics = null,
        StorageWarnings? storageWarnings = null)
    {
        var world = new World(new WorldOptions
        {
            DataDirectory = dataDirectory,
            LogSink = log,
            Random = new SeededRandom(seed),
            Analytics = analytics ?? new LocalAnalyticsSink(dataDirectory),
            ContentRoot = contentRoot,
            StorageWarnings = storageWarnings,
        });
        LocalAdNetwork.Install(world, new LocalAdNetworkOptions { AutoClose = adsCloseThemselves });
        return world;
    }
}
