namespace TopCover.Platform.Input;

/// <summary>What a finger did since the last frame.</summary>
public enum TouchPhase
{
    /// <summary>It touched down in this frame.</summary>
    Began,

    /// <summary>It is down and moved since the last frame.</summary>
    Moved,

    /// <summary>It is down and did not move since the last frame.</summary>
    Stationary,

    /// <summary>It lifted in this frame; the next frame no longer lists it.</summary>
    Ended,

    /// <summary>The system took it away in this frame (a call, a lost window); the next frame no longer lists it.</summary>
    Canceled,
}
