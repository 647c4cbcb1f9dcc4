using System.Diagnostics;
using Raylib_cs;

namespace TopCover.Desktop.Window;

/// <summary>The last screen after a crash: says what happened and where the report is, until a key, a click or the time is up.</summary>
public static class CrashScreen
{
    public static void Show(string? reportPath, TimeSpan limit)
    {
        ResetDrawing();
        Raylib.SetTargetFPS(30);
        var shown = Stopwatch.StartNew();
        var lines = Lines(reportPath);
        while (!Raylib.WindowShouldClose() && shown.Elapsed < limit)
        {
            // Input from before the crash must not close the screen at once.
            if (shown.Elapsed > TimeSpan.FromSeconds(0.5) && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)))
                break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 30, 26, 255));
            var width = Raylib.GetScreenWidth();
            var size = Math.Clamp(width / 48, 14, 28);
            var y = Raylib.GetScreenHeight() / 3;
            foreach (var (words, color, scale) in lines)
            {
                var fontSize = (int)(size * scale);
                var x = Math.Max(16, (width - Raylib.MeasureText(words, fontSize)) / 2);
                Raylib.DrawText(words, x, y, fontSize, color);
                y += fontSize + size;
            }
            Raylib.EndDrawing();
        }
    }

    private static List<(string Words, Color Color, float Scale)> Lines(string? reportPath)
    {
        var amber = new Color(255, 184, 41, 255);
        var white = new Color(235, 238, 232, 255);
        var lines = new List<(string, Color, float)> { ("Top Cover stopped because of an unexpected error.", amber, 1.4f) };
        if (reportPath != null)
        {
            lines.Add(("A crash report was written to:", white, 1f));
            lines.Add((reportPath, white, 1f));
            lines.Add(("You can send it with your bug report; nothing was sent anywhere.", white, 1f));
        }
        else
        {
            lines.Add(("No crash report could be written.", white, 1f));
        }
        lines.Add(("Press any key to close.", new Color(160, 168, 152, 255), 0.8f));
        return lines;
    }

    // The crash may have come in the middle of a frame: in a render texture, a 3D camera or a shader.
    private static void ResetDrawing()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
