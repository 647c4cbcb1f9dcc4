using Raylib_cs;

namespace TopCover.Desktop.Rendering;

/// <summary>An effect shape with its batches of the frame: glows that add light, smoke that covers, and flames.</summary>
public sealed class EffectMesh(Mesh mesh)
{
    public Mesh Mesh { get; } = mesh;

    public InstanceBatch Glow { get; } = new();

    public InstanceBatch Smoke { get; } = new();

    public InstanceBatch Flame { get; } = new();

    public void Clear()
    {
        Glow.Clear();
        Smoke.Clear();
        Flame.Clear();
    }
}
