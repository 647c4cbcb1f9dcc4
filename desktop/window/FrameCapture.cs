using Raylib_cs;

namespace TopCover.Desktop.Window;

/// <summary>Saves what is on the screen as a PNG, while the frame is still being drawn.</summary>
public static class FrameCapture
{
    public static void Save(string file)
    {
        var path = Path.GetFullPath(file);
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        // NOTE: queued 2D drawing reaches the screen only when the batch is flushed; without it text and bars are missing.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
                throw new IOException($"Could not write the screenshot {path} (is the disk full, or the folder read-only?).");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
