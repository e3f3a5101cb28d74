using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Rendering;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// A field's patches drawn as a few big meshes. Many flat boxes under one parent, plain, opaque, not glowing and too
/// low to throw a shadow, are cut by where they lie into square cells; each cell is one mesh in world space that
/// carries each box's colour in its vertices, so a cell costs one visibility test and one draw where its patches
/// cost one each. Every frame each patch is compared with what its cell holds (shown or not, colour, place), and a
/// patch that changed is written again into its cell's mesh, so a worked patch shows the frame it changes. A patch
/// that no longer fits (a pattern, see-through, glowing, lifted high enough to throw a shadow) leaves its cell for
/// good and is drawn on its own; a new or removed renderer anywhere makes the cells again.
/// </summary>
public sealed unsafe class FieldBatches : IDisposable
{
    /// <summary>Fewer fitting boxes than this under one parent are drawn one by one.</summary>
    public const int LeastPatches = 64;
    /// <summary>The side of a cell, in metres: small enough that a cell out of view is left out whole.</summary>
    public const float CellSize = 24f;
    private const float OpaqueAlpha = 0.99f;
    // The box's mesh has 24 corners (4 a face, for flat normals); a cell's 16-bit indices reach 65,535 corners.
    private const int MostPerCell = 65_536 / 24;

    private readonly Vector3[] _boxCorners;
    private readonly Vector3[] _boxNormals;
    private readonly ushort[] _boxIndices;
    private readonly Func<MeshRenderer, Matrix4x4> _modelOf;
    private readonly Func<MeshRenderer, Matrix4x4, bool> _castsShadow;
    private readonly List<MeshRenderer> _known = new();
    private readonly List<Cell> _cells = new();

    /// <param name="box">The unit box's mesh, whose corners, normals and triangles each patch copies.</param>
    /// <param name="modelOf">The matrix a renderer's shape is drawn with.</param>
    /// <param name="castsShadow">Whether a renderer drawn with a matrix throws a ground shadow.</param>
    public FieldBatches(Mesh box, Func<MeshRenderer, Matrix4x4> modelOf, Func<MeshRenderer, Matrix4x4, bool> castsShadow)
    {
        _boxCorners = box.VerticesAs<Vector3>().ToArray();
        _boxNormals = box.NormalsAs<Vector3>().ToArray();
        _boxIndices = box.IndicesAs<ushort>().ToArray();
        (_modelOf, _castsShadow) = (modelOf, castsShadow);
    }

    /// <summary>The cells, made or brought up to date by <see cref="Update"/>.</summary>
    public IReadOnlyList<Cell> Cells => _cells;

    /// <summary>Patches drawn in cells (the ones a cell holds that are shown).</summary>
    public int Batched { get; private set; }

    /// <summary>Whether <paramref name="r"/> is drawn by a cell this frame, not on its own.</summary>
    public static bool Holds(MeshRenderer r) => r.DrawState is Patch { Cell.OneByOne: false };

    /// <summary>
    /// Brings the cells up to date with the world's renderers (all of them, active or not, as the world lists them):
    /// made again when the renderers are not the ones of last time, else each changed patch written again.
    /// </summary>
    public void Update(List<MeshRenderer> renderers)
    {
        if (!SameAsKnown(renderers)) Build(renderers);
        Batched = 0;
        foreach (var cell in _cells) Batched += cell.Refresh(this);
    }

    /// <summary>Lets every patch go back to being drawn on its own and forgets the cells.</summary>
    public void Clear()
    {
        foreach (var cell in _cells) cell.Dispose();
        _cells.Clear();
        _known.Clear();
        Batched = 0;
    }

    private bool SameAsKnown(List<MeshRenderer> renderers)
    {
        if (renderers.Count != _known.Count) return false;
        for (var i = 0; i < renderers.Count; i++)
            if (!ReferenceEquals(renderers[i], _known[i])) return false;
        return true;
    }

    private void Build(List<MeshRenderer> renderers)
    {
        Clear();
        _known.AddRange(renderers);
        var byParent = new Dictionary<SceneObject, List<(MeshRenderer, Matrix4x4)>>();
        foreach (var r in renderers)
        {
            if (r.DrawState is Patch) r.DrawState = null;
            var parent = r.Object.Parent;
            if (parent == null || r.DrawState != null || !LooksFit(r)) continue;
            var model = _modelOf(r);
            if (_castsShadow(r, model)) continue;
            if (!byParent.TryGetValue(parent, out var list)) byParent[parent] = list = new();
            list.Add((r, model));
        }
        foreach (var list in byParent.Values)
        {
            if (list.Count < LeastPatches) continue;
            var byPlace = new Dictionary<(int, int), List<(MeshRenderer, Matrix4x4)>>();
            foreach (var (r, model) in list)
            {
                var key = ((int)MathF.Floor(model.Translation.X / CellSize), (int)MathF.Floor(model.Translation.Z / CellSize));
                if (!byPlace.TryGetValue(key, out var place)) byPlace[key] = place = new();
                place.Add((r, model));
            }
            foreach (var place in byPlace.Values)
                for (var first = 0; first < place.Count; first += MostPerCell)
                    _cells.Add(new Cell(this, place.GetRange(first, Math.Min(MostPerCell, place.Count - first))));
        }
    }

    /// <summary>What a patch's look must be for a cell to hold it (its place is checked apart).</summary>
    private static bool LooksFit(MeshRenderer r) =>
        r.Shape == Shape.Box && r.Material is not ({ Pattern.Length: > 0 } or { Color.A: < OpaqueAlpha } or { Emission: not 0f });

    public void Dispose() => Clear();

    /// <summary>Colour against colour field by field: the colour type's own Equals boxes, every patch every frame.</summary>
    private static bool SameColour(Raylib_cs.Color a, Raylib_cs.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>What a cell knows of one of its patches; kept as the renderer's draw state while the cell holds it.</summary>
    private sealed class Patch(Cell cell, MeshRenderer renderer, int slot)
    {
        public readonly Cell Cell = cell;
        public readonly MeshRenderer Renderer = renderer;
        public readonly int Slot = slot;
        public bool Shown;
        public Matrix4x4 ObjectMatrix;
        public Vector3 Offset, Size;
        public Raylib_cs.Color Colour;
    }

    /// <summary>One mesh of many patches lying close together.</summary>
    public sealed class Cell : IDisposable
    {
        private readonly Patch?[] _patches;
        private Mesh _mesh;
        private Vector3 _low = new(float.MaxValue), _high = new(float.MinValue);

        internal Cell(FieldBatches owner, List<(MeshRenderer Renderer, Matrix4x4 Model)> members)
        {
            var corners = owner._boxCorners.Length;
            var indices = owner._boxIndices.Length;
            _mesh = new Mesh(members.Count * corners, members.Count * indices / 3);
            _mesh.AllocVertices();
            _mesh.AllocNormals();
            _mesh.AllocTexCoords();
            _mesh.AllocColors();
            _mesh.AllocIndices();
            var to = _mesh.IndicesAs<ushort>();
            _patches = new Patch?[members.Count];
            foreach (var (_, model) in members) Bound(owner, model);
            for (var i = 0; i < members.Count; i++)
            {
                for (var k = 0; k < indices; k++) to[i * indices + k] = (ushort)(i * corners + owner._boxIndices[k]);
                var patch = new Patch(this, members[i].Renderer, i);
                members[i].Renderer.DrawState = patch;
                _patches[i] = patch;
                Write(owner, patch, members[i].Renderer.IsActiveAndEnabled, members[i].Model);
            }
            Raylib.UploadMesh(ref _mesh, true);
        }

        public Mesh Mesh => _mesh;

        /// <summary>The centre and radius of a sphere round every patch the cell has held.</summary>
        public Vector3 Centre => (_low + _high) * 0.5f;

        public float Radius => (_high - _low).Length() * 0.5f;

        /// <summary>Half the widest side of the cell's widest patch, for leaving out a cell whose patches are specks.</summary>
        public float PatchRadius { get; private set; }

        /// <summary>The highest point of any patch the cell has held.</summary>
        public float Top => _high.Y;

        /// <summary>
        /// Set by the renderer for the frame: the cell reaches past where its patches stop being drawn (the draw distance,
        /// the size below which a shape is left out), so its patches are drawn one by one this frame, each judged on its own.
        /// </summary>
        public bool OneByOne { get; set; }

        /// <summary>Patches shown, as of the last refresh.</summary>
        public int Shown { get; private set; }

        /// <summary>Writes again every patch that changed since the last frame; returns how many are shown.</summary>
        internal int Refresh(FieldBatches owner)
        {
            var shown = 0;
            for (var i = 0; i < _patches.Length; i++)
            {
                if (_patches[i] is not { } patch) continue;
                var r = patch.Renderer;
                if (!ReferenceEquals(r.DrawState, patch) || !LooksFit(r))
                {
                    // Something else now draws it, or it no longer looks like its neighbours: it leaves the cell.
                    if (ReferenceEquals(r.DrawState, patch)) r.DrawState = null;
                    _patches[i] = null;
                    if (patch.Shown) Upload(owner, patch, show: false, default);
                    continue;
                }
                var active = r.IsActiveAndEnabled;
                if (!active)
                {
                    if (patch.Shown) Upload(owner, patch, show: false, default);
                    continue;
                }
                shown++;
                var colour = Colors.ToRaylib(r.Material?.Color ?? MeshRenderer.DefaultColor);
                if (patch.Shown && SameColour(colour, patch.Colour) && r.Offset == patch.Offset && r.Size == patch.Size
                    && r.Object.LocalToWorld == patch.ObjectMatrix) continue;
                var model = owner._modelOf(r);
                if (owner._castsShadow(r, model))
                {
                    r.DrawState = null;
                    _patches[i] = null;
                    shown--;
                    if (patch.Shown) Upload(owner, patch, show: false, default);
                    continue;
                }
                Upload(owner, patch, show: true, model);
            }
            return Shown = shown;
        }

        private void Upload(FieldBatches owner, Patch patch, bool show, in Matrix4x4 model)
        {
            Write(owner, patch, show, model);
            var corners = owner._boxCorners.Length;
            var at = patch.Slot * corners;
            Raylib.UpdateMeshBuffer(_mesh, 0, (ReadOnlySpan<Vector3>)_mesh.VerticesAs<Vector3>().Slice(at, corners), at * sizeof(Vector3));
            Raylib.UpdateMeshBuffer(_mesh, 2, (ReadOnlySpan<Vector3>)_mesh.NormalsAs<Vector3>().Slice(at, corners), at * sizeof(Vector3));
            Raylib.UpdateMeshBuffer(_mesh, 3, (ReadOnlySpan<Raylib_cs.Color>)_mesh.ColorsAs<Raylib_cs.Color>().Slice(at, corners),
                at * sizeof(Raylib_cs.Color));
        }

        private void Bound(FieldBatches owner, in Matrix4x4 model)
        {
            PatchRadius = MathF.Max(PatchRadius, 0.5f * MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
                MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared()))));
            foreach (var corner in owner._boxCorners)
            {
                var p = Vector3.Transform(corner, model);
                _low = Vector3.Min(_low, p);
                _high = Vector3.Max(_high, p);
            }
        }

        /// <summary>Puts a patch's corners, normals and colour into the cell's own copy of its mesh.</summary>
        private void Write(FieldBatches owner, Patch patch, bool show, in Matrix4x4 model)
        {
            var corners = owner._boxCorners.Length;
            var at = patch.Slot * corners;
            var positions = _mesh.VerticesAs<Vector3>().Slice(at, corners);
            var normals = _mesh.NormalsAs<Vector3>().Slice(at, corners);
            var colours = _mesh.ColorsAs<Raylib_cs.Color>().Slice(at, corners);
            patch.Shown = show;
            if (!show)
            {
                // A hidden patch keeps its place in the mesh as triangles with no area, which cover no pixel.
                positions.Fill(Centre);
                return;
            }
            var r = patch.Renderer;
            patch.ObjectMatrix = r.Object.LocalToWorld;
            patch.Offset = r.Offset;
            patch.Size = r.Size;
            patch.Colour = Colors.ToRaylib(r.Material?.Color ?? MeshRenderer.DefaultColor);
            Matrix4x4.Invert(model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // A patch moved or grown since the cell was made widens the cell's bounds.
            Bound(owner, model);
            for (var k = 0; k < corners; k++)
            {
                positions[k] = Vector3.Transform(owner._boxCorners[k], model);
                normals[k] = Vector3.Normalize(Vector3.TransformNormal(owner._boxNormals[k], normalMatrix));
            }
            colours.Fill(patch.Colour);
        }

        public void Dispose()
        {
            foreach (var patch in _patches)
                if (patch != null && ReferenceEquals(patch.Renderer.DrawState, patch)) patch.Renderer.DrawState = null;
            if (_mesh.VaoId != 0) Raylib.UnloadMesh(_mesh);
            _mesh = default;
        }
    }
}
