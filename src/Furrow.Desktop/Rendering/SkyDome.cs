using System.Numerics;
using Furrow.Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The sky: a dome wearing the picture <see cref="SkyPainter"/> paints, repainted only when the sky's colours or
/// its number of clouds change. It is drawn after the solid world, pinned to the far end of the depth range, so
/// the rasterizer shades only the pixels the world leaves open. A few paintings are kept, so switching the quality
/// back and forth does not paint again. The sun's glow stays in the shader because the
/// dome turns under a sun that stands still; while the glow is out of view the dome is drawn with a shader that
/// only looks the picture up. The dome stops a little below the horizon: the ground covers everything lower, and
/// a software rasterizer would still test the depth of every hidden pixel of a whole sphere.
/// </summary>
public sealed unsafe class SkyDome : IDisposable
{
    private const int Rows = 8;
    private const int Columns = 20;
    /// <summary>How far below the horizon the dome reaches, as a place down the picture (0.5 is the horizon).</summary>
    private const float LowestV = 0.5f + 20f / 180f;
    /// <summary>Angle from the sun, in radians, beyond which its glow adds less than half a step of colour.</summary>
    public const float GlowReach = 0.25f;

    private readonly Shader _shader;
    private readonly Shader _plain;
    private readonly Shader _gradient;
    private readonly int _locZenith, _locHorizon;
    private readonly Mesh _mesh;
    private RlMaterial _material;
    private RlMaterial _plainMaterial;
    private RlMaterial _gradientMaterial;
    private readonly Vector4[] _puffs = CloudPuffs.Make(32, seed: 7);
    private readonly int _locSun, _locSunColor;
    private const int KeptPaintings = 4;
    private readonly Dictionary<(Vector3 Zenith, Vector3 Horizon, int Puffs), Texture2D> _paintings = new();

    public SkyDome()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _locSun = Raylib.GetShaderLocation(_shader, "sunDirection");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _plain = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyPlainFragment);
        _plainMaterial = Raylib.LoadMaterialDefault();
        _plainMaterial.Shader = _plain;
        _gradient = Raylib.LoadShaderFromMemory(ShaderSources.SkyGradientVertex, ShaderSources.SkyGradientFragment);
        _locZenith = Raylib.GetShaderLocation(_gradient, "zenith");
        _locHorizon = Raylib.GetShaderLocation(_gradient, "horizon");
        _gradientMaterial = Raylib.LoadMaterialDefault();
        _gradientMaterial.Shader = _gradient;
        _mesh = BuildDome();
    }

    /// <summary>Triangles of one draw of the dome.</summary>
    public int Triangles => _mesh.TriangleCount;

    /// <summary>
    /// Draws the sky round <paramref name="eye"/>; call after the solid world, inside the 3D mode.
    /// <paramref name="glowInView"/> says whether the sun's glow can reach the screen.
    /// </summary>
    public void Draw(RenderSettings render, Vector3 eye, float radius, int cloudPuffs, bool sunGlow, bool glowInView = true)
    {
        var sky = render.Skybox;
        var zenith = Colors.ToVector3(sky.Color);
        var horizon = Colors.ToVector3(sky.SecondaryColor);
        var puffs = Math.Clamp(cloudPuffs, 0, _puffs.Length);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, sky.GetFloat("_Rotation") * MathF.PI / 180f);
        var model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(eye);
        if (puffs == 0 && !sunGlow)
        {
            Raylib.SetShaderValue(_gradient, _locZenith, zenith, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_gradient, _locHorizon, horizon, ShaderUniformDataType.Vec3);
            DrawDome(_gradientMaterial, model);
            return;
        }
        if (!_paintings.TryGetValue((zenith, horizon, puffs), out var texture)) texture = Paint(zenith, horizon, puffs);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;

        var sun = Vector3.Normalize(render.SunDirection == Vector3.Zero ? -Vector3.UnitY : render.SunDirection);
        // The sun's glow is worked out in the dome's own turned space.
        Raylib.SetShaderValue(_shader, _locSun, Vector3.Transform(sun, Quaternion.Inverse(turn)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunColor, sunGlow ? Colors.ToVector3(render.SunColor) : Vector3.Zero, ShaderUniformDataType.Vec3);
        DrawDome(sunGlow && glowInView ? _material : _plainMaterial, model);
    }

    private void DrawDome(RlMaterial material, in Matrix4x4 model)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(_mesh, material, Matrix4x4.Transpose(model));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private Texture2D Paint(Vector3 zenith, Vector3 horizon, int puffs)
    {
        if (_paintings.Count >= KeptPaintings) ForgetPaintings();
        var pixels = SkyPainter.Paint(zenith, horizon, _puffs.AsSpan(0, puffs));
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = SkyPainter.Width, Height = SkyPainter.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _paintings[(zenith, horizon, puffs)] = texture;
        return texture;
    }

    private void ForgetPaintings()
    {
        foreach (var texture in _paintings.Values) Raylib.UnloadTexture(texture);
        _paintings.Clear();
    }

    /// <summary>A unit sphere from the zenith down to <see cref="LowestV"/>, cut into rows and columns whose picture places follow <see cref="SkyPainter.DirectionAt"/>.</summary>
    private static Mesh BuildDome()
    {
        var mesh = new Mesh((Rows + 1) * (Columns + 1), Rows * Columns * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        var i = 0;
        for (var r = 0; r <= Rows; r++)
            for (var c = 0; c <= Columns; c++, i++)
            {
                var uv = new Vector2(c / (float)Columns, r * LowestV / Rows);
                vertices[i] = SkyPainter.DirectionAt(uv.X, uv.Y);
                uvs[i] = uv;
                normals[i] = -vertices[i];
            }
        i = 0;
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
            {
                var a = (ushort)(r * (Columns + 1) + c);
                var b = (ushort)(a + 1);
                var d = (ushort)(a + Columns + 1);
                var e = (ushort)(d + 1);
                indices[i++] = a; indices[i++] = d; indices[i++] = b;
                indices[i++] = b; indices[i++] = d; indices[i++] = e;
            }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        ForgetPaintings();
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_plain);
        Raylib.UnloadShader(_gradient);
    }
}
