using Raylib_cs;

namespace TopCover.Desktop.Rendering;

/// <summary>One uploaded model part with its two batches: plain and hit-glowing.</summary>
public sealed class PartMesh(string name, Mesh mesh)
{
    public string Name { get; } = name;

    public Mesh Mesh { get; } = mesh;

    public InstanceBatch Plain { get; } = new();

    public InstanceBatch Glowing { get; } = new();

    public void Clear()
    {
        Plain.Clear();
        Glowing.Clear();
    }
}
