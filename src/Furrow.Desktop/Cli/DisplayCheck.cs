namespace Furrow.Desktop.Cli;

/// <summary>Tells, before any window library is touched, whether there is a screen to open a window on.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "furrow: no display found; set DISPLAY or WAYLAND_DISPLAY, or run under a virtual screen: xvfb-run -a furrow";

    /// <summary>True when a window can be opened. Only Linux and the BSDs need a display server named in the environment.</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}
