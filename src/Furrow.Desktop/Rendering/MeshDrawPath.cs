using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Draws meshes with the lit shader straight through OpenGL, keeping the program, the texture and the cull state bound
/// from one draw to the next. The window library's own mesh draw binds and unbinds the program, every texture slot and
/// the vertex array for each draw and sends every matrix it knows, which on a software rasterizer is a good part of
/// the frame's work on the calling thread. Everything between <see cref="Begin"/> and <see cref="End"/> must be drawn
/// here: a draw through the library in between unbinds what this path believes is bound.
/// </summary>
public sealed unsafe class MeshDrawPath
{
    private const uint Triangles = 0x0004, UnsignedShort = 0x1403, Texture2D = 0x0DE1, Texture0 = 0x84C0, CullFace = 0x0B44;

    private static delegate* unmanaged<uint, void> _useProgram, _bindVertexArray, _activeTexture;
    private static delegate* unmanaged<uint, uint, void> _bindTexture;
    private static delegate* unmanaged<int, int, byte, float*, void> _uniformMatrix4;
    private static delegate* unmanaged<int, float, float, float, float, void> _uniform4;
    private static delegate* unmanaged<uint, int, uint, void*, void> _drawElements;
    private static delegate* unmanaged<uint, int, int, void> _drawArrays;
    private static bool? _available;

    private uint _program = uint.MaxValue, _texture = uint.MaxValue;
    private bool? _culling;
    private Matrix4x4 _view, _projection;

    /// <summary>Whether the entry points were found; while the window is open only. Without them callers use the library's draw.</summary>
    public static bool Available()
    {
        if (_available is { } known) return known;
        _available = false;
        if (!GlCalls.Available() || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return false;
        nint Slot(string name) => NativeLibrary.TryGetExport(library, name, out var slot) ? *(nint*)slot : 0;
        _useProgram = (delegate* unmanaged<uint, void>)Slot("glad_glUseProgram");
        _bindVertexArray = (delegate* unmanaged<uint, void>)Slot("glad_glBindVertexArray");
        _activeTexture = (delegate* unmanaged<uint, void>)Slot("glad_glActiveTexture");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)Slot("glad_glBindTexture");
        _uniformMatrix4 = (delegate* unmanaged<int, int, byte, float*, void>)Slot("glad_glUniformMatrix4fv");
        _uniform4 = (delegate* unmanaged<int, float, float, float, float, void>)Slot("glad_glUniform4f");
        _drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)Slot("glad_glDrawElements");
        _drawArrays = (delegate* unmanaged<uint, int, int, void>)Slot("glad_glDrawArrays");
        _available = _useProgram != null && _bindVertexArray != null && _activeTexture != null && _bindTexture != null
            && _uniformMatrix4 != null && _uniform4 != null && _drawElements != null && _drawArrays != null;
        return _available.Value;
    }

    /// <summary>Starts a run of draws through this path, seen through this view and projection (row-vector form).</summary>
    public void Begin(in Matrix4x4 view, in Matrix4x4 projection)
    {
        // Whatever the library queued so far is drawn first, in its own order.
        Rlgl.DrawRenderBatchActive();
        (_view, _projection) = (view, projection);
        _program = _texture = uint.MaxValue;
        _culling = null;
        _activeTexture(Texture0);
    }

    /// <summary>Sees through another projection from the next draw on (the far ground's).</summary>
    public void SetProjection(in Matrix4x4 projection) => _projection = projection;

    /// <summary>Leaves OpenGL as the library expects to find it: no program, vertex array or texture bound, culling on.</summary>
    public void End()
    {
        _bindVertexArray(0);
        _bindTexture(Texture2D, 0);
        _useProgram(0);
        if (_culling == false) Rlgl.EnableBackfaceCulling();
        _program = _texture = uint.MaxValue;
        _culling = null;
    }

    /// <summary>
    /// The program must be current already when its other uniforms were just set through the library, which leaves it
    /// bound; it is bound here otherwise.
    /// </summary>
    public void Draw(Mesh mesh, Shader shader, Texture2D texture, Raylib_cs.Color color, in Matrix4x4 model, bool twoSided)
    {
        if (shader.Id != _program)
        {
            _program = shader.Id;
            _useProgram(shader.Id);
        }
        if (texture.Id != _texture)
        {
            _texture = texture.Id;
            _bindTexture(Texture2D, texture.Id);
        }
        if (_culling != !twoSided)
        {
            _culling = !twoSided;
            if (twoSided) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
        }
        var locs = shader.Locs;
        var colour = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colour >= 0) _uniform4(colour, color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        // OpenGL reads a matrix column by column: a row-vector matrix laid out row by row is the column-vector one it wants.
        // Multiplied in the library's order, so every depth comes out as it did there, to the last bit.
        var mvp = Multiply(Multiply(model, _view), _projection);
        _uniformMatrix4(locs[(int)ShaderLocationIndex.MatrixMvp], 1, 0, (float*)&mvp);
        var modelLoc = locs[(int)ShaderLocationIndex.MatrixModel];
        if (modelLoc >= 0)
        {
            var m = model;
            _uniformMatrix4(modelLoc, 1, 0, (float*)&m);
        }
        var normalLoc = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (normalLoc >= 0)
        {
            Matrix4x4.Invert(model, out var inverse);
            var normal = Matrix4x4.Transpose(inverse);
            _uniformMatrix4(normalLoc, 1, 0, (float*)&normal);
        }
        _bindVertexArray(mesh.VaoId);
        if (mesh.Indices != null) _drawElements(Triangles, mesh.TriangleCount * 3, UnsignedShort, null);
        else _drawArrays(Triangles, 0, mesh.VertexCount);
    }

    /// <summary>a times b, each element summed left to right in plain single precision, as the library's C does.</summary>
    private static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b)
    {
        Matrix4x4 r;
        r.M11 = a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31 + a.M14 * b.M41;
        r.M12 = a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32 + a.M14 * b.M42;
        r.M13 = a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33 + a.M14 * b.M43;
        r.M14 = a.M11 * b.M14 + a.M12 * b.M24 + a.M13 * b.M34 + a.M14 * b.M44;
        r.M21 = a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31 + a.M24 * b.M41;
        r.M22 = a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32 + a.M24 * b.M42;
        r.M23 = a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33 + a.M24 * b.M43;
        r.M24 = a.M21 * b.M14 + a.M22 * b.M24 + a.M23 * b.M34 + a.M24 * b.M44;
        r.M31 = a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31 + a.M34 * b.M41;
        r.M32 = a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32 + a.M34 * b.M42;
        r.M33 = a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33 + a.M34 * b.M43;
        r.M34 = a.M31 * b.M14 + a.M32 * b.M24 + a.M33 * b.M34 + a.M34 * b.M44;
        r.M41 = a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + a.M44 * b.M41;
        r.M42 = a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + a.M44 * b.M42;
        r.M43 = a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + a.M44 * b.M43;
        r.M44 = a.M41 * b.M14 + a.M42 * b.M24 + a.M43 * b.M34 + a.M44 * b.M44;
        return r;
    }
}
