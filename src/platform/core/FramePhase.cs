namespace TopCover.Platform.Core;

/// <summary>Where in a frame an engine system runs.</summary>
public enum FramePhase
{
    /// <summary>After the first-frame calls, before every-frame calls: physics and trigger contacts.</summary>
    BeforeUpdate,

    /// <summary>After every-frame calls, before routines: navigation agents and animation controllers.</summary>
    AfterUpdate,
}
