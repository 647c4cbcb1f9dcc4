namespace TopCover.Platform.Scenes;

/// <summary>
/// A scene load in progress. Like a real engine's loader it reports 0.9 while the scene waits to be switched
/// in, and 1 once it is active.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex)
    {
        BuildIndex = buildIndex;
    }

    public int BuildIndex { get; }

    /// <summary>From 0 to 1.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    internal int FramesWaited { get; set; }
}
