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
        // PERF: bars and markers are one run of plain coloured triangles. Drawn through Raylib's lines and rectangles,
        // the markers over a field of twenty towers cost software GL most of a millisecond a frame.
        for (var i = 0; i < overlays.Count; i++)
        {
            var overlay = overlays[i];
            if (overlay.IsMarker || !OnScreen(overlay, view, out var pixel, out var distance))
                continue;
            if (overlay.Wide)
                DrawBar(pixel, Math.Clamp(BuildingBarWorldWidth * focal / distance, 56f, 132f), overlay, infrared);
            else
                DrawBar(pixel, Math.Clamp(BarWorldWidth * focal / distance, 26f, 64f), overlay, infrared);
        }
        // The markers go over the bars.
        for (var i = 0; i < overlays.Count; i++)
        {
            var overlay = overlays[i];
            if (overlay.IsMarker && OnScreen(overlay, view, out var pixel, out var distance))
                DrawMarker(pixel, Math.Clamp(MarkerWorldSize * focal / distance, 18f, 46f), overlay.Alpha, time);
        }
    }

    private static bool OnScreen(in Overlay overlay, in ViewCamera view, out Vector2 pixel, out float distance)
    {
        if (!view.TryProject(overlay.Position, out pixel, out distance))
            return false;
        return pixel.X >= -80f && pixel.Y >= -80f && pixel.X <= view.Width + 80f && pixel.Y <= view.Height + 80f;
    }

    /// <summary>A filled rectangle as two triangles, wound counter-clockwise on the screen.</summary>
    private static void Fill(float left, float top, float width, float height, Color color)
    {
        BeginTriangles(6);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(left, top);
        Rlgl.Vertex2f(left, top + height);
        Rlgl.Vertex2f(left + width, top + height);
        Rlgl.Vertex2f(left, top);
        Rlgl.Vertex2f(left + width, top + height);
        Rlgl.Vertex2f(left + width, top);
        Rlgl.End();
    }

    /// <summary>
    /// Opens triangles that go on the batch's current draw call when it draws triangles already. A batch full before
    /// these vertices is drawn first, which leaves it drawing quads: the mode is set after that.
    /// </summary>
    private static void BeginTriangles(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.Begin((int)DrawMode.Triangles);
    }

    /// <summary>A straight line along one axis, <paramref name="thick"/> pixels across, as the rectangle it covers.</summary>
    private static void Line(Vector2 from, Vector2 to, float thick, Color color)
    {
        var half = thick * 0.5f;
        var low = Vector2.Min(from, to);
        var high = Vector2.Max(from, to);
        if (from.Y == to.Y)
            Fill(low.X, from.Y - half, high.X - low.X, thick, color);
        else
            Fill(from.X - half, low.Y, thick, high.Y - low.Y, color);
    }

    private static void DrawBar(Vector2 centre, float width, in Overlay overlay, bool infrared)
    {
        var height = MathF.Max(overlay.Wide ? 7f : 4f, MathF.Round(width * (overlay.Wide ? 0.09f : 0.13f)));
        var left = MathF.Round(centre.X - width / 2f);
        var top = MathF.Round(centre.Y - height / 2f);
        var alpha = overlay.Alpha;
        Fill(left - 1f, top - 1f, width + 2f, height + 2f, new Color(0f, 0f, 0f, 0.6f * alpha));
        var fill = Math.Clamp(overlay.Fill, 0f, 1f);
        var color = FillColor(overlay.Color, fill, infrared);
        var filled = MathF.Round(width * fill);
        Fill(left, top, filled, height, new Color(color.X, color.Y, color.Z, alpha));
        // The health just lost, as a pale segment after the fill that drains away behind it.
        var lag = MathF.Round(width * Math.Clamp(overlay.Lag, fill, 1f)) - filled;
        if (lag >= 1f)
        {
            var taken = infrared ? new Vector3(0.6f) : DamageTaken;
            Fill(left + filled, top, lag, height, new Color(taken.X, taken.Y, taken.Z, alpha));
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
                    Line(tip, tip - new Vector2(sx * corner, 0f), thick, c);
                    Line(tip, tip - new Vector2(0f, sy * corner), thick, c);
                }
            }
        }
        var apex = centre - new Vector2(0f, half + 4f);
        // Counter-clockwise on the screen, or the culled back face.
        BeginTriangles(3);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(apex.X, apex.Y);
        Rlgl.Vertex2f(apex.X + 7f, apex.Y - 11f);
        Rlgl.Vertex2f(apex.X - 7f, apex.Y - 11f);
        Rlgl.End();
    }
}
