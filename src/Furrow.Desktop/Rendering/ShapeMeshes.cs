using System.Numerics;
using Furrow.Engine.Rendering;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The uploaded meshes of every shape, built once when the window opens. Round shapes come in several cuts,
/// finest first (see <see cref="MeshDetail"/>); each shape comes with the matrix that turns the generated mesh
/// into the engine's unit shape centred on its object.
/// </summary>
public sealed class ShapeMeshes : IDisposable
{
    private static readonly int[] One = [1];
    private static readonly int[] SphereSides = [24, 16, 10, 6];
    private static readonly int[] ConeSides = [32, 16, 10, 6];
    private static readonly int[] RingSides = [48, 24, 12];
    private static readonly int[] ClothColumns = [24, 12];

    private readonly Mesh[][] _meshes = new Mesh[Enum.GetValues<Shape>().Length][];
    private readonly int[][] _sides = new int[Enum.GetValues<Shape>().Length][];
    private readonly Matrix4x4[] _base = new Matrix4x4[Enum.GetValues<Shape>().Length];

    public ShapeMeshes()
    {
        Set(Shape.Box, One, _ => Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        // The library builds cylinders and cones standing on y = 0; the engine's are centred.
        Set(Shape.Cylinder, MeshDetail.RoundSides, n => Raylib.GenMeshCylinder(0.5f, 1f, n), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        Set(Shape.Cone, ConeSides, n => Raylib.GenMeshCone(0.5f, 1f, n), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        Set(Shape.Sphere, SphereSides, n => Raylib.GenMeshSphere(0.5f, Math.Max(4, n * 2 / 3), n), Matrix4x4.Identity);
        Set(Shape.Plane, One, _ => Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);
        Set(Shape.Cloth, ClothColumns, n => BuildCloth(n, Math.Max(4, n * 7 / 12)), Matrix4x4.Identity);
        Set(Shape.Puff, One, _ => Raylib.GenMeshSphere(0.5f, 5, 8), Matrix4x4.Identity);
        Set(Shape.Ring, RingSides, n => BuildRing(0.4f, n), Matrix4x4.Identity);
    }

    /// <summary>The finest cut of a shape.</summary>
    public Mesh this[Shape shape] => _meshes[(int)shape][0];

    /// <summary>A cut of a shape, an index into <see cref="SidesOf"/>.</summary>
    public Mesh Get(Shape shape, int detail) => _meshes[(int)shape][detail];

    /// <summary>Sides around of each cut of a shape, finest first; shapes without cuts have one.</summary>
    public ReadOnlySpan<int> SidesOf(Shape shape) => _sides[(int)shape];

    public Matrix4x4 BaseOf(Shape shape) => _base[(int)shape];

    private void Set(Shape shape, int[] sides, Func<int, Mesh> build, Matrix4x4 baseMatrix)
    {
        _sides[(int)shape] = sides;
        _meshes[(int)shape] = sides.Select(build).ToArray();
        _base[(int)shape] = baseMatrix;
    }

    /// <summary>A mesh with room for its positions, texture coordinates, normals and triangle indices.</summary>
    private static Mesh NewMesh(int vertices, int triangles)
    {
        var mesh = new Mesh(vertices, triangles);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocIndices();
        return mesh;
    }

    /// <summary>A finely divided 1 x 1 square in the XY plane facing +Z, so the vertex shader can wave it.</summary>
    private static Mesh BuildCloth(int columns, int rows)
    {
        var vertexCount = (columns + 1) * (rows + 1);
        var mesh = NewMesh(vertexCount, columns * rows * 2);
        var vertices = mesh.VerticesAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        var v = 0;
        for (var r = 0; r <= rows; r++)
            for (var c = 0; c <= columns; c++, v++)
            {
                var u = c / (float)columns;
                var t = r / (float)rows;
                vertices[v] = new Vector3(u - 0.5f, 0.5f - t, 0f);
                uvs[v] = new Vector2(u, t);
                normals[v] = Vector3.UnitZ;
            }
        var i = 0;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                var a = (ushort)(r * (columns + 1) + c);
                var b = (ushort)(a + 1);
                var d = (ushort)(a + columns + 1);
                var e = (ushort)(d + 1);
                // Counter-clockwise seen from +Z.
                indices[i++] = a; indices[i++] = d; indices[i++] = b;
                indices[i++] = b; indices[i++] = d; indices[i++] = e;
            }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A flat band from <paramref name="inner"/> to 0.5 around the Y axis, facing up.</summary>
    private static Mesh BuildRing(float inner, int segments)
    {
        var mesh = NewMesh(segments * 2, segments * 2);
        var vertices = mesh.VerticesAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        for (var s = 0; s < segments; s++)
        {
            var angle = s * 2f * MathF.PI / segments;
            var (sin, cos) = MathF.SinCos(angle);
            vertices[2 * s] = new Vector3(cos * inner, 0f, sin * inner);
            vertices[2 * s + 1] = new Vector3(cos * 0.5f, 0f, sin * 0.5f);
            uvs[2 * s] = new Vector2(s / (float)segments, 0f);
            uvs[2 * s + 1] = new Vector2(s / (float)segments, 1f);
            normals[2 * s] = normals[2 * s + 1] = Vector3.UnitY;
        }
        var i = 0;
        for (var s = 0; s < segments; s++)
        {
            var a = (ushort)(2 * s);
            var b = (ushort)(a + 1);
            var c = (ushort)(2 * ((s + 1) % segments));
            var d = (ushort)(c + 1);
            indices[i++] = a; indices[i++] = c; indices[i++] = b;
            indices[i++] = b; indices[i++] = c; indices[i++] = d;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var cuts in _meshes)
            foreach (var mesh in cuts) Raylib.UnloadMesh(mesh);
    }
}
