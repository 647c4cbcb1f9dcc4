using System.Numerics;

namespace TopCover.Desktop.Rendering;

/// <summary>A health bar or target marker floating over its owner, as found in the scene this frame.</summary>
public readonly record struct Overlay(Vector3 Position, float Alpha, float Fill, Vector4 Color, bool IsMarker);
