using static Furrow.Desktop.Rendering.GlCalls;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Lets each ground pixel be darkened by one shadow only, so the overlapping parts of a model throw one even
/// shadow. It uses the stencil buffer, which the window library does not wrap (see <see cref="GlCalls"/>).
/// Where the entry points cannot be found, or the screen has no stencil bits, shadows simply overlap.
/// </summary>
public static unsafe class ShadowStencil
{
    /// <summary>
    /// Clears colour, depth and stencil together at the start of a frame. Depth and stencil share their pixels, so
    /// one clear of both is a plain fill, where clearing the stencil alone later would rewrite every pixel's depth
    /// around it. Returns false when the stencil cannot be reached and the caller must clear by itself.
    /// </summary>
    public static bool ClearAll(Raylib_cs.Color background)
    {
        if (!Available()) return false;
        Raylib_cs.Rlgl.ClearColor(background.R, background.G, background.B, background.A);
        StencilMask(0xFF);
        Clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
        return true;
    }

    /// <summary>Starts a pass in which each pixel takes the first shadow drawn on it only; the frame began with <see cref="ClearAll"/>.</summary>
    public static void Begin()
    {
        if (!Available()) return;
        Enable(StencilTest);
        StencilFunc(Equal, 0, 0xFF);
        StencilOp(Keep, Keep, Increment);
    }

    public static void End()
    {
        if (!Available()) return;
        Disable(StencilTest);
    }
}
