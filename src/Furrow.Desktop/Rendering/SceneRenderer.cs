using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Draws the 3D world: every active mesh renderer with the lit shader, ground shadows, the sky in the pixels left
/// open, then see-through shapes. Round shapes are drawn with the coarsest cut that looks the same at their size on
/// screen. Meshes, shaders and textures are made once; a frame allocates nothing.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const float GroundShadowHeight = 0.025f;
    private const float ShadowAlpha = 0.26f;
    private const float ShadowOutlineSlack = 2f;
    private const float ShadowSmallestPixels = 1f;
    /// <summary>Shapes whose top is lower than this, in metres, throw no shadow worth drawing.</summary>
    private const float LowestShadowedTop = 0.15f;
    /// <summary>Materials less opaque than this are drawn in the see-through pass.</summary>
    private const float OpaqueAlpha = 0.99f;

    private readonly ShapeMeshes _meshes = new();
    private readonly PatternTextures _patterns = new();
    private readonly List<MeshRenderer> _renderers = new(1024);
    private readonly List<Translucent> _translucent = new(256);
    private readonly List<Caster> _casters = new(1024);
    private readonly SkyDome _sky = new();
    private readonly ShadowBatch _shadowBatch = new();
    // Builds of the lit shader, made the first time a shape needs one: by surface, then by features.
    private readonly LitShader?[] _lit = new LitShader?[3 * 64];
    private LitFrame _litFrame;
    private readonly Shader _flat;
    private RlMaterial _litMaterial;
    private RlMaterial _shadowMaterial;
    private readonly Texture2D _white;
    private float _coneCos, _coneSin;
    // Pixels on screen per unit of size at distance 1, for choosing mesh cuts.
    private float _pixelsPerUnit;
    private float _tolerance;
    private Vector3 _eye;
    private float _fogStart;
    private MeshRenderer? _nearGround;
    private int _warmed;
    private readonly MeshDrawPath _path = new();
    private readonly FieldBatches _fields;
    // Whether this pass's draws go through the path, and the frame's view and projection.
    private bool _onPath;
    private Matrix4x4 _view, _projection;

    public SceneRenderer()
    {
        _flat = Raylib.LoadShaderFromMemory(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        _litMaterial = Raylib.LoadMaterialDefault();
        _shadowMaterial = Raylib.LoadMaterialDefault();
        _shadowMaterial.Shader = _flat;
        _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(0, 0, 0, (int)(ShadowAlpha * 255));
        _white = _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
        foreach (var shape in Enum.GetValues<Shape>())
            for (var cut = 0; cut < _meshes.SidesOf(shape).Length; cut++) _shadowBatch.Prepare(_meshes.Get(shape, cut));
        _fields = new FieldBatches(_meshes.Get(Shape.Box, 0), ModelMatrix, (r, model) => CastsShadow(r, model));
    }

    /// <summary>The pattern textures, shared with the interface (flag pictures).</summary>
    public PatternTextures Patterns => _patterns;

    /// <summary>Meshes of the world's renderers drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Every draw of the last frame, the sky's and the shadows' included.</summary>
    public int DrawsLastFrame { get; private set; }

    /// <summary>Field patches the last frame drew in cells (see <see cref="FieldBatches"/>), not one by one.</summary>
    public int BatchedLastFrame { get; private set; }

    /// <summary>Triangles of every draw of the last frame.</summary>
    public int TrianglesLastFrame { get; private set; }

    /// <summary>Told of every draw of the world's renderers, so the same picture can be drawn again elsewhere.</summary>
    public IDrawListener? Listener { get; set; }

    /// <summary>Draws the world's shapes through <see cref="MeshDrawPath"/> where it can; off, through the window library's draw (for comparison).</summary>
    public bool OwnDrawPath { get; set; } = true;

    /// <summary>Draws runs of one-sided copies of one mesh in one instanced draw each (off: one draw each, for comparison).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>Draws opaque shapes with colour blending off (on: as the see-through ones, for comparison).</summary>
    public bool OpaqueWithoutBlending { get; set; } = true;

    /// <summary>Draws a field's patches as a few big meshes (see <see cref="FieldBatches"/>); off, one by one, for comparison.</summary>
    public bool FieldBatching { get; set; } = true;

    public void Draw(World world, QualityProfile quality, float time, int width, int height)
    {
        var render = world.Render;
        var camera = Camera.Current(world);
        var horizon = render.Skybox.SecondaryColor;
        var background = Colors.ToRaylib(camera == null ? render.Skybox.Color : quality.SkyDome ? horizon : EvenSky(render));
        DrawnLastFrame = DrawsLastFrame = TrianglesLastFrame = BatchedLastFrame = 0;
        if (camera == null || width <= 0 || height <= 0)
        {
            Clear(background);
            return;
        }

        var eye = camera.Object.Position;
        _eye = eye;
        var rotation = camera.Object.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var near = MathF.Max(0.01f, camera.Near);
        var far = MathF.Max(near + 1f, MathF.Min(camera.Far, quality.DrawDistance * 1.5f));
        var drawDistance = MathF.Min(quality.DrawDistance, far);
        var view = CameraMatrices.View(eye, rotation);
        var fieldOfView = Math.Clamp(camera.FieldOfView, 1f, 170f);
        var halfHeight = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var coneHalfAngle = MathF.Atan(halfHeight * MathF.Sqrt(1f + (width / (float)height) * (width / (float)height)));
        _coneCos = MathF.Cos(coneHalfAngle);
        _coneSin = MathF.Sin(coneHalfAngle);
        var projection = CameraMatrices.Perspective(fieldOfView, width / (float)height, near, far);
        _pixelsPerUnit = height * 0.5f / halfHeight;
        _tolerance = quality.OutlineTolerance;

        var sun = Vector3.Normalize(render.SunDirection == Vector3.Zero ? -Vector3.UnitY : render.SunDirection);
        var fogEnd = MathF.Min(render.FogEnd, drawDistance);
        var fogStart = _fogStart = MathF.Min(render.FogStart, fogEnd * 0.7f);
        _litFrame = new LitFrame(_litFrame.Number + 1, sun, Colors.ToVector3(render.SunColor), Colors.ToVector3(render.AmbientColor),
            Colors.ToVector3(render.FogColor), new Vector2(fogStart, fogEnd), eye, time);

        _renderers.Clear();
        world.FindComponents(_renderers);
        // Switched off, the cells are kept as they are: switched on again, each patch is compared with its cell as usual.
        if (FieldBatching) _fields.Update(_renderers);
        // The even sky is a clear colour, and so can the near ground be (see NearGround).
        var groundHeight = 0f;
        var ground = quality.SkyDome || fogStart <= near || !GlCalls.Available() ? null : FindNearGround(eye, far, out groundHeight);
        var skyRows = ground == null ? null
            : NearGround.SkyRows(forward, Vector3.Transform(Vector3.UnitY, rotation), eye.Y - groundHeight, far, halfHeight, height);
        if (ground != null && skyRows is { } rows)
        {
            var material = ground.Material;
            Clear(NearGround.LitColour(Colors.ToRaylib(material?.Color ?? MeshRenderer.DefaultColor), material?.Emission ?? 0f, _litFrame));
            ClearTopRows(background, rows, width);
        }
        else
        {
            ground = null;
            Clear(background);
        }

        Listener?.Frame(view, projection, Colors.ToRaylib(horizon));
        Raylib.BeginMode3D(new Camera3D(eye, eye + forward, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        // The mirrored view turns the winding around: the outside of a shape now winds clockwise.
        Rlgl.SetCullFace(0);
        _translucent.Clear();
        _casters.Clear();
        (_view, _projection) = (view, projection);
        BeginPass();
        // An opaque shape's pixels replace what is behind them: blending them would cost every pixel a read for nothing.
        if (OpaqueWithoutBlending) Rlgl.DisableColorBlend();
        if (FieldBatching) DrawFields(eye, forward, drawDistance, ground != null ? groundHeight : float.NegativeInfinity, quality.SmallestPixels);
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (FieldBatching && FieldBatches.Holds(r) || !r.IsActiveAndEnabled) continue;
            var model = ModelMatrix(r);
            if (quality.Shadows && CastsShadow(r, model))
            {
                // Made when the caster is first met, in view or not, so driving on into new ground allocates nothing.
                if (r.DrawState is not ShadowOutline) r.DrawState = new ShadowOutline();
                _casters.Add(new Caster(r, model));
            }
            if (!IsInView(model, eye, forward, drawDistance)) continue;
            if (ground != null)
            {
                if (r == ground)
                {
                    DrawFarGround(r, model, fieldOfView, width / (float)height, near, fogStart, far, projection);
                    continue;
                }
                if (TopOf(model) < groundHeight) continue;
            }
            // Each draw has a cost of its own on a software rasterizer; the cheaper qualities leave out specks.
            if (quality.SmallestPixels > 0f && RadiusOnScreen(model) < quality.SmallestPixels) continue;
            if (r.Material is { Color.A: < OpaqueAlpha })
            {
                _translucent.Add(new Translucent(Vector3.DistanceSquared(model.Translation, eye), r, model));
                continue;
            }
            DrawRenderer(r, model);
        }
        EndPass();
        if (OpaqueWithoutBlending) Rlgl.EnableColorBlend();

        if (quality.Shadows) DrawShadows(sun, eye, forward, MathF.Min(drawDistance, quality.ShadowDistance));

        // The glow is worth its per-pixel cost only when it can reach the screen.
        var glowInView = Vector3.Dot(forward, -sun) >= MathF.Cos(MathF.Min(MathF.PI, coneHalfAngle + SkyDome.GlowReach));
        if (quality.SkyDome)
        {
            _sky.Draw(render, eye, far * 0.5f, quality.CloudPuffs, quality.SunGlow, glowInView);
            DrawsLastFrame++;
            TrianglesLastFrame += _sky.Triangles;
        }

        // See-through shapes (glass, dust, spray, zone beacons) go last, farthest first, and leave the depth
        // buffer alone, so they neither hide what stands behind them nor each other.
        if (_translucent.Count > 0)
        {
            _translucent.Sort(FarthestFirst.Comparison);
            Rlgl.DisableDepthMask();
            BeginPass();
            foreach (var t in _translucent) DrawRenderer(t.Renderer, t.Model);
            EndPass();
            Rlgl.EnableDepthMask();
        }
        WarmNextShader(eye, forward);
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;

        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private void BeginPass()
    {
        _onPath = OwnDrawPath && MeshDrawPath.Available();
        if (_onPath) _path.Begin(_view, _projection);
    }

    private void EndPass()
    {
        if (_onPath) _path.End();
        _onPath = false;
    }

    private static void Clear(Raylib_cs.Color colour)
    {
        if (!ShadowStencil.ClearAll(colour)) Raylib.ClearBackground(colour);
    }

    private static void ClearTopRows(Raylib_cs.Color colour, int rows, int width)
    {
        if (rows <= 0) return;
        Raylib.BeginScissorMode(0, 0, width, rows);
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        GlCalls.Clear(GlCalls.ColorBufferBit);
        Raylib.EndScissorMode();
    }

    /// <summary>The level plane under the eye that fills the view's ground, if there is one; last frame's is tried first.</summary>
    private MeshRenderer? FindNearGround(Vector3 eye, float far, out float height)
    {
        if (_nearGround is { IsActiveAndEnabled: true } known && IsNearGround(known, eye, far, out height)) return known;
        _nearGround = null;
        foreach (var r in _renderers)
            if (r.Shape == Shape.Plane && r.IsActiveAndEnabled && IsNearGround(r, eye, far, out height))
                return _nearGround = r;
        height = 0f;
        return null;
    }

    private bool IsNearGround(MeshRenderer r, Vector3 eye, float far, out float height)
    {
        var model = ModelMatrix(r);
        height = model.Translation.Y;
        return NearGround.Covers(r, model, eye, far);
    }

    /// <summary>The ground past where the fog begins, through a projection whose near plane is there.</summary>
    private void DrawFarGround(MeshRenderer r, in Matrix4x4 model, float fieldOfView, float aspect, float near, float fogStart, float far,
        in Matrix4x4 projection)
    {
        if (fogStart >= far) return;
        var (from, to) = NearGround.DepthRange(near, fogStart, far);
        var farProjection = CameraMatrices.Perspective(fieldOfView, aspect, fogStart, far);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(farProjection));
        if (_onPath) _path.SetProjection(farProjection);
        GlCalls.DepthRange(from, to);
        DrawRenderer(r, model);
        GlCalls.DepthRange(0, 1);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        if (_onPath) _path.SetProjection(projection);
    }

    /// <summary>The height of the top of the unit shape drawn with this model matrix.</summary>
    private static float TopOf(in Matrix4x4 model) =>
        model.Translation.Y + 0.5f * (MathF.Abs(model.M12) + MathF.Abs(model.M22) + MathF.Abs(model.M32));

    /// <summary>The even sky of the cheapest quality: the colour the shaded dome shows a little above the horizon,
    /// where most of the sky on screen is.</summary>
    private static Furrow.Engine.Rendering.Color EvenSky(RenderSettings render)
    {
        var horizon = render.Skybox.SecondaryColor;
        var zenith = render.Skybox.Color;
        const float Toward = 0.45f;
        return new Furrow.Engine.Rendering.Color(horizon.R + (zenith.R - horizon.R) * Toward, horizon.G + (zenith.G - horizon.G) * Toward,
            horizon.B + (zenith.B - horizon.B) * Toward, 1f);
    }

    private void DrawRenderer(MeshRenderer r, in Matrix4x4 model)
    {
        var material = r.Material;
        var color = material?.Color ?? MeshRenderer.DefaultColor;
        var texture = material != null ? _patterns.Get(material.Pattern) : null;
        // Flags keep their own colours; other patterns are tinted by the material.
        var flag = texture != null && material!.Pattern.StartsWith("flag-", StringComparison.Ordinal);
        if (flag) color = Furrow.Engine.Rendering.Color.White.WithAlpha(color.A);
        var isCloth = r.Shape == Shape.Cloth;
        var twoSided = isCloth || r.Shape is Shape.Plane or Shape.Ring;
        // Round see-through shapes fade out toward their outline, so a puff or a beacon has no hard edge.
        var soft = color.A < OpaqueAlpha && r.Shape is Shape.Sphere or Shape.Puff or Shape.Cylinder or Shape.Cone;
        var features = (twoSided ? LitFeatures.TwoSided : 0) | (isCloth ? LitFeatures.Wave : 0) | (soft ? LitFeatures.Soft : 0)
            | (ReachFrom(model, _eye) <= _fogStart ? LitFeatures.NoFog : 0);
        // Only flags have clear pixels to cut away.
        var surface = flag ? LitSurface.CutOut : texture != null ? LitSurface.Pattern : LitSurface.Plain;
        var mesh = _meshes.Get(r.Shape, DetailFor(r.Shape, model, _tolerance));
        var emission = material?.Emission ?? 0f;
        // One-sided shapes of the plain builds may join the copies of the same mesh drawn just before them.
        var instanced = _onPath && Instancing && features is LitFeatures.None or LitFeatures.NoFog && surface != LitSurface.CutOut;
        var lit = LitBuild(surface, instanced ? features | LitFeatures.Instanced : features);
        var joins = instanced && _path.Joins(mesh, lit.Shader, texture ?? _white) && lit.HasEmission(emission);
        // The copies waiting are drawn before this shape's shader is touched: they need its uniforms as they were.
        if (_onPath && !joins) _path.Flush();
        lit.Prepare(_litFrame);
        _litMaterial.Shader = lit.Shader;
        lit.SetEmission(emission);
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(color);
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white;
        if (instanced) _path.Queue(mesh, lit.Shader, texture ?? _white, _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color, model);
        else if (_onPath) _path.Draw(mesh, lit.Shader, texture ?? _white, _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color, model, twoSided);
        else
        {
            if (twoSided) Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(mesh, _litMaterial, Matrix4x4.Transpose(model));
            if (twoSided) Rlgl.EnableBackfaceCulling();
        }
        Listener?.Mesh(mesh, model, _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color, twoSided);
        DrawnLastFrame++;
        if (!joins) DrawsLastFrame++;
        TrianglesLastFrame += mesh.TriangleCount;
    }

    /// <summary>The cells of the fields' patches in view, each in one draw where it can.</summary>
    private void DrawFields(Vector3 eye, Vector3 forward, float drawDistance, float groundHeight, float smallestPixels)
    {
        foreach (var cell in _fields.Cells)
        {
            cell.OneByOne = false;
            if (cell.Shown == 0 || cell.Top < groundHeight || !IsInView(cell.Centre, cell.Radius, eye, forward, drawDistance)) continue;
            // A cell partly past the draw distance, or whose farthest patches are specks the cheaper qualities leave out,
            // leaves its patches to be judged one by one, so the field ends where it would without cells.
            var distance = Vector3.Distance(cell.Centre, eye);
            if (distance + cell.Radius > drawDistance
                || smallestPixels > 0f && MeshDetail.RadiusOnScreen(cell.PatchRadius, distance + cell.Radius, _pixelsPerUnit) < smallestPixels)
            {
                cell.OneByOne = true;
                continue;
            }
            var features = LitFeatures.VertexColour | (Vector3.Distance(cell.Centre, eye) + cell.Radius <= _fogStart ? LitFeatures.NoFog : 0);
            var lit = LitBuild(LitSurface.Plain, features);
            if (_onPath) _path.Flush();
            lit.Prepare(_litFrame);
            lit.SetEmission(0f);
            _litMaterial.Shader = lit.Shader;
            _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
            _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
            if (_onPath) _path.Draw(cell.Mesh, lit.Shader, _white, Raylib_cs.Color.White, Matrix4x4.Identity, twoSided: false);
            else Raylib.DrawMesh(cell.Mesh, _litMaterial, Matrix4x4.Identity);
            Listener?.Mesh(cell.Mesh, Matrix4x4.Identity, Raylib_cs.Color.White, false);
            DrawnLastFrame += cell.Shown;
            BatchedLastFrame += cell.Shown;
            DrawsLastFrame++;
            TrianglesLastFrame += cell.Mesh.TriangleCount;
        }
    }

    /// <summary>
    /// Compiles the next build of the lit shader the world may ask for, with the texture it is used with, and draws it
    /// once in the state of each pass, behind the eye where no pixel shows. A software rasterizer compiles a shader
    /// for each state it meets, which stalls the frame that first needs it by a few milliseconds; this way the
    /// stalls fall on the first frames (the splash), one a frame, and not on the first puff of dust in a level.
    /// </summary>
    private void WarmNextShader(Vector3 eye, Vector3 forward)
    {
        if (_warmed >= WarmBuilds.Length) return;
        var (surface, features) = WarmBuilds[_warmed];
        var pattern = surface == LitSurface.Pattern ? "stripes" : surface == LitSurface.CutOut ? PatternPainter.Flags[0] : null;
        // A picture still being painted is not waited for; its builds are warmed on a later frame.
        if (pattern != null && !_patterns.IsReady(pattern)) return;
        _warmed++;
        // A build some shape has used already is drawn too: it may not have met both passes' states yet.
        _litMaterial.Shader = Lit(surface, features).Shader;
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = pattern != null ? _patterns.Get(pattern)!.Value : _white;
        var behind = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateTranslation(eye - forward * 4f));
        var mesh = _meshes.Get(Shape.Box, 0);
        if (features.HasFlag(LitFeatures.Instanced))
        {
            // The instanced builds take their matrices from the copies' data, which only the draw path sends.
            if (!MeshDrawPath.Available()) return;
            var lit = _litMaterial.Shader;
            var texture = _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
            _path.Begin(_view, _projection);
            _path.Queue(mesh, lit, texture, Raylib_cs.Color.White, Matrix4x4.Transpose(behind));
            _path.Flush();
            Rlgl.DisableDepthMask();
            _path.Queue(mesh, lit, texture, Raylib_cs.Color.White, Matrix4x4.Transpose(behind));
            _path.End();
            Rlgl.EnableDepthMask();
            return;
        }
        Raylib.DrawMesh(mesh, _litMaterial, behind);
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(mesh, _litMaterial, behind);
        Rlgl.EnableDepthMask();
    }

    /// <summary>Every build the renderer can ask for: cloth waves and is two-sided, only round see-through shapes are soft.</summary>
    private static readonly (LitSurface Surface, LitFeatures Features)[] WarmBuilds =
    [
        .. from surface in new[] { LitSurface.Plain, LitSurface.Pattern, LitSurface.CutOut }
           from features in new[] { LitFeatures.None, LitFeatures.TwoSided, LitFeatures.TwoSided | LitFeatures.Wave, LitFeatures.Soft }
           from fog in new[] { LitFeatures.None, LitFeatures.NoFog }
           select (surface, features | fog),
        .. from surface in new[] { LitSurface.Plain, LitSurface.Pattern }
           from fog in new[] { LitFeatures.None, LitFeatures.NoFog }
           select (surface, LitFeatures.Instanced | fog),
        (LitSurface.Plain, LitFeatures.VertexColour),
        (LitSurface.Plain, LitFeatures.VertexColour | LitFeatures.NoFog),
    ];

    private LitShader Lit(LitSurface surface, LitFeatures features)
    {
        var lit = LitBuild(surface, features);
        lit.Prepare(_litFrame);
        return lit;
    }

    private LitShader LitBuild(LitSurface surface, LitFeatures features)
    {
        ref var lit = ref _lit[(int)surface * 64 + (int)features];
        return lit ??= new LitShader(surface, features);
    }

    /// <summary>The cut of a shape that keeps its outline within the tolerance at its size on screen.</summary>
    private int DetailFor(Shape shape, in Matrix4x4 model, float tolerance) =>
        _meshes.SidesOf(shape).Length == 1 ? 0 : DetailFor(shape, RadiusOnScreen(model), tolerance);

    /// <summary>The same, for a shape whose radius on screen is already known.</summary>
    private int DetailFor(Shape shape, float radiusOnScreen, float tolerance)
    {
        var sides = _meshes.SidesOf(shape);
        return sides.Length == 1 ? 0 : MeshDetail.Choose(sides, radiusOnScreen, tolerance);
    }

    /// <summary>Pixels across half the widest side of a unit shape drawn with this model matrix.</summary>
    private float RadiusOnScreen(in Matrix4x4 model)
    {
        var radius = 0.5f * MathF.Sqrt(MathF.Max(
            new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        return MeshDetail.RadiusOnScreen(radius, Vector3.Distance(model.Translation, _eye), _pixelsPerUnit);
    }

    private void DrawShadows(Vector3 sun, Vector3 eye, Vector3 forward, float distance)
    {
        var flatten = CameraMatrices.GroundShadow(sun, GroundShadowHeight);
        var draws = DrawsLastFrame;
        // Every caster is convex, so its shadow is the outline round its flattened corners, drawn once; the stencil
        // keeps the overlapping shadows of a model's parts from darkening each other.
        Rlgl.DisableDepthMask();
        ShadowStencil.Begin();
        var tolerance = _tolerance * ShadowOutlineSlack;
        foreach (var (r, model) in _casters)
        {
            // A shadow reaches out from its shape by about the shape's height.
            if (!IsInView(model, eye, forward, distance, margin: model.Translation.Y * 1.5f)) continue;
            // The shadow of a speck is a speck.
            var radius = RadiusOnScreen(model);
            if (radius < ShadowSmallestPixels) continue;
            // A flat dark patch shows no facets inside its outline, and its soft edge hides a coarser cut.
            var mesh = _meshes.Get(r.Shape, DetailFor(r.Shape, radius, tolerance));
            var worldTolerance = tolerance * Vector3.Distance(model.Translation, eye) / _pixelsPerUnit;
            TrianglesLastFrame += _shadowBatch.AddConvex((ShadowOutline)r.DrawState!, mesh, model, flatten, worldTolerance, _shadowMaterial, ref draws);
        }
        _shadowBatch.Draw(_shadowMaterial, ref draws);
        DrawsLastFrame = draws;
        ShadowStencil.End();
        Rlgl.EnableDepthMask();
    }

    private static bool CastsShadow(MeshRenderer r, in Matrix4x4 model) =>
        r.CastShadows && r.Shape is not (Shape.Plane or Shape.Cloth or Shape.Ring) && r.Material is not { Color.A: < 0.5f }
        // Only what stands on or above the ground throws a shadow onto it, and something lying flat on the ground
        // (a field's patch) throws one that hides under itself but for a sliver: drawing it would only cost the
        // depth test of every pixel it covers.
        && model.Translation.Y >= GroundShadowHeight
        && TopOf(model) >= LowestShadowedTop;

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
    private bool IsInView(in Matrix4x4 model, Vector3 eye, Vector3 forward, float distance, float margin = 0f) =>
        IsInView(model.Translation, BoundingRadius(model) + margin, eye, forward, distance);

    private bool IsInView(Vector3 centre, float radius, Vector3 eye, Vector3 forward, float distance)
    {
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

    /// <summary>The radius of a sphere round the unit shape drawn with this model matrix.</summary>
    private static float BoundingRadius(in Matrix4x4 model) => 0.87f * MathF.Sqrt(MathF.Max(
        new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
        MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));

    /// <summary>How far from <paramref name="eye"/> the shape may reach at most.</summary>
    private static float ReachFrom(in Matrix4x4 model, Vector3 eye) => Vector3.Distance(model.Translation, eye) + BoundingRadius(model);

    private readonly record struct Caster(MeshRenderer Renderer, Matrix4x4 Model);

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
        _fields.Dispose();
        _meshes.Dispose();
        _patterns.Dispose();
        _sky.Dispose();
        _shadowBatch.Dispose();
        foreach (var lit in _lit) lit?.Dispose();
        Raylib.UnloadShader(_flat);
    }
}
