using System.Numerics;

namespace TopCover.Platform.Ui;

/// <summary>What the UI tells a widget about the finger behind a pointer event.</summary>
public sealed class PointerEventData
{
    /// <summary>The finger's id.</summary>
    public int PointerId { get; set; }

    /// <summary>Where the finger is now: screen pixels from the bottom-left corner.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Pixels moved since the last frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the finger touched down.</summary>
    public Vector2 PressPosition { get; set; }
}
