using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Draws the 3D world: the sky dome, then every active mesh renderer with the lit shader, then ground shadows.
/// Meshes, shaders and pattern textures are made once; a frame allocates nothing.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const float GroundShadowHeight = 0.025f;
    private const float ShadowAlpha = 0.26f;
    /// <summary>Materials less opaque than this are drawn in the see-through pass.</summary>
    private const float OpaqueAlpha = 0.99f;

    private readonly ShapeMeshes _meshes = new();
    private readonly PatternTextures _patterns = new();
    private readonly List<MeshRenderer> _renderers = new(1024);
    private readonly List<Translucent> _translucent = new(256);
    private readonly Shader _lit;
    private readonly Shader _sky;
    private RlMaterial _litMaterial;
    private RlMaterial _skyMaterial;
    private readonly Texture2D _white;
    private readonly Vector4[] _puffs;
    private float _coneCos, _coneSin;

    private readonly int _locSun, _locSunColor, _locAmbient, _locFog, _locFogRange, _locView, _locEmission, _locTime, _locWave, _locSoft;
    private readonly int _locZenith, _locHorizon, _locSkySun, _locSkySunColor, _locPuffs, _locPuffCount;

    public SceneRenderer()
    {
        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _locSun = Raylib.GetShaderLocation(_lit, "sunDirection");
        _locSunColor = Raylib.GetShaderLocation(_lit, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(_lit, "ambientColor");
        _locFog = Raylib.GetShaderLocation(_lit, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_lit, "fogRange");
        _locView = Raylib.GetShaderLocation(_lit, "viewPosition");
        _locEmission = Raylib.GetShaderLocation(_lit, "emission");
        _locTime = Raylib.GetShaderLocation(_lit, "time");
        _locWave = Raylib.GetShaderLocation(_lit, "wave");
        _locSoft = Raylib.GetShaderLocation(_lit, "soft");
        _locZenith = Raylib.GetShaderLocation(_sky, "zenithColor");
        _locHorizon = Raylib.GetShaderLocation(_sky, "horizonColor");
        _locSkySun = Raylib.GetShaderLocation(_sky, "sunDirection");
        _locSkySunColor = Raylib.GetShaderLocation(_sky, "sunColor");
        _locPuffs = Raylib.GetShaderLocation(_sky, "puffs");
        _locPuffCount = Raylib.GetShaderLocation(_sky, "puffCount");

        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _skyMaterial = Raylib.LoadMaterialDefault();
        _skyMaterial.Shader = _sky;
        _white = _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _puffs = CloudPuffs.Make(32, seed: 7);
        Raylib.SetShaderValueV(_sky, _locPuffs, _puffs, ShaderUniformDataType.Vec4, _puffs.Length);
    }

    /// <summary>The pattern textures, shared with the interface (flag pictures).</summary>
    public PatternTextures Patterns => _patterns;

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    public void Draw(World world, QualityProfile quality, float time, int width, int height)
    {
        var render = world.Render;
        var camera = Camera.Current(world);
        var horizon = render.Skybox.SecondaryColor;
        Raylib.ClearBackground(Colors.ToRaylib(camera == null ? render.Skybox.Color : horizon));
        DrawnLastFrame = 0;
        if (camera == null || width <= 0 || height <= 0) return;

        var eye = camera.Object.Position;
        var rotation = camera.Object.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var near = MathF.Max(0.01f, camera.Near);
        var far = MathF.Max(near + 1f, MathF.Min(camera.Far, quality.DrawDistance * 1.5f));
        var drawDistance = MathF.Min(quality.DrawDistance, far);
        var view = CameraMatrices.View(eye, rotation);
        var halfHeight = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 170f) * MathF.PI / 360f);
        var coneHalfAngle = MathF.Atan(halfHeight * MathF.Sqrt(1f + (width / (float)height) * (width / (float)height)));
        _coneCos = MathF.Cos(coneHalfAngle);
        _coneSin = MathF.Sin(coneHalfAngle);
        var projection = CameraMatrices.Perspective(Math.Clamp(camera.FieldOfView, 1f, 170f), width / (float)height, near, far);

        Raylib.BeginMode3D(new Camera3D(eye, eye + forward, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        DrawSky(render, eye, far, quality);

        var sun = Vector3.Normalize(render.SunDirection == Vector3.Zero ? -Vector3.UnitY : render.SunDirection);
        var fogEnd = MathF.Min(render.FogEnd, drawDistance);
        var fogStart = MathF.Min(render.FogStart, fogEnd * 0.7f);
        Raylib.SetShaderValue(_lit, _locSun, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSunColor, Colors.ToVector3(render.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locAmbient, Colors.ToVector3(render.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFog, Colors.ToVector3(render.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_lit, _locView, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locTime, time, ShaderUniformDataType.Float);

        // The mirrored view turns the winding around: the outside of a shape now winds clockwise.
        Rlgl.SetCullFace(0);
        _renderers.Clear();
        world.FindComponents(_renderers);
        var emission = float.NaN;
        var wave = float.NaN;
        var soft = float.NaN;
        _translucent.Clear();
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            var model = ModelMatrix(r);
            if (!IsInView(model, eye, forward, drawDistance)) continue;
            if (r.Material is { Color.A: < OpaqueAlpha })
            {
                _translucent.Add(new Translucent(Vector3.DistanceSquared(model.Translation, eye), r, model));
                continue;
            }
            DrawRenderer(r, model, ref emission, ref wave, ref soft);
        }

        if (quality.Shadows) DrawShadows(sun, eye, forward, MathF.Min(drawDistance, 120f), ref emission, ref wave);

        // See-through shapes (glass, dust, spray, zone beacons) go last, farthest first, and leave the depth
        // buffer alone, so they neither hide what stands behind them nor each other.
        if (_translucent.Count > 0)
        {
            _translucent.Sort(FarthestFirst.Comparison);
            Rlgl.DisableDepthMask();
            foreach (var t in _translucent) DrawRenderer(t.Renderer, t.Model, ref emission, ref wave, ref soft);
            Rlgl.EnableDepthMask();
        }
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        SetFloat(_locSoft, 0f, ref soft);

        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private void DrawRenderer(MeshRenderer r, in Matrix4x4 model, ref float emission, ref float wave, ref float soft)
    {
        var material = r.Material;
        var color = material?.Color ?? MeshRenderer.DefaultColor;
        var texture = material != null ? _patterns.Get(material.Pattern) : null;
        // Flags keep their own colours; other patterns are tinted by the material.
        if (texture != null && material!.Pattern.StartsWith("flag-", StringComparison.Ordinal)) color = Furrow.Engine.Rendering.Color.White.WithAlpha(color.A);
        SetFloat(_locEmission, material?.Emission ?? 0f, ref emission);
        var isCloth = r.Shape == Shape.Cloth;
        SetFloat(_locWave, isCloth ? 1f : 0f, ref wave);
        // Round see-through shapes fade out toward their outline, so a puff or a beacon has no hard edge.
        SetFloat(_locSoft, color.A < OpaqueAlpha && r.Shape is Shape.Sphere or Shape.Puff or Shape.Cylinder or Shape.Cone ? 1f : 0f, ref soft);
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(color);
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white;
        var twoSided = isCloth || r.Shape is Shape.Plane or Shape.Ring;
        if (twoSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_meshes[r.Shape], _litMaterial, Matrix4x4.Transpose(model));
        if (twoSided) Rlgl.EnableBackfaceCulling();
        DrawnLastFrame++;
    }

    private void DrawShadows(Vector3 sun, Vector3 eye, Vector3 forward, float distance, ref float emission, ref float wave)
    {
        var flatten = CameraMatrices.GroundShadow(sun, GroundShadowHeight);
        SetFloat(_locEmission, 1f, ref emission);
        SetFloat(_locWave, 0f, ref wave);
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(0, 0, 0, (int)(ShadowAlpha * 255));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        ShadowStencil.Begin();
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsActiveAndEnabled || !r.CastShadows || r.Shape is Shape.Plane or Shape.Cloth or Shape.Ring) continue;
            if (r.Material is { Color.A: < 0.5f }) continue;
            var model = ModelMatrix(r);
            // Only what stands on or above the ground throws a shadow onto it.
            if (model.Translation.Y < GroundShadowHeight) continue;
            // A shadow reaches out from its shape by about the shape's height.
            if (!IsInView(model, eye, forward, distance, margin: model.Translation.Y * 1.5f)) continue;
            Raylib.DrawMesh(_meshes[r.Shape], _litMaterial, Matrix4x4.Transpose(model * flatten));
        }
        ShadowStencil.End();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSky(RenderSettings render, Vector3 eye, float far, QualityProfile quality)
    {
        var sky = render.Skybox;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, sky.GetFloat("_Rotation") * MathF.PI / 180f);
        var sun = Vector3.Normalize(render.SunDirection == Vector3.Zero ? -Vector3.UnitY : render.SunDirection);
        Raylib.SetShaderValue(_sky, _locZenith, Colors.ToVector3(sky.Color), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locHorizon, Colors.ToVector3(sky.SecondaryColor), ShaderUniformDataType.Vec3);
        // The sun's glow is worked out in the dome's own turned space.
        Raylib.SetShaderValue(_sky, _locSkySun, Vector3.Transform(sun, Quaternion.Inverse(turn)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkySunColor, Colors.ToVector3(render.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locPuffCount, Math.Min(quality.CloudPuffs, _puffs.Length), ShaderUniformDataType.Int);
        var model = Matrix4x4.CreateScale(far * 0.5f) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(eye);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(_meshes.Sky, _skyMaterial, Matrix4x4.Transpose(model));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private Matrix4x4 ModelMatrix(MeshRenderer r)
    {
        var size = r.Size;
        // A cloth has no thickness of its own: its waves swing in proportion to its width.
        if (r.Shape == Shape.Cloth) size.Z = size.X;
        return _meshes.BaseOf(r.Shape) * Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(r.Offset) * r.Object.LocalToWorld;
    }

    /// <summary>
    /// Skips shapes outside the view: a sphere around the shape against a cone around the view's corners,
    /// and past the draw distance.
    /// </summary>
    private bool IsInView(in Matrix4x4 model, Vector3 eye, Vector3 forward, float distance, float margin = 0f)
    {
        var centre = model.Translation;
        var radius = 0.87f * MathF.Sqrt(MathF.Max(
            new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared()))) + margin;
        var toCentre = centre - eye;
        var length = toCentre.Length();
        if (length <= radius) return true;
        if (length - radius > distance) return false;
        // Inside the cone when the angle to the centre is within the cone's half angle plus the sphere's own.
        var cosToCentre = Vector3.Dot(toCentre, forward) / length;
        var sinSphere = radius / length;
        var cosSphere = MathF.Sqrt(1f - sinSphere * sinSphere);
        var cosLimit = _coneCos * cosSphere - _coneSin * sinSphere;
        return cosToCentre >= cosLimit;
    }

    private void SetFloat(int location, float value, ref float last)
    {
        if (value == last) return;
        last = value;
        Raylib.SetShaderValue(_lit, location, value, ShaderUniformDataType.Float);
    }

    private readonly record struct Translucent(float DistanceSquared, MeshRenderer Renderer, Matrix4x4 Model);

    private sealed class FarthestFirst : IComparer<Translucent>
    {
        public static readonly FarthestFirst Instance = new();

        // Sorting with a comparer object makes a delegate of it on every call; this one is made once.
        public static readonly Comparison<Translucent> Comparison = Instance.Compare;

        public int Compare(Translucent a, Translucent b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _patterns.Dispose();
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_sky);
    }
}
