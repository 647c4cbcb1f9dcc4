using System.Numerics;

namespace TopCover.Desktop.Rendering;

/// <summary>The placements of one mesh gathered over a frame, drawn in one call; reused frame after frame.</summary>
public sealed class InstanceBatch
{
    private Matrix4x4[] items = new Matrix4x4[64];

    public int Count { get; private set; }

    public Matrix4x4[] Items => items;

    /// <summary>The emission colour of the glowing materials in this batch (the last one added wins).</summary>
    public Vector3 Emission { get; set; }

    public void Clear() => Count = 0;

    /// <summary>
    /// Adds a placement given in render space (row vectors) with its colour. Raylib wants the transpose, whose
    /// bottom row is free: the colour rides there, and 1 plus <paramref name="shader"/> in its last entry, negated
    /// for a <paramref name="unit"/> (a soldier or vehicle, drawn to stand out); the shader puts (0, 0, 0, 1) back.
    /// </summary>
    public void Add(in Matrix4x4 renderWorld, Vector3 color, float shader = 0f, bool unit = false)
    {
        if (Count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        var m = Matrix4x4.Transpose(renderWorld);
        m.M41 = color.X;
        m.M42 = color.Y;
        m.M43 = color.Z;
        m.M44 = unit ? -(1f + shader) : 1f + shader;
        items[Count++] = m;
    }
}
