namespace TopCover.Platform.Replay;

/// <summary>
/// One thing a host told the world, and the step that consumed it (the first step is 1).
/// <paramref name="Code"/> is the finger, the key, the screen's width or 1 for a pause; <paramref name="X"/> and
/// <paramref name="Y"/> are the pointer's position, or the screen's height in <paramref name="Y"/>.
/// </summary>
public readonly record struct ReplayEvent(int Step, ReplayEventKind Kind, int Code = 0, float X = 0f, float Y = 0f, bool HasPosition = false);
