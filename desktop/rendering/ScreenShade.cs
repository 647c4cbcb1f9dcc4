using System.Numerics;
using Raylib_cs;

namespace TopCover.Desktop.Rendering;

/// <summary>
/// The gun camera's look where it covers the whole picture: its colour grade for colours the CPU hands over (the
/// sky), and its darker corners as a coarse grid of corner shades multiplied over the frame once, in place of a
/// falloff worked out in every fragment of every layer.
/// </summary>
public static class ScreenShade
{
    /// <summary>How much darker the corners are: the shade is 1 minus this times the squared distance from the centre.</summary>
    public const float VignetteStrength = 0.75f;

    /// <summary>PERF: the falloff is a gentle square, so a 24 x 16 grid keeps every pixel within half a colour step of it.</summary>
    public const int Columns = 24;

    public const int Rows = 16;

    /// <summary>The grade of the gun camera: slightly desaturated, a touch more contrast (the programs grade the same).</summary>
    public static Vector3 Grade(Vector3 c)
    {
        var grey = new Vector3(Vector3.Dot(c, new Vector3(0.299f, 0.587f, 0.114f)));
        c = Vector3.Lerp(grey, c, 0.78f);
        return (c - new Vector3(0.5f)) * 1.08f + new Vector3(0.5f);
    }

    /// <summary>The shade of the darker corners at a point of the picture, given as 0 to 1 across and down.</summary>
    public static float Vignette(float u, float v)
    {
        var x = u - 0.5f;
        var y = v - 0.5f;
        return 1f - (x * x + y * y) * VignetteStrength;
    }

    /// <summary>Multiplies the picture drawn so far by the darker corners; call in 2D, outside any 3D mode.</summary>
    public static void DarkenCorners(int width, int height)
    {
        Raylib.BeginBlendMode(BlendMode.Multiplied);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin((int)DrawMode.Triangles);
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                Corner(column, row, width, height, Vector3.One, 0f, 1f, vignette: true);
                Corner(column, row + 1, width, height, Vector3.One, 0f, 1f, vignette: true);
                Corner(column + 1, row + 1, width, height, Vector3.One, 0f, 1f, vignette: true);
                Corner(column, row, width, height, Vector3.One, 0f, 1f, vignette: true);
                Corner(column + 1, row + 1, width, height, Vector3.One, 0f, 1f, vignette: true);
                Corner(column + 1, row, width, height, Vector3.One, 0f, 1f, vignette: true);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// The sky from the top of the picture down to the horizon row <paramref name="bottom"/>, graded, from
    /// <paramref name="top"/> to <paramref name="horizon"/>; with <paramref name="vignette"/> its corners are
    /// darkened too, for a picture that gets no darkening pass afterwards.
    /// </summary>
    public static void Sky(int width, int height, int bottom, Vector3 top, Vector3 horizon, bool vignette)
    {
        if (bottom <= 0)
            return;
        var to = (float)bottom / height;
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin((int)DrawMode.Triangles);
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                SkyCorner(column, row, width, height, to, top, horizon, vignette);
                SkyCorner(column, row + 1, width, height, to, top, horizon, vignette);
                SkyCorner(column + 1, row + 1, width, height, to, top, horizon, vignette);
                SkyCorner(column, row, width, height, to, top, horizon, vignette);
                SkyCorner(column + 1, row + 1, width, height, to, top, horizon, vignette);
                SkyCorner(column + 1, row, width, height, to, top, horizon, vignette);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void SkyCorner(int column, int row, int width, int height, float to, Vector3 top, Vector3 horizon, bool vignette)
    {
        var along = (float)row / Rows;
        Corner(column, row, width, height, Grade(Vector3.Lerp(top, horizon, along)), 0f, to, vignette);
    }

    /// <summary>One corner of the grid over the rows from <paramref name="from"/> to <paramref name="to"/> of the picture's height.</summary>
    private static void Corner(int column, int row, int width, int height, Vector3 color, float from, float to, bool vignette)
    {
        var u = (float)column / Columns;
        var v = from + (to - from) * row / Rows;
        var shade = vignette ? Vignette(u, v) : 1f;
        var c = Vector3.Clamp(color * shade, Vector3.Zero, Vector3.One) * 255f;
        Rlgl.Color4ub((byte)MathF.Round(c.X), (byte)MathF.Round(c.Y), (byte)MathF.Round(c.Z), 255);
        Rlgl.Vertex2f(u * width, v * height);
    }
}
