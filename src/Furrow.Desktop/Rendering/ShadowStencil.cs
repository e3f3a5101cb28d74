using System.Runtime.InteropServices;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Lets each ground pixel be darkened by one shadow only, so the overlapping parts of a model throw one even
/// shadow. It uses the stencil buffer, which the window library does not wrap: the OpenGL entry points are
/// taken from the loader inside the library. Where they cannot be found, or the screen has no stencil bits,
/// shadows simply overlap.
/// </summary>
public static unsafe class ShadowStencil
{
    private const uint StencilTest = 0x0B90;
    private const uint StencilBufferBit = 0x0400;
    private const uint DepthBufferBit = 0x0100;
    private const uint ColorBufferBit = 0x4000;
    private const uint Equal = 0x0202;
    private const uint Keep = 0x1E00;
    private const uint Increment = 0x1E02;

    private static delegate* unmanaged<uint, void> _enable, _disable, _clear;
    private static delegate* unmanaged<uint, int, uint, void> _stencilFunc;
    private static delegate* unmanaged<uint, uint, uint, void> _stencilOp;
    private static delegate* unmanaged<uint, void> _stencilMask;
    private static bool _looked;

    /// <summary>Finds the entry points; call only while the window is open (the loader fills them with the window).</summary>
    private static bool Available()
    {
        if (!_looked)
        {
            _looked = true;
            try
            {
                if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
                {
                    _enable = (delegate* unmanaged<uint, void>)Slot(library, "glad_glEnable");
                    _disable = (delegate* unmanaged<uint, void>)Slot(library, "glad_glDisable");
                    _clear = (delegate* unmanaged<uint, void>)Slot(library, "glad_glClear");
                    _stencilFunc = (delegate* unmanaged<uint, int, uint, void>)Slot(library, "glad_glStencilFunc");
                    _stencilOp = (delegate* unmanaged<uint, uint, uint, void>)Slot(library, "glad_glStencilOp");
                    _stencilMask = (delegate* unmanaged<uint, void>)Slot(library, "glad_glStencilMask");
                }
            }
            catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
            {
                _enable = null;
            }
        }
        return _enable != null && _disable != null && _clear != null && _stencilFunc != null && _stencilOp != null && _stencilMask != null;
    }

    private static nint Slot(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var slot) ? *(nint*)slot : 0;

    /// <summary>
    /// Clears colour, depth and stencil together at the start of a frame. Depth and stencil share their pixels, so
    /// one clear of both is a plain fill, where clearing the stencil alone later would rewrite every pixel's depth
    /// around it. Returns false when the stencil cannot be reached and the caller must clear by itself.
    /// </summary>
    public static bool ClearAll(Raylib_cs.Color background)
    {
        if (!Available()) return false;
        Rlgl.ClearColor(background.R, background.G, background.B, background.A);
        _stencilMask(0xFF);
        _clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
        return true;
    }

    /// <summary>Starts a pass in which each pixel takes the first shadow drawn on it only; the frame began with <see cref="ClearAll"/>.</summary>
    public static void Begin()
    {
        if (!Available()) return;
        _enable(StencilTest);
        _stencilFunc(Equal, 0, 0xFF);
        _stencilOp(Keep, Keep, Increment);
    }

    public static void End()
    {
        if (!Available()) return;
        _disable(StencilTest);
    }
}
