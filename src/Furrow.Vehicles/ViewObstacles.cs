using System.Numerics;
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

    private readonly List<MeshRenderer> _renderers = new(1024);
    private readonly List<MeshRenderer> _near = new(1024);
    private int _framesToListing;
    private Vector3 _listedAround;
    private float _listedRadius = -1f;
    private readonly List<Hitch> _hitches = new(16);
    private readonly List<SceneObject> _rig = new(16);
    private readonly List<OrientedBox> _boxes = new(256);

    public int Count => _boxes.Count;

    /// <summary>Collects the shapes within <paramref name="radius"/> of <paramref name="around"/>, each grown by <paramref name="clearance"/>.</summary>
    public void Gather(World world, SceneObject vehicle, HashSet<SceneObject> seeThrough, Vector3 around, float radius, float clearance)
    {
        _boxes.Clear();
        GatherRig(world, vehicle);
        if (--_framesToListing <= 0 || Vector3.Distance(around, _listedAround) + radius > _listedRadius) List(world, around, radius + ListingSlack);
        foreach (var r in _near)
        {
            if (r.IsDestroyed || !r.IsActiveAndEnabled) continue;
            if (r.Material is { Color.A: < SeeThroughAlpha }) continue;
            var o = r.Object;
            var scale = Vector3.Abs(o.LossyScale);
            var half = r.Size * scale / 2f;
            if (r.Shape == Shape.Plane) half.Y = 0f;
            var centre = o.TransformPoint(r.Offset);
            if (Vector3.Distance(centre, around) > radius + half.Length() + clearance) continue;
            if (Within(o, _rig) || Within(o, seeThrough)) continue;
            _boxes.Add(new OrientedBox(centre, o.Rotation, half + new Vector3(clearance)));
        }
    }

    private void List(World world, Vector3 around, float radius)
    {
        _framesToListing = FramesPerListing;
        _listedAround = around;
        _listedRadius = radius;
        _near.Clear();
        _renderers.Clear();
        world.FindComponents(_renderers);
        foreach (var r in _renderers)
        {
            if (!r.IsActiveAndEnabled || r.Shape is Shape.Puff or Shape.Ring or Shape.Cloth) continue;
            var o = r.Object;
            var reach = (r.Size * Vector3.Abs(o.LossyScale)).Length() / 2f + Vector3.Distance(o.Position, o.TransformPoint(r.Offset));
            if (Vector3.Distance(o.Position, around) <= radius + reach) _near.Add(r);
        }
        _renderers.Clear();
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

    private static bool Within(SceneObject o, List<SceneObject> roots)
    {
        for (var at = o; at != null; at = at.Parent)
            if (roots.Contains(at)) return true;
        return false;
    }

    private static bool Within(SceneObject o, HashSet<SceneObject> roots)
    {
        if (roots.Count == 0) return false;
        for (var at = o; at != null; at = at.Parent)
            if (roots.Contains(at)) return true;
        return false;
    }

    /// <summary>
    /// How far along the line from <paramref name="from"/> to <paramref name="to"/> (0 to 1) it first enters a shape;
    /// 1 when the way is clear. A shape that holds <paramref name="from"/> itself is passed over: nothing the
    /// camera does can clear it.
    /// </summary>
    public float FirstHit(Vector3 from, Vector3 to)
    {
        var first = 1f;
        foreach (var box in _boxes)
            if (Enters(box, from, to, out var t) && t < first) first = t;
        return first;
    }

    /// <summary>Slab test in the box's own frame: where the segment first comes inside, unless it starts inside.</summary>
    private static bool Enters(in OrientedBox box, Vector3 from, Vector3 to, out float enter)
    {
        enter = 0f;
        var d = from - box.Center;
        var step = to - from;
        var lo = 0f;
        var hi = 1f;
        var startsInside = true;
        for (var i = 0; i < 3; i++)
        {
            var axis = i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;
            var half = i == 0 ? box.HalfSize.X : i == 1 ? box.HalfSize.Y : box.HalfSize.Z;
            var p = Vector3.Dot(d, axis);
            var v = Vector3.Dot(step, axis);
            if (MathF.Abs(p) > half) startsInside = false;
            if (MathF.Abs(v) < 1e-7f)
            {
                if (MathF.Abs(p) > half) return false;
                continue;
            }
            var a = (-half - p) / v;
            var b = (half - p) / v;
            if (a > b) (a, b) = (b, a);
            lo = MathF.Max(lo, a);
            hi = MathF.Min(hi, b);
            if (lo > hi) return false;
        }
        if (startsInside) return false;
        enter = lo;
        return true;
    }
}
