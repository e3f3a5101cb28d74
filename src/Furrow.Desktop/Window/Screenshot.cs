using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>Saves the frame being drawn as a PNG file.</summary>
public static class Screenshot
{
    /// <summary>Call after drawing and before the frame is shown. Returns an error text, or null when saved.</summary>
    public static string? Save(string path)
    {
        if (CannotWrite(path) is { } reason) return reason;
        var full = Path.GetFullPath(path);
        // Everything queued so far must reach the screen before it is read back.
        Rlgl.DrawRenderBatchActive();
        // The frame buffer's own size: in a fullscreen the monitor could not switch to, the library's idea of
        // the screen stays the size asked for, and reading that much took a corner of the picture.
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        unsafe
        {
            var pixels = Rlgl.ReadScreenPixels(width, height);
            try
            {
                var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                return Raylib.ExportImage(image, full) ? null : $"could not write screenshot {full}: the PNG could not be written";
            }
            finally
            {
                Raylib.MemFree(pixels);
            }
        }
    }

    /// <summary>
    /// Null when a screenshot can be written to <paramref name="path"/> (its folder is made when missing), else
    /// why not. Leaves no file behind that was not there.
    /// </summary>
    public static string? CannotWrite(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"could not write screenshot {full}: it is a folder";
            var folder = Path.GetDirectoryName(full);
            for (var above = folder; !string.IsNullOrEmpty(above); above = Path.GetDirectoryName(above))
                if (File.Exists(above)) return $"could not write screenshot {full}: '{above}' is a file, not a folder";
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"could not write screenshot {path}: {e.Message}";
        }
    }
}
