using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>
/// Carries the game's display settings to the window whenever they change: window mode and size, frame cap,
/// vsync, cursor. A setting is applied when it changes, so a window the player drags to another size keeps it.
/// </summary>
public sealed class DisplayApplier
{
    private int _frameRate = int.MinValue;
    private int _vsync = int.MinValue;
    private bool? _cursorVisible;
    private CursorLock? _cursorLock;
    private (WindowMode Mode, int Width, int Height)? _window;

    /// <summary>
    /// No frame cap whatever the settings say: a run on game time alone (<c>--fixed-step</c>) owes the wall clock
    /// nothing, and the window tests finish sooner.
    /// </summary>
    public bool Uncapped { get; init; }

    /// <summary>The window as it was opened: the first pass only records it.</summary>
    public void Opened(DisplaySettings display) => _window = (WindowMode.Windowed, display.WindowWidth, display.WindowHeight);

    /// <summary>F11 flips between a window and borderless fullscreen, and the choice is kept like the panel's.</summary>
    public void ToggleFullscreenKey(DisplaySettings display) =>
        display.WindowMode = display.WindowMode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;

    /// <summary>
    /// The window's size now, taken as the player's choice when it was changed by hand (its edges dragged, the
    /// window manager's maximise): the size row shows it and it is saved. Sizes asked for by the game come back
    /// here too, and change nothing.
    /// </summary>
    public void NoteWindowSize(DisplaySettings display, int width, int height)
    {
        if (display.WindowMode != WindowMode.Windowed || _window is not { Mode: WindowMode.Windowed } shown) return;
        if (width <= 0 || height <= 0 || (shown.Width == width && shown.Height == height)) return;
        (display.WindowWidth, display.WindowHeight) = (width, height);
        _window = (WindowMode.Windowed, width, height);
    }

    public void Apply(DisplaySettings display)
    {
        ApplyWindow(display);
        var frameRate = display.FrameCap > 0 && !Uncapped ? display.FrameCap : 0;
        if (frameRate != _frameRate)
        {
            _frameRate = frameRate;
            Raylib.SetTargetFPS(frameRate);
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

    private void ApplyWindow(DisplaySettings display)
    {
        var wanted = (display.WindowMode, Width: Math.Max(320, display.WindowWidth), Height: Math.Max(200, display.WindowHeight));
        if (_window == wanted) return;
        _window = wanted;
        // Leave the special modes first: each toggle only knows how to undo itself.
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        switch (wanted.WindowMode)
        {
            case WindowMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                Raylib.SetWindowSize(wanted.Width, wanted.Height);
                Raylib.ToggleFullscreen();
                break;
            default:
                Raylib.SetWindowSize(wanted.Width, wanted.Height);
                var monitor = Raylib.GetCurrentMonitor();
                var x = (Raylib.GetMonitorWidth(monitor) - wanted.Width) / 2;
                var y = (Raylib.GetMonitorHeight(monitor) - wanted.Height) / 2;
                if (x >= 0 && y >= 0) Raylib.SetWindowPosition(x, y);
                break;
        }
    }
}
