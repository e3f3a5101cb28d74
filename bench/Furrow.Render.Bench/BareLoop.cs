using System.Numerics;
using Furrow.Desktop.Rendering;
using Furrow.Desktop.Window;
using Raylib_cs;

namespace Furrow.Render.Bench;

/// <summary>
/// The baseline: a window frame that draws the High frame's meshes again, each in its colour with a flat-colour shader
/// (no light, fog, texture, sky, shadows or interface), and presents.
/// </summary>
public sealed unsafe class BareLoop : IDisposable
{
    private readonly Shader _flat = Raylib.LoadShaderFromMemory(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
    private Material _material = Raylib.LoadMaterialDefault();

    public BareLoop() => _material.Shader = _flat;

    public (int Draws, int Triangles) Draw(DrawList list, string? screenshot)
    {
        Raylib.BeginDrawing();
        var triangles = 0;
        var count = 0;
        if (list.Frames.Count > 0)
        {
            var frame = list.Frames[^1];
            count = frame.Count;
            Raylib.ClearBackground(frame.Background);
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.View));
            // The renderer's view is mirrored, so the outsides of shapes wind the other way.
            Rlgl.SetCullFace(0);
            for (var i = frame.First; i < frame.First + frame.Count; i++)
            {
                var d = list.Draws[i];
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                if (d.TwoSided) Rlgl.DisableBackfaceCulling();
                Raylib.DrawMesh(d.Mesh, _material, Matrix4x4.Transpose(d.Model));
                if (d.TwoSided) Rlgl.EnableBackfaceCulling();
                triangles += d.Mesh.TriangleCount;
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
        }
        else Raylib.ClearBackground(Color.SkyBlue);
        if (screenshot != null && Screenshot.Save(screenshot) is { } error) Console.Error.WriteLine(error);
        Raylib.EndDrawing();
        return (count, triangles);
    }

    public void Dispose()
    {
        _material.Shader = default;
        Raylib.UnloadShader(_flat);
    }
}
