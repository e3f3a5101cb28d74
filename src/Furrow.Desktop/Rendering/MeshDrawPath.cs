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
    private const uint Triangles = 0x0004, UnsignedShort = 0x1403, Texture2D = 0x0DE1, Texture0 = 0x84C0;
    private const uint ArrayBuffer = 0x8892, StreamDraw = 0x88E0, Float = 0x1406;
    /// <summary>Where the instanced build of the lit shader takes each copy's matrices and colour (see ShaderSources).</summary>
    private const uint InstanceMvp = 8, InstanceNormal = 12, InstanceColour = 15;
    /// <summary>Floats per copy: the mvp matrix, the normal matrix's three columns, the colour.</summary>
    private const int InstanceFloats = 16 + 9 + 4;
    private const int MostInstances = 512;

    private static delegate* unmanaged<uint, void> _useProgram, _bindVertexArray, _activeTexture;
    private static delegate* unmanaged<uint, uint, void> _bindTexture;
    private static delegate* unmanaged<int, int, byte, float*, void> _uniformMatrix4;
    private static delegate* unmanaged<int, float, float, float, float, void> _uniform4;
    private static delegate* unmanaged<uint, int, uint, void*, void> _drawElements;
    private static delegate* unmanaged<uint, int, int, void> _drawArrays;
    private static delegate* unmanaged<int, uint*, void> _genBuffers;
    private static delegate* unmanaged<uint, uint, void> _bindBuffer, _vertexAttribDivisor;
    private static delegate* unmanaged<uint, nint, void*, uint, void> _bufferData;
    private static delegate* unmanaged<uint, int, uint, byte, int, nint, void> _vertexAttribPointer;
    private static delegate* unmanaged<uint, void> _enableVertexAttribArray;
    private static delegate* unmanaged<uint, int, uint, void*, int, void> _drawElementsInstanced;
    private static delegate* unmanaged<uint, int, int, int, void> _drawArraysInstanced;
    private static bool? _available;

    private uint _program = uint.MaxValue, _texture = uint.MaxValue;
    // The copies waiting to be drawn in one instanced draw: all of one mesh, shader build and texture.
    private readonly float[] _instances = new float[MostInstances * InstanceFloats];
    private int _pending;
    private Mesh _pendingMesh;
    private Shader _pendingShader;
    private Texture2D _pendingTexture;
    private uint _instanceBuffer;
    // The vertex arrays already told where to find the copies' data.
    private readonly HashSet<uint> _instancedArrays = new();

    /// <summary>Instanced draws made in the current frame, and the copies they drew (cleared by the caller).</summary>
    public int InstancedDraws, InstancedCopies;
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
        _genBuffers = (delegate* unmanaged<int, uint*, void>)Slot("glad_glGenBuffers");
        _bindBuffer = (delegate* unmanaged<uint, uint, void>)Slot("glad_glBindBuffer");
        _vertexAttribDivisor = (delegate* unmanaged<uint, uint, void>)Slot("glad_glVertexAttribDivisor");
        _bufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Slot("glad_glBufferData");
        _vertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, nint, void>)Slot("glad_glVertexAttribPointer");
        _enableVertexAttribArray = (delegate* unmanaged<uint, void>)Slot("glad_glEnableVertexAttribArray");
        _drawElementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)Slot("glad_glDrawElementsInstanced");
        _drawArraysInstanced = (delegate* unmanaged<uint, int, int, int, void>)Slot("glad_glDrawArraysInstanced");
        _available = _genBuffers != null && _bindBuffer != null && _vertexAttribDivisor != null && _bufferData != null
            && _vertexAttribPointer != null && _enableVertexAttribArray != null && _drawElementsInstanced != null && _drawArraysInstanced != null
            && _useProgram != null && _bindVertexArray != null && _activeTexture != null && _bindTexture != null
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
    public void SetProjection(in Matrix4x4 projection)
    {
        Flush();
        _projection = projection;
    }

    /// <summary>Leaves OpenGL as the library expects to find it: no program, vertex array or texture bound, culling on.</summary>
    public void End()
    {
        Flush();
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
        Flush();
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

    /// <summary>
    /// Whether a copy drawn with <paramref name="shader"/> now would join the copies waiting; a caller about to change
    /// that shader's uniforms flushes first when not.
    /// </summary>
    public bool Joins(Mesh mesh, Shader shader, Texture2D texture) =>
        _pending > 0 && mesh.VaoId == _pendingMesh.VaoId && shader.Id == _pendingShader.Id && texture.Id == _pendingTexture.Id;

    /// <summary>
    /// A one-sided copy of <paramref name="mesh"/> with an instanced build of the lit shader, held back to be drawn with the
    /// copies of the same mesh, build and texture that follow it; anything else drawn through the path draws them first,
    /// so the order of the draws, and with it the picture, stays as it was.
    /// </summary>
    public void Queue(Mesh mesh, Shader shader, Texture2D texture, Raylib_cs.Color color, in Matrix4x4 model)
    {
        if (!Joins(mesh, shader, texture) || _pending == MostInstances) Flush();
        if (_pending == 0) (_pendingMesh, _pendingShader, _pendingTexture) = (mesh, shader, texture);
        var mvp = Multiply(Multiply(model, _view), _projection);
        Matrix4x4.Invert(model, out var inverse);
        var normal = Matrix4x4.Transpose(inverse);
        var at = _pending * InstanceFloats;
        new ReadOnlySpan<float>(&mvp, 16).CopyTo(_instances.AsSpan(at));
        // The normal matrix's columns as the shader reads them, the same numbers the one-copy draw sends.
        _instances[at + 16] = normal.M11; _instances[at + 17] = normal.M12; _instances[at + 18] = normal.M13;
        _instances[at + 19] = normal.M21; _instances[at + 20] = normal.M22; _instances[at + 21] = normal.M23;
        _instances[at + 22] = normal.M31; _instances[at + 23] = normal.M32; _instances[at + 24] = normal.M33;
        _instances[at + 25] = color.R / 255f; _instances[at + 26] = color.G / 255f;
        _instances[at + 27] = color.B / 255f; _instances[at + 28] = color.A / 255f;
        _pending++;
    }

    /// <summary>Draws the copies waiting, if any.</summary>
    public void Flush()
    {
        if (_pending == 0) return;
        var count = _pending;
        _pending = 0;
        var mesh = _pendingMesh;
        if (_pendingShader.Id != _program)
        {
            _program = _pendingShader.Id;
            _useProgram(_program);
        }
        if (_pendingTexture.Id != _texture)
        {
            _texture = _pendingTexture.Id;
            _bindTexture(Texture2D, _texture);
        }
        if (_culling != true)
        {
            _culling = true;
            Rlgl.EnableBackfaceCulling();
        }
        if (_instanceBuffer == 0)
        {
            uint buffer;
            _genBuffers(1, &buffer);
            _instanceBuffer = buffer;
        }
        _bindVertexArray(mesh.VaoId);
        _bindBuffer(ArrayBuffer, _instanceBuffer);
        fixed (float* data = _instances) _bufferData(ArrayBuffer, count * InstanceFloats * sizeof(float), data, StreamDraw);
        if (_instancedArrays.Add(mesh.VaoId))
        {
            // The vertex array keeps these pointers into the one instance buffer, whose contents each flush replaces.
            const int Stride = InstanceFloats * sizeof(float);
            for (uint column = 0; column < 4; column++) Attribute(InstanceMvp + column, 4, Stride, column * 4);
            for (uint column = 0; column < 3; column++) Attribute(InstanceNormal + column, 3, Stride, 16 + column * 3);
            Attribute(InstanceColour, 4, Stride, 25);
        }
        _bindBuffer(ArrayBuffer, 0);
        if (mesh.Indices != null) _drawElementsInstanced(Triangles, mesh.TriangleCount * 3, UnsignedShort, null, count);
        else _drawArraysInstanced(Triangles, 0, mesh.VertexCount, count);
        InstancedDraws++;
        InstancedCopies += count;
    }

    private static void Attribute(uint location, int size, int stride, uint firstFloat)
    {
        _vertexAttribPointer(location, size, Float, 0, stride, (nint)(firstFloat * sizeof(float)));
        _enableVertexAttribArray(location);
        _vertexAttribDivisor(location, 1);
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
