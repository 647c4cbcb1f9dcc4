using TopCover.Platform.Core;

namespace TopCover.Platform.Haptics;

/// <summary>Finds the world's vibration plugin; a world without one gets the desktop stand-in.</summary>
public static class HapticsService
{
    /// <summary>The plugin registered with <paramref name="world"/>, registering a <see cref="LocalHaptics"/> if there is none.</summary>
    public static IHaptics Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var haptics = world.FindService<IHaptics>();
        if (haptics != null)
            return haptics;
        var local = new LocalHaptics();
        world.SetService<IHaptics>(local);
        world.SetService(local);
        return local;
    }
}
