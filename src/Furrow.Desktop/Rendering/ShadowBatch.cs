using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Gathers the ground shadows of a frame into one mesh and draws it at once. A vehicle is built of dozens of
/// parts; on a software rasterizer each draw has a fixed cost that outweighs the few flat triangles of a part's
/// shadow, while flattening those triangles on the processor costs next to nothing.
/// </summary>
public sealed unsafe class ShadowBatch : IDisposable
{
    private const int Capacity = 3 * 24_000;

    private readonly Vector3[] _positions = new Vector3[Capacity];
    private Mesh _mesh;
    private int _count;

    public ShadowBatch()
    {
        _mesh = new Mesh(Capacity, Capacity / 3);
        _mesh.AllocVertices();
        Raylib.UploadMesh(ref _mesh, true);
    }

    /// <summary>Triangles gathered since the last draw.</summary>
    public int Triangles => _count / 3;

    /// <summary>Adds a mesh's triangles carried by <paramref name="transform"/> (row-vector form); draws first when full.</summary>
    public void Add(Mesh mesh, in Matrix4x4 transform, RlMaterial material, ref int draws)
    {
        var vertices = new ReadOnlySpan<Vector3>(mesh.Vertices, mesh.VertexCount);
        if (mesh.Indices != null)
        {
            var indices = new ReadOnlySpan<ushort>(mesh.Indices, mesh.TriangleCount * 3);
            if (_count + indices.Length > Capacity) Draw(material, ref draws);
            foreach (var i in indices) _positions[_count++] = Vector3.Transform(vertices[i], transform);
        }
        else
        {
            if (_count + vertices.Length > Capacity) Draw(material, ref draws);
            foreach (var v in vertices) _positions[_count++] = Vector3.Transform(v, transform);
        }
    }

    /// <summary>Draws what was gathered in one go and starts again.</summary>
    public void Draw(RlMaterial material, ref int draws)
    {
        if (_count == 0) return;
        fixed (Vector3* data = _positions)
            Raylib.UpdateMeshBuffer(_mesh, 0, data, _count * sizeof(Vector3), 0);
        var part = _mesh;
        part.VertexCount = _count;
        part.TriangleCount = _count / 3;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        draws++;
        _count = 0;
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
