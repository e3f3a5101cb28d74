using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Furrow.Desktop.Cli;
using Furrow.Desktop.Crash;
using Furrow.Desktop.Logging;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>
/// The window library's own warnings, printed as it prints them, with those it cannot survive turned into the
/// game's one line. Now and then, on a loaded machine, the X server that answered the game's own check a moment
/// before refuses the library's connection, or the OpenGL context cannot give its functions; the library says
/// so, goes on, and the game dies on a null call inside the window's opening with nothing said (2 starts in
/// about 4,000 under a load of 50 on 15 cores). Each warning comes before that call, so the game ends there.
/// </summary>
internal static unsafe class WindowLibraryLog
{
    private static GameLog? _log;
    private static CrashReporter? _crashes;

    /// <summary>Also writes the library's lines to the game's log file, and a fatal one as a crash report.</summary>
    public static void Install(GameLog? log = null, CrashReporter? crashes = null)
    {
        _log = log;
        _crashes = crashes;
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>The game's line and exit code for a library message that it would crash after, else null.</summary>
    public static (string Line, int ExitCode)? Unsurvivable(string message)
    {
        if (message.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal))
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
            if (display.Length > 60) display = display[..60] + "…";
            return ($"furrow: the display '{display}' refused the window; try again, or check the X server", ExitCodes.NoDisplay);
        }
        if (message.StartsWith("GLAD: Cannot load OpenGL extensions", StringComparison.Ordinal))
            return ("furrow: the window could not be opened (its OpenGL context gave no functions); try again, or check the graphics driver",
                ExitCodes.WindowFailed);
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level < (int)TraceLogLevel.Warning) return;
            var message = Raylib_cs.Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            if (level >= (int)TraceLogLevel.Fatal)
            {
                // The library's own end of the line: it would stop the process itself without a callback.
                _crashes?.Report($"the window library stopped: {message}", "window library");
                Environment.Exit(ExitCodes.Crashed);
            }
            _log?.Info($"raylib: {message}");
            if (Unsurvivable(message) is { } end)
            {
                Console.Error.WriteLine(end.Line);
                Console.Error.Flush();
                Environment.Exit(end.ExitCode);
            }
            Console.Out.WriteLine((level >= (int)TraceLogLevel.Error ? "ERROR: " : "WARNING: ") + message);
        }
        catch (Exception)
        {
            // Nothing may escape into the library's code.
        }
    }
}
