using Raylib_cs;

namespace TopCover.Desktop.Rendering;

/// <summary>One uploaded model part with its infrared heat and its two batches: plain and hit-glowing.</summary>
public sealed class PartMesh(string name, Mesh mesh, float heat)
{
    public string Name { get; } = name;

    public Mesh Mesh { get; } = mesh;

    /// <summary>How bright the part shows through the infrared view, 0 cold to 1 white hot.</summary>
    public float Heat { get; } = heat;

    public InstanceBatch Plain { get; } = new();

    public InstanceBatch Glowing { get; } = new();

    public void Clear()
    {
        Plain.Clear();
        Glowing.Clear();
    }
}
