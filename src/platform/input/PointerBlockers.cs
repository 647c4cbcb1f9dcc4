using System.Numerics;
using TopCover.Platform.Core;

namespace TopCover.Platform.Input;

/// <summary>
/// The UI elements of one world that take the pointer where they lie: the test "is this finger over UI" that
/// keeps a press on a HUD button from also aiming the camera. Widgets add themselves while they are shown and
/// remove themselves when hidden (a <c>RectTransform</c> with <c>BlocksPointer</c> set does this).
/// </summary>
/// <remarks>
/// The element added last counts as the one on top, which is what the UI's event delivery sends events to.
/// </remarks>
public sealed class PointerBlockers
{
    private readonly List<IPointerBlocker> blockers = [];
    private readonly World world;

    private PointerBlockers(World world)
    {
        this.world = world;
    }

    public int Count => blockers.Count;

    /// <summary>The pointer blockers of <paramref name="world"/>, created on first use.</summary>
    public static PointerBlockers Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var registry = world.FindService<PointerBlockers>();
        if (registry != null)
            return registry;
        registry = new PointerBlockers(world);
        world.SetService(registry);
        return registry;
    }

    /// <summary>Adds an element on top of the others; adding one that is already there does nothing.</summary>
    public void Add(IPointerBlocker blocker)
    {
        ArgumentNullException.ThrowIfNull(blocker);
        if (!blockers.Contains(blocker))
            blockers.Add(blocker);
    }

    public bool Remove(IPointerBlocker blocker) => blockers.Remove(blocker);

    /// <summary>The topmost element over <paramref name="screenPoint"/>, or null where the pointer reaches the game world.</summary>
    public IPointerBlocker? FindAt(Vector2 screenPoint)
    {
        for (var i = blockers.Count - 1; i >= 0; i--)
        {
            if (blockers[i].BlocksPointerAt(screenPoint))
                return blockers[i];
        }
        return null;
    }

    public bool IsOverUi(Vector2 screenPoint) => FindAt(screenPoint) != null;

    /// <summary>Whether finger <paramref name="fingerId"/>, as the current frame lists it, is over a UI element; false for a finger not listed.</summary>
    public bool IsPointerOverUi(int fingerId) =>
        world.FindService<TouchInput>() is { } input && input.TryGetTouch(fingerId, out var touch) && IsOverUi(touch.Position);
}
