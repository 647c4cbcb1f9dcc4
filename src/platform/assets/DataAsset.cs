using TopCover.Platform.Core;

namespace TopCover.Platform.Assets;

/// <summary>
/// A named data object whose values the designers set (unit stats, prices, the level sequence). Assets outlive
/// scenes; their enable step runs once, when the asset is first loaded.
/// </summary>
public abstract class DataAsset : EngineObject
{
    private World? world;

    /// <summary>The world that loaded this asset; its data directory and preferences are the ones to use.</summary>
    protected World World => world ?? World.Current ?? throw new InvalidOperationException($"Asset '{Name}' is not loaded into a world.");

    /// <summary>Creates an asset, names it and runs its enable step.</summary>
    public static T Create<T>(string name, World? world = null, Action<T>? setup = null)
        where T : DataAsset, new()
    {
        var asset = new T { Name = name };
        asset.world = world ?? World.Current;
        setup?.Invoke(asset);
        asset.OnEnabled();
        return asset;
    }

    /// <summary>Runs when the asset is loaded and enabled.</summary>
    protected virtual void OnEnabled()
    {
    }
}
