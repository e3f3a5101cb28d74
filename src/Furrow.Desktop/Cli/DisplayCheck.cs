using System.Runtime.InteropServices;

namespace Furrow.Desktop.Cli;

/// <summary>Tells, before any window library is touched, whether there is a screen to open a window on.</summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage =
        "furrow: no display found; set DISPLAY, or run under a virtual screen: xvfb-run -a furrow";

    /// <summary>Said when only a Wayland display is named: the window library speaks X11 only (XWayland gives it one).</summary>
    public const string WaylandOnlyMessage =
        "furrow: WAYLAND_DISPLAY is set but DISPLAY is not; the game's window needs an X11 display (XWayland sets DISPLAY), or run: xvfb-run -a furrow";

    /// <summary>How long an X server is given to answer; a remote one may be slow, a dead one never answers.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>The most of a display's name a line shows.</summary>
    private const int NameShown = 60;

    /// <summary>True when a window can be opened. Only Linux and the BSDs need a display server named in the environment.</summary>
    public static bool HasDisplay(Func<string, string?> environment) => NoDisplay(environment) == null;

    /// <summary>Null when a display is named, else the line that says what is missing.</summary>
    public static string? NoDisplay(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY"))) return null;
        return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) ? NoDisplayMessage : WaylandOnlyMessage;
    }

    /// <summary>
    /// Null when the X display named by DISPLAY answers and can hold the game's window (or there is nothing to
    /// ask), else the line to show and the exit code. The window library crashes outright on a display that
    /// is named but does not answer, and on one without OpenGL (GLX), as an 8-bit screen is: each is asked
    /// first, on a thread of its own so a display that never answers cannot hold the game.
    /// </summary>
    public static (string Line, int ExitCode)? Unusable(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display)) return null;
        var ask = Task.Factory.StartNew(() => Ask(display), TaskCreationOptions.LongRunning);
        var answer = ask.Wait(Patience) ? ask.Result : Answer.Silent;
        var name = Shown(display);
        return answer switch
        {
            Answer.Silent => ($"furrow: the display '{name}' does not answer; start its X server, fix DISPLAY, or run under a virtual screen: xvfb-run -a furrow", ExitCodes.NoDisplay),
            Answer.NoOpenGl => ($"furrow: the display '{name}' has no OpenGL (its X server offers no GLX); the game's window needs it", ExitCodes.WindowFailed),
            Answer.TooFewColours => ($"furrow: the display '{name}' shows too few colours (fewer than 15 bits a pixel); the game's window needs more", ExitCodes.WindowFailed),
            _ => null,
        };
    }

    /// <summary>A display name for a line: control characters escaped, a long one cut.</summary>
    private static string Shown(string display)
    {
        var text = new System.Text.StringBuilder();
        foreach (var ch in display)
        {
            if (text.Length >= NameShown)
            {
                text.Append('…');
                break;
            }
            text.Append(char.IsControl(ch) ? $"\\u{(int)ch:x4}" : ch.ToString());
        }
        return text.ToString();
    }

    private enum Answer { Usable, Silent, NoOpenGl, TooFewColours, Unknown }

    /// <summary>What the X server says; Unknown when libX11 is missing and the window library must find out.</summary>
    private static Answer Ask(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return Answer.Silent;
            try
            {
                if (!XQueryExtension(connection, "GLX", out _, out _, out _)) return Answer.NoOpenGl;
                return XDefaultDepth(connection, XDefaultScreen(connection)) < 15 ? Answer.TooFewColours : Answer.Usable;
            }
            finally
            {
                XCloseDisplay(connection);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Answer.Unknown;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultDepth(IntPtr display, int screen);
}
