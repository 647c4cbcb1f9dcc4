namespace TopCover.Platform.Core;

/// <summary>An engine system (physics, navigation, animation) that the world steps every frame.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    void Run(World world);
}
