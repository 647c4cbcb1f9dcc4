using System.Numerics;

namespace TopCover.Desktop.Rendering;

/// <summary>One draw call of a dumped frame: a mesh of the dump's table and its placements as Raylib was given them.</summary>
public sealed record DumpedDraw(int Mesh, DrawPass Pass, Matrix4x4[] Instances);
