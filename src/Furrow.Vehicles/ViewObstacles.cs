using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;

namespace Furrow.Vehicles;

/// <summary>
/// The solid shapes near the chase camera's line to the vehicle it follows: every shown shape but the vehicle's
/// own, those of whatever it tows, see-through ones (glass, dust, zone glows, flags) and the markers the game
/// hides itself when the camera comes near (<see cref="ChaseCamera.SeeThrough"/>). Each is its shape's box,
/// grown by the camera's clearance, so the camera neither sits inside one nor looks through one.
/// </summary>
internal sealed class ViewObstacles
{
    /// <summary>Below this opacity a shape does not hide what is behind it.</summary>
    private const float SeeThroughAlpha = 0.99f;

    /// <summary>
    /// Walking every shape of a level costs more than the camera's own work, so the shapes near it are listed
    /// with room to spare and the list is walked again only every few frames, or once the camera leaves that room.
    /// </summary>
    private const int FramesPerListing = 20;

    private const float ListingSlack = 12f;

    private const float RoundingRoom = 1e-3f;

    // The shapes switched on when the scene last changed its shape, each with its place worked out: a level's scene
    // holds the other levels' objects too, switched off, and most of what is shown is scenery that never moves.
    private readonly List<ShownShape> _shown = new(1024);
    private World? _shownWorld;
    private int _shownVersion;
    private int _shownParenting;
    // Of those, the ones near the camera when last listed, by their place in _shown.
    private readonly List<int> _near = new(1024);
    private int _framesToListing;
    private Vector3 _listedAround;
    private float _listedRadius = -1f;
    private readonly List<Hitch> _hitches = new(16);
    private readonly List<SceneObject> _rig = new(16);
    // The rig and the see-through objects together, and a count that changes whenever they or the scene's shape
    // change: whether a shape hangs under one of them is kept per shape until then.
    private readonly List<SceneObject> _passedOver = new(16);
    private readonly List<SceneObject> _passedOverBefore = new(16);
    private int _passedOverVersion;
    private int _passedOverStructure = -1;
    private readonly List<OrientedBox> _boxes = new(256);
    // Where the segments FirstHit is asked about start (the look point, each time in a frame), seen along each
    // box's axes, and the boxes that do not hold that point.
    private readonly List<BoxFromStart> _seenFrom = new(256);
    private Vector3 _seenFromStart;
    private bool _seenFromValid;

    public int Count => _boxes.Count;

    /// <summary>Collects the shapes within <paramref name="radius"/> of <paramref name="around"/>, each grown by <paramref name="clearance"/>.</summary>
    public void Gather(World world, SceneObject vehicle, HashSet<SceneObject> seeThrough, Vector3 around, float radius, float clearance)
    {
        _boxes.Clear();
        // The camera asks first about segments from the very point it gathers around: they are seen from it as they come.
        _seenFrom.Clear();
        _seenFromStart = around;
        _seenFromValid = true;
        GatherRig(world, vehicle);
        NotePassedOver(world, seeThrough);
        if (--_framesToListing <= 0 || Vector3.Distance(around, _listedAround) + radius > _listedRadius) List(world, around, radius + ListingSlack);
        var shown = CollectionsMarshal.AsSpan(_shown);
        var parentsKnown = world.ParentingVersion == _shownParenting;
        var changes = world.ChangeCount;
        foreach (var i in _near)
        {
            ref var shape = ref shown[i];
            var r = shape.Renderer;
            if (parentsKnown && shape.Unchanged)
            {
                // A still shape out of reach is passed over on what is kept of it, without a look at its renderer.
                if (Vector3.Distance(shape.Centre, around) > radius + shape.Reach + clearance) continue;
                if (r.IsDestroyed || !r.IsActiveAndEnabled) continue;
                if (shape.PassedOver(_passedOver, _passedOverVersion)) continue;
            }
            else
            {
                if (r.IsDestroyed || !r.IsActiveAndEnabled) continue;
                // The vehicle's own parts move every frame: they are passed over before their place is worked out.
                if (shape.PassedOver(_passedOver, _passedOverVersion)) continue;
                shape.Refresh(changes);
                if (Vector3.Distance(shape.Centre, around) > radius + shape.Reach + clearance) continue;
            }
            if (r.Material is { Color.A: < SeeThroughAlpha }) continue;
            var box = shape.Box(clearance);
            _boxes.Add(box);
            AddSeenFrom(box, around);
        }
    }

    private void List(World world, Vector3 around, float radius)
    {
        _framesToListing = FramesPerListing;
        _listedAround = around;
        _listedRadius = radius;
        _near.Clear();
        var shown = CollectionsMarshal.AsSpan(Shown(world));
        var changes = world.ChangeCount;
        for (var i = 0; i < shown.Length; i++)
        {
            ref var shape = ref shown[i];
            var r = shape.Renderer;
            if (shape.Unchanged)
            {
                if (Vector3.Distance(shape.Position, around) > radius + shape.ListingReach) continue;
                if (!r.IsActiveAndEnabled || r.Shape is Shape.Puff or Shape.Ring or Shape.Cloth) continue;
            }
            else
            {
                if (!r.IsActiveAndEnabled || r.Shape is Shape.Puff or Shape.Ring or Shape.Cloth) continue;
                shape.Refresh(changes);
                if (Vector3.Distance(shape.Position, around) > radius + shape.ListingReach) continue;
            }
            _near.Add(i);
        }
    }

    /// <summary>The shapes that are switched on, listed again only after something was switched, made or destroyed.</summary>
    private List<ShownShape> Shown(World world)
    {
        if (_shownWorld == world && _shownVersion == world.StructureVersion) return _shown;
        _shownWorld = world;
        _shownVersion = world.StructureVersion;
        _shownParenting = world.ParentingVersion;
        _shown.Clear();
        var on = world.SwitchedOnOfExactType<MeshRenderer>();
        for (var i = 0; i < on.Count; i++) _shown.Add(new ShownShape(Unsafe.As<MeshRenderer>(on[i])));
        return _shown;
    }

    /// <summary>The vehicle and everything hitched to it, or to something hitched to it.</summary>
    private void GatherRig(World world, SceneObject vehicle)
    {
        _rig.Clear();
        _rig.Add(vehicle);
        _hitches.Clear();
        world.FindComponents(_hitches);
        for (var added = true; added;)
        {
            added = false;
            foreach (var h in _hitches)
                if (h.TowedBy is { } by && !_rig.Contains(h.Object) && Within(by, _rig))
                {
                    _rig.Add(h.Object);
                    added = true;
                }
        }
    }

    private void NotePassedOver(World world, HashSet<SceneObject> seeThrough)
    {
        _passedOver.Clear();
        _passedOver.AddRange(_rig);
        foreach (var o in seeThrough) _passedOver.Add(o);
        if (_passedOverStructure == world.StructureVersion && Same(_passedOver, _passedOverBefore)) return;
        _passedOverStructure = world.StructureVersion;
        _passedOverBefore.Clear();
        _passedOverBefore.AddRange(_passedOver);
        _passedOverVersion++;
    }

    private static bool Same(List<SceneObject> a, List<SceneObject> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private static bool Within(SceneObject o, List<SceneObject> roots)
    {
        for (var at = o; at != null; at = at.Parent)
            if (roots.Contains(at)) return true;
        return false;
    }

    /// <summary>
    /// A shown shape and its box in the world, worked out again only when its object moved or the shape changed.
    /// Whether either happened is first asked of the shape's branch of the scene (the object two below the root, or
    /// the shape's own object when it sits higher) and of that branch's parents: scenery hangs in a few branches that
    /// never change, so most shapes are settled without a look at their own object or renderer.
    /// </summary>
    private struct ShownShape
    {
        public readonly MeshRenderer Renderer;
        private readonly SceneObject _branch;
        private readonly SceneObject? _branchParent;
        private readonly SceneObject? _branchGrandparent;
        // The world's change count when this was last worked out; never, to begin with.
        private long _settledAt = -1;

        public ShownShape(MeshRenderer renderer)
        {
            Renderer = renderer;
            var branch = renderer.Object;
            var depth = 0;
            for (var o = branch.Parent; o != null; o = o.Parent) depth++;
            for (; depth > 2; depth--) branch = branch.Parent!;
            _branch = branch;
            _branchParent = branch.Parent;
            _branchGrandparent = _branchParent?.Parent;
        }

        public Vector3 Position;
        public float ListingReach;
        public Vector3 Centre;
        public float Reach;
        private int _worldVersion = -1;
        private Vector3 _size;
        private Vector3 _offset;
        private Shape _shape;
        private Vector3 _half;
        private Quaternion _rotation;
        private float _boxClearance = float.NaN;
        private OrientedBox _box;
        private int _passedOverVersion = -1;
        private bool _passedOver;

        /// <summary>Whether nothing under the shape's branch, nor the branch's parents, moved or changed a shape since this was worked out.</summary>
        public readonly bool Unchanged =>
            _settledAt >= 0 && _branch.ChangedBelowAt <= _settledAt
            && (_branchParent == null || _branchParent.MovedAt <= _settledAt)
            && (_branchGrandparent == null || _branchGrandparent.MovedAt <= _settledAt);

        /// <summary>Works the box out again if the object moved or the shape changed; <paramref name="changes"/> is the world's change count now.</summary>
        public void Refresh(long changes)
        {
            _settledAt = changes;
            var r = Renderer;
            var o = r.Object;
            var version = o.WorldVersion;
            if (version == _worldVersion && r.Size == _size && r.Offset == _offset && r.Shape == _shape) return;
            _worldVersion = version;
            _size = r.Size;
            _offset = r.Offset;
            _shape = r.Shape;
            var scale = Vector3.Abs(o.LossyScale);
            Position = o.Position;
            Centre = o.TransformPoint(_offset);
            ListingReach = (_size * scale).Length() / 2f + Vector3.Distance(Position, Centre);
            var half = _size * scale / 2f;
            if (_shape == Shape.Plane) half.Y = 0f;
            _half = half;
            Reach = half.Length();
            _rotation = o.Rotation;
            _boxClearance = float.NaN;
        }

        public OrientedBox Box(float clearance)
        {
            // Compared bit for bit, so the NaN of a shape with no box yet always builds one.
            if (BitConverter.SingleToInt32Bits(clearance) != BitConverter.SingleToInt32Bits(_boxClearance))
            {
                _boxClearance = clearance;
                _box = new OrientedBox(Centre, _rotation, _half + new Vector3(clearance));
            }
            return _box;
        }

        /// <summary>Whether the shape's object is one of <paramref name="roots"/> or hangs under one.</summary>
        public bool PassedOver(List<SceneObject> roots, int rootsVersion)
        {
            if (_passedOverVersion == rootsVersion) return _passedOver;
            _passedOverVersion = rootsVersion;
            _passedOver = false;
            for (var at = Renderer.Object; at != null && !_passedOver; at = at.Parent)
                for (var k = 0; k < roots.Count; k++)
                    if (ReferenceEquals(roots[k], at)) { _passedOver = true; break; }
            return _passedOver;
        }
    }

    /// <summary>A box with the segments' start seen along its axes, which stays the same for every segment of a frame.</summary>
    private readonly struct BoxFromStart(OrientedBox box, Vector3 start, Vector3 low, Vector3 high)
    {
        public readonly OrientedBox Box = box;
        public readonly Vector3 Start = start;
        // The box's bounds along the world's axes, with room for rounding: a segment whose own bounds stay clear of
        // them cannot come inside the box, so the slab test is spared.
        public readonly Vector3 Low = low;
        public readonly Vector3 High = high;
    }

    /// <summary>
    /// How far along the line from <paramref name="from"/> to <paramref name="to"/> (0 to 1) it first enters a shape;
    /// 1 when the way is clear. A shape that holds <paramref name="from"/> itself is passed over: nothing the
    /// camera does can clear it.
    /// </summary>
    public float FirstHit(Vector3 from, Vector3 to)
    {
        var first = 1f;
        var low = Vector3.Min(from, to);
        var high = Vector3.Max(from, to);
        foreach (ref readonly var box in CollectionsMarshal.AsSpan(SeenFrom(from)))
        {
            if (box.High.X < low.X || box.High.Y < low.Y || box.High.Z < low.Z
                || box.Low.X > high.X || box.Low.Y > high.Y || box.Low.Z > high.Z) continue;
            if (Enters(box, from, to, out var t) && t < first) first = t;
        }
        return first;
    }

    /// <summary>The boxes that do not hold <paramref name="from"/>, with it seen along their axes.</summary>
    private List<BoxFromStart> SeenFrom(Vector3 from)
    {
        if (_seenFromValid && from == _seenFromStart) return _seenFrom;
        _seenFromValid = true;
        _seenFromStart = from;
        _seenFrom.Clear();
        foreach (var box in _boxes) AddSeenFrom(box, from);
        return _seenFrom;
    }

    private void AddSeenFrom(in OrientedBox box, Vector3 from)
    {
        var d = from - box.Center;
        var p = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        var inside = !(MathF.Abs(p.X) > box.HalfSize.X) && !(MathF.Abs(p.Y) > box.HalfSize.Y) && !(MathF.Abs(p.Z) > box.HalfSize.Z);
        if (inside) return;
        var h = box.HalfSize;
        var extent = Vector3.Abs(box.AxisX) * h.X + Vector3.Abs(box.AxisY) * h.Y + Vector3.Abs(box.AxisZ) * h.Z;
        // Far more than the rounding of the slab test, which works in the box's frame from the segment's start.
        var room = new Vector3(RoundingRoom * (1f + MathF.Abs(d.X) + MathF.Abs(d.Y) + MathF.Abs(d.Z) + extent.X + extent.Y + extent.Z));
        _seenFrom.Add(new BoxFromStart(box, p, box.Center - extent - room, box.Center + extent + room));
    }

    /// <summary>Slab test in the box's own frame: where the segment first comes inside.</summary>
    private static bool Enters(in BoxFromStart seen, Vector3 from, Vector3 to, out float enter)
    {
        enter = 0f;
        ref readonly var box = ref seen.Box;
        var step = to - from;
        var lo = 0f;
        var hi = 1f;
        if (!Slab(Vector3.Dot(step, box.AxisX), seen.Start.X, box.HalfSize.X, ref lo, ref hi)) return false;
        if (!Slab(Vector3.Dot(step, box.AxisY), seen.Start.Y, box.HalfSize.Y, ref lo, ref hi)) return false;
        if (!Slab(Vector3.Dot(step, box.AxisZ), seen.Start.Z, box.HalfSize.Z, ref lo, ref hi)) return false;
        enter = lo;
        return true;
    }

    /// <summary>
    /// Narrows the stretch of the segment (<paramref name="lo"/> to <paramref name="hi"/>) that lies between one pair of
    /// the box's faces, the start at <paramref name="p"/> and moving <paramref name="v"/> along their axis; false when none is left.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float v, float p, float half, ref float lo, ref float hi)
    {
        if (MathF.Abs(v) < 1e-7f) return !(MathF.Abs(p) > half);
        var a = (-half - p) / v;
        var b = (half - p) / v;
        if (a > b) (a, b) = (b, a);
        lo = MathF.Max(lo, a);
        hi = MathF.Min(hi, b);
        return !(lo > hi);
    }
}
