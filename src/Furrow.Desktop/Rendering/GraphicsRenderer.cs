using System.Runtime.InteropServices;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Which OpenGL renderer the window got, and whether it rasterizes in software on the processor (no graphics
/// card, a virtual machine, a remote desktop), where every sample of multisampling costs a pixel's worth of work.
/// </summary>
public static unsafe class GraphicsRenderer
{
    private const uint RendererName = 0x1F01;

    // What software rasterizers call themselves in their renderer string.
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe", "gdi generic", "basic render"];

    /// <summary>True when the renderer string names a software rasterizer.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && SoftwareNames.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>The renderer string of the open window's context, or null when it cannot be read.</summary>
    public static string? Name()
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return null;
            if (!NativeLibrary.TryGetExport(library, "glad_glGetString", out var slot)) return null;
            var getString = (delegate* unmanaged<uint, byte*>)*(nint*)slot;
            if (getString == null) return null;
            return Marshal.PtrToStringUTF8((nint)getString(RendererName));
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
