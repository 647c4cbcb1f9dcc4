namespace TopCover.Desktop.Rendering;

/// <summary>A mesh as the game uploaded it: positions and normals in render space, RGBA bytes, triangle corners.</summary>
public sealed record DumpedMesh(float[] Positions, float[] Normals, byte[] Colors, ushort[] Indices)
{
    public int VertexCount => Positions.Length / 3;

    public int TriangleCount => Indices.Length / 3;
}
