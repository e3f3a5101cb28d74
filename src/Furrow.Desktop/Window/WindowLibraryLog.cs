using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Furrow.Desktop.Cli;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>
/// The window library's own warnings, printed as it prints them, with one it cannot survive turned into the
/// game's one line. Now and then, on a loaded machine, the OpenGL context the window gets cannot give its
/// functions; the library says so and goes on to call them, and the game dies on a null call with nothing
/// said. That warning comes while the window opens, before any call, so the game ends there with exit 4.
/// </summary>
internal static unsafe class WindowLibraryLog
{
    private const string NoOpenGlFunctions = "GLAD: Cannot load OpenGL extensions";

    public static void Install() => Raylib.SetTraceLogCallback(&OnTrace);

    /// <summary>The game's line for a library message that it would crash after, else null.</summary>
    public static string? Unsurvivable(string message) => message.StartsWith(NoOpenGlFunctions, StringComparison.Ordinal)
        ? "furrow: the window could not be opened (its OpenGL context gave no functions); try again, or check the graphics driver"
        : null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level < (int)TraceLogLevel.Warning) return;
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            if (Unsurvivable(message) is { } line)
            {
                Console.Error.WriteLine(line);
                Console.Error.Flush();
                Environment.Exit(ExitCodes.WindowFailed);
            }
            Console.Out.WriteLine((level >= (int)TraceLogLevel.Error ? "ERROR: " : "WARNING: ") + message);
        }
        catch (Exception)
        {
            // Nothing may escape into the library's code.
        }
    }
}
