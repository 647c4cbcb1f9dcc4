using System.Numerics;

namespace TopCover.Desktop.Rendering;

/// <summary>One dumped frame: the colour the picture was cleared to, the camera as Raylib was given it, and the draw calls in order.</summary>
public sealed record DumpedFrame(Vector4 Clear, Matrix4x4 Projection, Matrix4x4 View, IReadOnlyList<DumpedDraw> Draws);
