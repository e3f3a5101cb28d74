using Raylib_cs;

namespace Furrow.Desktop.Crash;

/// <summary>
/// What the player sees when the game has stopped on a fault and its window still works: a plain panel that says
/// what happened and where the report is, drawn with the window library's own font (the game's may be what failed),
/// until they press a key or close the window.
/// </summary>
public static class CrashPanel
{
    /// <summary>How many frames an unattended run (a script, a timed run) shows the panel before it ends.</summary>
    private const int UnattendedFrames = 3;

    /// <summary>
    /// Shows the panel. <paramref name="unattended"/> runs show it for a few frames only, and save the last of them to
    /// <paramref name="screenshot"/> when one was asked for.
    /// </summary>
    public static void Show(string? reportPath, bool unattended, string? screenshot)
    {
        try
        {
            if (!Raylib.IsWindowReady()) return;
            Raylib.EnableCursor();
            Raylib.SetTargetFPS(30);
            for (var frame = 0; ; frame++)
            {
                if (Raylib.WindowShouldClose()) return;
                if (!unattended && frame > 10 && AnyKeyOrClick()) return;
                Raylib.BeginDrawing();
                Draw(reportPath);
                var last = unattended && frame >= UnattendedFrames - 1;
                if (last && screenshot != null) Window.Screenshot.Save(screenshot);
                Raylib.EndDrawing();
                if (last) return;
            }
        }
        catch (Exception)
        {
            // The panel is a courtesy; the report and the console line are already out.
        }
    }

    private static bool AnyKeyOrClick() =>
        Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);

    private static void Draw(string? reportPath)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.ClearBackground(new Color(32, 36, 30, 255));
        var size = Math.Clamp(height / 24, 14, 40);
        var left = Math.Max(24, width / 12);
        var y = height / 3;
        Raylib.DrawRectangle(left - 16, y - 24, width - 2 * (left - 16), size * 9, new Color(245, 238, 220, 255));
        Raylib.DrawText("Furrow stopped because of an error.", left, y, size + 6, new Color(170, 30, 30, 255));
        y += size * 2 + 6;
        if (reportPath != null)
        {
            Raylib.DrawText("A report was written to:", left, y, size, new Color(50, 40, 30, 255));
            y += size + 8;
            DrawWrapped(reportPath, left, ref y, width - 2 * left, size, new Color(30, 60, 120, 255));
            y += 8;
            Raylib.DrawText("Sending it to us helps fix the fault. It holds no personal data.", left, y, size, new Color(50, 40, 30, 255));
        }
        else
        {
            Raylib.DrawText("No report could be written: the data folder takes no files.", left, y, size, new Color(50, 40, 30, 255));
        }
        y += size * 2;
        Raylib.DrawText("Press any key or close the window to quit.", left, y, size, new Color(90, 80, 70, 255));
    }

    /// <summary>A long path broken where it no longer fits, so the whole of it can be read and typed.</summary>
    private static void DrawWrapped(string text, int left, ref int y, int width, int size, Color color)
    {
        var start = 0;
        while (start < text.Length)
        {
            var length = text.Length - start;
            while (length > 1 && Raylib.MeasureText(text.Substring(start, length), size) > width) length--;
            Raylib.DrawText(text.Substring(start, length), left, y, size, color);
            y += size + 4;
            start += length;
        }
    }
}
