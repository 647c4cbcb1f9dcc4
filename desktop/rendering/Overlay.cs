using System.Numerics;

namespace TopCover.Desktop.Rendering;

/// <summary>
/// A health bar or target marker floating over its owner, as found in the scene this frame. A bar's
/// <c>Lag</c> is its top before the latest hits (at least its fill): the damage segment. <c>Wide</c> marks the
/// bar of a building, drawn wider than a soldier's.
/// </summary>
public readonly record struct Overlay(Vector3 Position, float Alpha, float Fill, Vector4 Color, bool IsMarker, float Lag = 0f, bool Wide = false);
