using System.Numerics;

namespace TopCover.Platform.Ui;

/// <summary>An axis-aligned rectangle of the UI: its lower-left corner and its size.</summary>
public readonly record struct UiRect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;

    public Vector2 Center => Min + Size * 0.5f;

    /// <summary>Lower and left edges inside, upper and right edges outside, so two rectangles side by side never both contain a point.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X < Min.X + Size.X && point.Y >= Min.Y && point.Y < Min.Y + Size.Y;
}
