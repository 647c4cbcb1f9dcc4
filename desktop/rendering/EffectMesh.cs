using Raylib_cs;

namespace TopCover.Desktop.Rendering;

/// <summary>An effect shape with its two batches of the frame: glows that add light, and smoke that covers.</summary>
public sealed class EffectMesh(Mesh mesh)
{
    public Mesh Mesh { get; } = mesh;

    public InstanceBatch Glow { get; } = new();

    public InstanceBatch Smoke { get; } = new();

    public void Clear()
    {
        Glow.Clear();
        Smoke.Clear();
    }
}
