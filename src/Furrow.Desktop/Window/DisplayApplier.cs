using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>Carries the game's display settings to the window whenever they change: frame rate, vsync, cursor.</summary>
public sealed class DisplayApplier
{
    private int _frameRate = int.MinValue;
    private int _vsync = int.MinValue;
    private bool? _cursorVisible;
    private CursorLock? _cursorLock;

    public void Apply(DisplaySettings display)
    {
        if (display.TargetFrameRate != _frameRate)
        {
            _frameRate = display.TargetFrameRate;
            Raylib.SetTargetFPS(_frameRate > 0 ? _frameRate : 0);
        }
        if (display.VSyncCount != _vsync)
        {
            // The first pass only records the state the window was opened with.
            if (_vsync != int.MinValue)
            {
                if (display.VSyncCount > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            _vsync = display.VSyncCount;
        }
        if (display.CursorLock != _cursorLock || display.CursorVisible != _cursorVisible)
        {
            _cursorLock = display.CursorLock;
            _cursorVisible = display.CursorVisible;
            if (display.CursorLock == CursorLock.Locked) Raylib.DisableCursor();
            else
            {
                Raylib.EnableCursor();
                if (!display.CursorVisible) Raylib.HideCursor();
            }
        }
    }
}
