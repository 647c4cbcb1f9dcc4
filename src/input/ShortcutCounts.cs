using TopCover.Platform.Core;

namespace TopCover.Input;

/// <summary>What the key shortcuts did over a whole run of one world, whatever scenes came and went: for input reports.</summary>
public sealed class ShortcutCounts
{
    /// <summary>Times a key pulled the machine gun's trigger on the battle HUD.</summary>
    public int MachineGunPresses { get; private set; }

    /// <summary>The counts of <paramref name="world"/>, created on first use.</summary>
    public static ShortcutCounts Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var counts = world.FindService<ShortcutCounts>();
        if (counts != null)
            return counts;
        counts = new ShortcutCounts();
        world.SetService(counts);
        return counts;
    }

    internal void CountMachineGunPress() => MachineGunPresses++;
}
