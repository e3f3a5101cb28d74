using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Gathers the ground shadows of a frame into one mesh and draws it at once. A vehicle is built of dozens of
/// parts; on a software rasterizer each draw has a fixed cost that outweighs the few flat triangles of a part's
/// shadow, while flattening those triangles on the processor costs next to nothing. Each triangle still costs the
/// rasterizer its set-up, so an outline keeps only the corners that show at the caster's distance; and since most
/// casters (trees, sheds, fences) never move, each keeps its outline in a <see cref="ShadowOutline"/> and it is used
/// again while its mesh, its place and that distance stay about the same.
/// </summary>
public sealed unsafe class ShadowBatch : IDisposable
{
    private const int Capacity = 3 * 24_000;

    private readonly Vector3[] _positions = new Vector3[Capacity];
    private Mesh _mesh;
    private int _count;
    private const int MostCorners = 4096;
    private readonly Vector2[] _flat = new Vector2[MostCorners];
    private readonly Vector2[] _outline = new Vector2[MostCorners + 1];
    private readonly Vector3[] _wideFan = new Vector3[3 * MostCorners];
    private readonly Dictionary<nint, Vector3[]> _corners = new();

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

    /// <summary>
    /// Adds a caster's ground shadow, kept in <paramref name="kept"/> between frames. The caster is a convex mesh
    /// placed by <paramref name="model"/> and flattened by <paramref name="flatten"/> onto a level plane (both
    /// row-vector form); its shadow is the outline round its flattened corners, as a fan, less the corners that
    /// stand under <paramref name="tolerance"/> (world units) off their neighbours' line. That covers the pixels its
    /// flattened triangles would, with a handful of triangles instead of hundreds. Returns the triangles added.
    /// </summary>
    public int AddConvex(ShadowOutline kept, Mesh mesh, in Matrix4x4 model, in Matrix4x4 flatten, float tolerance, RlMaterial material, ref int draws)
    {
        var corners = CornersOf(mesh);
        if (corners.Length > _flat.Length)
        {
            Add(mesh, model * flatten, material, ref draws);
            return mesh.TriangleCount;
        }
        // A caster the eye has come twice as near shows its corners twice as large; one it has left far behind
        // can do with fewer.
        if (kept.Mesh != (nint)mesh.Vertices || kept.Model != model || kept.Flatten != flatten
            || tolerance < kept.Tolerance * 0.5f || tolerance > kept.Tolerance * 2f)
        {
            Outline(corners, model * flatten, tolerance, kept);
            kept.Mesh = (nint)mesh.Vertices;
            kept.Model = model;
            kept.Flatten = flatten;
            kept.Tolerance = tolerance;
        }
        var fan = kept.Count <= kept.Fan.Length ? kept.Fan : _wideFan;
        // A fan too wide to keep was left in the shared one: it is worked out again next time.
        if (fan == _wideFan) kept.Mesh = 0;
        if (_count + kept.Count > Capacity) Draw(material, ref draws);
        fan.AsSpan(0, kept.Count).CopyTo(_positions.AsSpan(_count));
        _count += kept.Count;
        return kept.Count / 3;
    }

    private void Outline(Vector3[] corners, in Matrix4x4 transform, float tolerance, ShadowOutline into)
    {
        var flat = _flat.AsSpan(0, corners.Length);
        var height = 0f;
        for (var i = 0; i < corners.Length; i++)
        {
            var p = Vector3.Transform(corners[i], transform);
            flat[i] = new Vector2(p.X, p.Z);
            height = p.Y;
        }
        var outline = ConvexOutline.Of(flat, _outline);
        into.Count = 0;
        if (outline < 3) return;
        outline = ConvexOutline.Simplify(_outline.AsSpan(0, outline), tolerance);
        // Most outlines fit the caster's own fan; the few wide ones (a big round shape close by) are written into
        // a shared one rather than growing theirs while a level runs.
        var fan = (outline - 2) * 3 <= into.Fan.Length ? into.Fan : _wideFan;
        var first = new Vector3(_outline[0].X, height, _outline[0].Y);
        for (var i = 1; i + 1 < outline; i++)
        {
            fan[into.Count++] = first;
            fan[into.Count++] = new Vector3(_outline[i + 1].X, height, _outline[i + 1].Y);
            fan[into.Count++] = new Vector3(_outline[i].X, height, _outline[i].Y);
        }
    }

    /// <summary>Finds a mesh's corners ahead of its first shadow, so that costs nothing while a level runs.</summary>
    public void Prepare(Mesh mesh) => CornersOf(mesh);

    /// <summary>The distinct corners of a mesh, found once per mesh: the library's round meshes repeat each corner for every triangle.</summary>
    private Vector3[] CornersOf(Mesh mesh)
    {
        if (_corners.TryGetValue((nint)mesh.Vertices, out var known)) return known;
        var distinct = new HashSet<Vector3>(new ReadOnlySpan<Vector3>(mesh.Vertices, mesh.VertexCount).ToArray());
        var corners = distinct.ToArray();
        _corners[(nint)mesh.Vertices] = corners;
        return corners;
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
