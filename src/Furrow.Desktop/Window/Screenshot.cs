using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>Saves the frame being drawn as a PNG file.</summary>
public static class Screenshot
{
    /// <summary>Call after drawing and before the frame is shown. Returns an error text, or null when saved.</summary>
    public static string? Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Everything queued so far must reach the screen before it is read back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            return saved ? null : $"could not write screenshot {full}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"could not write screenshot {path}: {e.Message}";
        }
    }
}
