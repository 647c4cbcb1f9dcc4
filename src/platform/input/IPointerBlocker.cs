using System.Numerics;

namespace TopCover.Platform.Input;

/// <summary>A UI element that takes the pointer where it lies, so the game world under it sees no press.</summary>
public interface IPointerBlocker
{
    /// <summary>Whether the element covers <paramref name="screenPoint"/> (pixels from the bottom-left corner).</summary>
    bool BlocksPointerAt(Vector2 screenPoint);
}
