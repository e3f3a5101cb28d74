namespace Furrow.Engine;

/// <summary>How the cursor is held by the window.</summary>
public enum CursorLock { None, Locked, Confined }

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode
{
    Windowed = 0,
    /// <summary>A window without a frame that covers the whole monitor at its own resolution.</summary>
    Borderless = 1,
    /// <summary>The monitor switched to the chosen resolution.</summary>
    Fullscreen = 2,
}

/// <summary>How the window smooths the edges of what it draws.</summary>
public enum AntiAliasing
{
    /// <summary>Smoothed on a graphics card, not where the picture is drawn in software.</summary>
    Automatic = 0,
    Off = 1,
    On = 2,
}

/// <summary>
/// Settings the game asks of the display: frame rate, vertical sync, graphics quality, screen sleep
/// and the cursor. The window reads them every frame; headless they are only remembered.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>The screen never sleeps.</summary>
    public const int NeverSleep = -1;

    /// <summary>The screen sleeps as the system decides.</summary>
    public const int SystemSleep = -2;

    /// <summary>The graphics quality levels, cheapest first. The game picks them by index.</summary>
    public IReadOnlyList<string> QualityNames { get; } = ["Low", "Fair", "Medium", "High"];

    /// <summary>Frames per second to aim for; -1 lets the platform decide.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 to draw without waiting for the display, 1 to wait for every refresh.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Current quality level, an index into <see cref="QualityNames"/>.</summary>
    public int QualityLevel { get; private set; } = 3;

    /// <summary>True when the last quality change asked for the expensive changes at once.</summary>
    public bool QualityAppliedAtOnce { get; private set; }

    public int SleepTimeout { get; set; } = SystemSleep;

    public bool CursorVisible { get; set; } = true;

    public CursorLock CursorLock { get; set; } = CursorLock.None;

    /// <summary>Desktop builds are never mobile; the game's phone-only tweaks then do nothing.</summary>
    public bool IsMobilePlatform { get; set; }

    /// <summary>Window size in pixels; the window updates it, headless it stays at the reference size.</summary>
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>The size of the monitor the window is on, in pixels; 0 while not known (headless).</summary>
    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>The player's choice of window; the window follows it at once.</summary>
    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    /// <summary>The window size the player chose (windowed), or the resolution (fullscreen).</summary>
    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    /// <summary>
    /// The player's frame cap, frames per second; 0 for none. It takes the place of
    /// <see cref="TargetFrameRate"/>, the game's own request, on the desktop.
    /// </summary>
    public int FrameCap { get; set; } = 60;

    /// <summary>The player's edge smoothing. The window reads it when it opens: a change shows from the next start.</summary>
    public AntiAliasing AntiAliasing { get; set; } = AntiAliasing.Automatic;

    /// <summary>Whether the frame-rate readout shows.</summary>
    public bool ShowFps { get; set; }

    /// <summary>The interface's size against the one that just fits the window (1); smaller leaves more view.</summary>
    public float InterfaceScale { get; set; } = 1f;

    /// <summary>Sets the quality level; an index outside the list is clamped into it.</summary>
    public void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        QualityLevel = Math.Clamp(level, 0, QualityNames.Count - 1);
        QualityAppliedAtOnce = applyExpensiveChanges;
    }
}
