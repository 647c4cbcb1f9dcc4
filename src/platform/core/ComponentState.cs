namespace TopCover.Platform.Core;

/// <summary>
/// Where a component is in its life. It runs (<see cref="Component.IsActiveAndEnabled"/>) only in
/// <see cref="Enabled"/>, <see cref="Started"/> and <see cref="Dying"/>. The moves:
/// <code>
/// Attached -> Created            created call-back
/// Created  -> Enabled            enabled call-back (waits for its first frame)
/// Enabled  -> Started            first-frame call
/// Enabled  -> Created            disabled before its first frame
/// Started  -> Disabled -> Started
/// Created, Disabled -> Destroying       torn down while not running
/// Enabled, Started  -> Dying -> Destroying   torn down while running: disabled call-back first
/// Destroying -> Destroyed        destroyed call-back
/// Attached   -> Destroyed        never created: no call-back at all
/// </code>
/// Any other move is a fault of the engine and is refused.
/// </summary>
public enum ComponentState
{
    /// <summary>On an object but not yet created: a template's, or one on an inactive object or a batch still being built.</summary>
    Attached,

    /// <summary>Created, not running, and never started.</summary>
    Created,

    /// <summary>Running; its first-frame call is still to come.</summary>
    Enabled,

    /// <summary>Running, first frame done.</summary>
    Started,

    /// <summary>Started once, not running now (disabled, or its object deactivated).</summary>
    Disabled,

    /// <summary>Torn down while it ran; its disabled call-back is still to come.</summary>
    Dying,

    /// <summary>Torn down and no longer running; its destroyed call-back is still to come.</summary>
    Destroying,

    /// <summary>Gone for good; it counts as empty wherever a reference is tested.</summary>
    Destroyed,
}
