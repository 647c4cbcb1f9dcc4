using System.Numerics;
using Raylib_cs;

namespace TopCover.Desktop.Rendering;

/// <summary>
/// Draws the health bars and target markers that float over soldiers and buildings, flat on the screen so they
/// always face the camera, sized by distance like the world-space widgets they stand for.
/// </summary>
public static class OverlayPainter
{
    private const float BarWorldWidth = 1.5f;
    private const float BuildingBarWorldWidth = 5f;
    private const float MarkerWorldSize = 2.4f;
    private static readonly Vector3 DamageTaken = new(1f, 0.93f, 0.72f);

    public static void Draw(IReadOnlyList<Overlay> overlays, in ViewCamera view, bool infrared, float time)
    {
        var focal = view.Height * 0.5f / MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        for (var i = 0; i < overlays.Count; i++)
        {
            var overlay = overlays[i];
            if (!view.TryProject(overlay.Position, out var pixel, out var distance))
                continue;
            if (pixel.X < -80f || pixel.Y < -80f || pixel.X > view.Width + 80f || pixel.Y > view.Height + 80f)
                continue;
            if (overlay.IsMarker)
                DrawMarker(pixel, Math.Clamp(MarkerWorldSize * focal / distance, 18f, 46f), overlay.Alpha, time);
            else if (overlay.Wide)
                DrawBar(pixel, Math.Clamp(BuildingBarWorldWidth * focal / distance, 56f, 132f), overlay, infrared);
            else
                DrawBar(pixel, Math.Clamp(BarWorldWidth * focal / distance, 26f, 64f), overlay, infrared);
        }
    }

    private static void DrawBar(Vector2 centre, float width, in Overlay overlay, bool infrared)
    {
        var height = MathF.Max(overlay.Wide ? 7f : 4f, MathF.Round(width * (overlay.Wide ? 0.09f : 0.13f)));
        var left = MathF.Round(centre.X - width / 2f);
        var top = MathF.Round(centre.Y - height / 2f);
        var alpha = overlay.Alpha;
        Raylib.DrawRectangleRec(new Rectangle(left - 1f, top - 1f, width + 2f, height + 2f), new Color(0f, 0f, 0f, 0.6f * alpha));
        var fill = Math.Clamp(overlay.Fill, 0f, 1f);
        var color = FillColor(overlay.Color, fill, infrared);
        var filled = MathF.Round(width * fill);
        Raylib.DrawRectangleRec(new Rectangle(left, top, filled, height), new Color(color.X, color.Y, color.Z, alpha));
        // The health just lost, as a pale segment after the fill that drains away behind it.
        var lag = MathF.Round(width * Math.Clamp(overlay.Lag, fill, 1f)) - filled;
        if (lag >= 1f)
        {
            var taken = infrared ? new Vector3(0.6f) : DamageTaken;
            Raylib.DrawRectangleRec(new Rectangle(left + filled, top, lag, height), new Color(taken.X, taken.Y, taken.Z, alpha));
        }
    }

    private static Vector3 FillColor(Vector4 imageColor, float fill, bool infrared)
    {
        if (infrared)
            return new Vector3(0.95f, 0.95f, 0.95f);
        // A tinted image keeps its colour; a plain one runs from green through yellow to red as health falls.
        if (imageColor.X < 0.999f || imageColor.Y < 0.999f || imageColor.Z < 0.999f)
            return new Vector3(imageColor.X, imageColor.Y, imageColor.Z);
        return fill > 0.5f
            ? Vector3.Lerp(new Vector3(0.95f, 0.85f, 0.2f), new Vector3(0.3f, 0.9f, 0.3f), (fill - 0.5f) * 2f)
            : Vector3.Lerp(new Vector3(0.95f, 0.2f, 0.15f), new Vector3(0.95f, 0.85f, 0.2f), fill * 2f);
    }

    private static void DrawMarker(Vector2 centre, float size, float alpha, float time)
    {
        var pulse = 1f + 0.12f * MathF.Sin(time * 6f);
        var half = size * 0.5f * pulse;
        var corner = half * 0.45f;
        var color = new Color(1f, 0.28f, 0.2f, alpha);
        var shade = new Color(0f, 0f, 0f, 0.5f * alpha);
        for (var pass = 0; pass < 2; pass++)
        {
            var c = pass == 0 ? shade : color;
            var offset = pass == 0 ? new Vector2(1f, 1f) : Vector2.Zero;
            var thick = pass == 0 ? 3.5f : 2.5f;
            for (var sx = -1; sx <= 1; sx += 2)
            {
                for (var sy = -1; sy <= 1; sy += 2)
                {
                    var tip = centre + offset + new Vector2(sx * half, sy * half);
                    Raylib.DrawLineEx(tip, tip - new Vector2(sx * corner, 0f), thick, c);
                    Raylib.DrawLineEx(tip, tip - new Vector2(0f, sy * corner), thick, c);
                }
            }
        }
        var apex = centre - new Vector2(0f, half + 4f);
        // Raylib fills triangles given counter-clockwise on the screen.
        Raylib.DrawTriangle(apex, apex + new Vector2(7f, -11f), apex + new Vector2(-7f, -11f), color);
    }
}
