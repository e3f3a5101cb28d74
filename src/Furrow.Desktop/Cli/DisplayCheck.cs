using System.Runtime.InteropServices;

namespace Furrow.Desktop.Cli;

/// <summary>Tells, before any window library is touched, whether there is a screen to open a window on.</summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage =
        "furrow: no display found; set DISPLAY or WAYLAND_DISPLAY, or run under a virtual screen: xvfb-run -a furrow";

    /// <summary>How long an X server is given to answer; a remote one may be slow, a dead one never answers.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>True when a window can be opened. Only Linux and the BSDs need a display server named in the environment.</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Null when the X display named by DISPLAY answers (or there is nothing to ask), else the line to show. The
    /// window library crashes outright on a display that is named but does not answer, so it is asked first,
    /// on a thread of its own so a display that never answers cannot hold the game.
    /// </summary>
    public static string? Unanswered(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display)) return null;
        var ask = Task.Factory.StartNew(() => Answers(display), TaskCreationOptions.LongRunning);
        var answered = ask.Wait(Patience) ? ask.Result : false;
        return answered != false ? null
            : $"furrow: the display '{display}' does not answer; start its X server, fix DISPLAY, or run under a virtual screen: xvfb-run -a furrow";
    }

    /// <summary>True or false as the X server answers; null when libX11 is missing and the window library must find out.</summary>
    private static bool? Answers(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
