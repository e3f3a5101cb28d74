using System.Runtime.InteropServices;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The few OpenGL entry points the window library does not wrap, taken from the loader inside the library. Call
/// <see cref="Available"/> only while the window is open (the loader fills them with the window); where they cannot
/// be found it returns false and callers do without.
/// </summary>
public static unsafe class GlCalls
{
    public const uint StencilTest = 0x0B90;
    public const uint StencilBufferBit = 0x0400;
    public const uint DepthBufferBit = 0x0100;
    public const uint ColorBufferBit = 0x4000;
    public const uint Equal = 0x0202;
    public const uint Keep = 0x1E00;
    public const uint Increment = 0x1E02;

    public static delegate* unmanaged<uint, void> Enable, Disable, Clear, StencilMask;
    public static delegate* unmanaged<uint, int, uint, void> StencilFunc;
    public static delegate* unmanaged<uint, uint, uint, void> StencilOp;
    public static delegate* unmanaged<double, double, void> DepthRange;
    private static bool _looked;

    public static bool Available()
    {
        if (!_looked)
        {
            _looked = true;
            try
            {
                if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
                {
                    Enable = (delegate* unmanaged<uint, void>)Slot(library, "glad_glEnable");
                    Disable = (delegate* unmanaged<uint, void>)Slot(library, "glad_glDisable");
                    Clear = (delegate* unmanaged<uint, void>)Slot(library, "glad_glClear");
                    StencilFunc = (delegate* unmanaged<uint, int, uint, void>)Slot(library, "glad_glStencilFunc");
                    StencilOp = (delegate* unmanaged<uint, uint, uint, void>)Slot(library, "glad_glStencilOp");
                    StencilMask = (delegate* unmanaged<uint, void>)Slot(library, "glad_glStencilMask");
                    DepthRange = (delegate* unmanaged<double, double, void>)Slot(library, "glad_glDepthRange");
                }
            }
            catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
            {
                Enable = null;
            }
        }
        return Enable != null && Disable != null && Clear != null && StencilFunc != null && StencilOp != null && StencilMask != null
            && DepthRange != null;
    }

    private static nint Slot(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var slot) ? *(nint*)slot : 0;
}
