using TopCover.Platform.Core;
using TopCover.Scenes.Content;

namespace TopCover.Scenes;

/// <summary>The definition a placed level was built from, for the camera, the renderer and the reports.</summary>
public class LevelInfo : Component
{
    public static LevelInfo? instance;

    public LevelDefinition definition = null!;

    protected override void OnCreated() => instance = this;
}
