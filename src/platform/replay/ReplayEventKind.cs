namespace TopCover.Platform.Replay;

/// <summary>What a host told the world between two steps.</summary>
public enum ReplayEventKind
{
    TouchBegin,
    TouchMove,
    TouchEnd,
    TouchCancel,
    PointerHover,
    KeyPress,
    KeyRelease,
    ScreenSize,
    ApplicationPause,
    AdClose,
    AdClick,
}
