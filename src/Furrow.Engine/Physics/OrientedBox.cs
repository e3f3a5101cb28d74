using System.Numerics;

namespace Furrow.Engine.Physics;

/// <summary>A box in world space: a centre, three unit axes and the half size along each.</summary>
public readonly struct OrientedBox
{
    // Near-parallel edges make the cross-product axes of the separating-axis test degenerate; this slack keeps
    // them from reporting a false gap. Face axes use no slack, so boxes that only touch do not overlap.
    private const float ParallelSlack = 1e-5f;

    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 halfSize)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        HalfSize = Vector3.Abs(halfSize);
    }

    public Vector3 Center { get; }
    public Vector3 AxisX { get; }
    public Vector3 AxisY { get; }
    public Vector3 AxisZ { get; }
    public Vector3 HalfSize { get; }

    /// <summary>Half size of the world-aligned box around this one.</summary>
    public Vector3 BoundsExtent =>
        Vector3.Abs(AxisX) * HalfSize.X + Vector3.Abs(AxisY) * HalfSize.Y + Vector3.Abs(AxisZ) * HalfSize.Z;

    public bool Contains(Vector3 point)
    {
        var d = point - Center;
        return MathF.Abs(Vector3.Dot(d, AxisX)) <= HalfSize.X
            && MathF.Abs(Vector3.Dot(d, AxisY)) <= HalfSize.Y
            && MathF.Abs(Vector3.Dot(d, AxisZ)) <= HalfSize.Z;
    }

    private Vector3 Axis(int i) => i switch { 0 => AxisX, 1 => AxisY, _ => AxisZ };

    private static float Get(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>
    /// Whether two boxes share volume (separating-axis test over all fifteen axes). Touching is not overlapping.
    /// The answer is the same whichever box is given first.
    /// </summary>
    public static bool Overlaps(in OrientedBox a, in OrientedBox b) =>
        ComesFirst(a, b) ? OverlapsSeenFrom(a, b) : OverlapsSeenFrom(b, a);

    // The test works in the frame of its first box, and rounds differently there than in the other's frame, so
    // where two boxes graze the two frames can disagree. Working from the same box of a pair every time keeps a
    // contact a matter of the two boxes alone: not of which one moved, nor of the order the broad phase met them.
    // Any fixed order will do; this one compares the boxes' bits, and only identical boxes compare equal.
    private static bool ComesFirst(in OrientedBox a, in OrientedBox b)
    {
        var order = Compare(a.Center, b.Center);
        if (order == 0) order = Compare(a.HalfSize, b.HalfSize);
        if (order == 0) order = Compare(a.AxisX, b.AxisX);
        if (order == 0) order = Compare(a.AxisY, b.AxisY);
        if (order == 0) order = Compare(a.AxisZ, b.AxisZ);
        return order <= 0;
    }

    private static int Compare(Vector3 a, Vector3 b)
    {
        var order = Bits(a.X).CompareTo(Bits(b.X));
        if (order == 0) order = Bits(a.Y).CompareTo(Bits(b.Y));
        if (order == 0) order = Bits(a.Z).CompareTo(Bits(b.Z));
        return order;
    }

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    private static bool OverlapsSeenFrom(in OrientedBox a, in OrientedBox b)
    {
        // Rotation of b in a's frame, and the centre offset in a's frame.
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            var ai = a.Axis(i);
            for (var j = 0; j < 3; j++)
            {
                var v = Vector3.Dot(ai, b.Axis(j));
                r[i * 3 + j] = v;
                absR[i * 3 + j] = MathF.Abs(v);
            }
        }
        var offset = b.Center - a.Center;
        var t = new Vector3(Vector3.Dot(offset, a.AxisX), Vector3.Dot(offset, a.AxisY), Vector3.Dot(offset, a.AxisZ));
        var ea = a.HalfSize;
        var eb = b.HalfSize;

        for (var i = 0; i < 3; i++)
        {
            var ra = Get(ea, i);
            var rb = eb.X * absR[i * 3] + eb.Y * absR[i * 3 + 1] + eb.Z * absR[i * 3 + 2];
            if (MathF.Abs(Get(t, i)) >= ra + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ea.X * absR[j] + ea.Y * absR[3 + j] + ea.Z * absR[6 + j];
            var rb = Get(eb, j);
            var tj = t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j];
            if (MathF.Abs(tj) >= ra + rb) return false;
        }
        for (var k = 0; k < 9; k++) absR[k] += ParallelSlack;
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = Get(ea, i1) * absR[i2 * 3 + j] + Get(ea, i2) * absR[i1 * 3 + j];
                var rb = Get(eb, j1) * absR[i * 3 + j2] + Get(eb, j2) * absR[i * 3 + j1];
                var tl = Get(t, i2) * r[i1 * 3 + j] - Get(t, i1) * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The shortest move in the ground plane that takes <paramref name="mover"/> out of <paramref name="obstacle"/>,
    /// tried along the horizontal directions of both boxes' axes. Solid pushes never lift or sink a body.
    /// False when the footprints do not overlap.
    /// </summary>
    public static bool GroundPush(in OrientedBox mover, in OrientedBox obstacle, out Vector3 push)
    {
        push = Vector3.Zero;
        var offset = obstacle.Center - mover.Center;
        var best = float.MaxValue;
        var found = false;
        for (var k = 0; k < 6; k++)
        {
            var axis = k < 3 ? mover.Axis(k) : obstacle.Axis(k - 3);
            var flat = new Vector2(axis.X, axis.Z);
            var length = flat.Length();
            if (length < 1e-3f) continue;
            var u = new Vector3(flat.X / length, 0f, flat.Y / length);
            var reach = Reach(mover, u) + Reach(obstacle, u);
            var distance = Vector3.Dot(offset, u);
            var depth = reach - MathF.Abs(distance);
            if (depth <= 0f) return false;
            if (depth < best)
            {
                best = depth;
                push = (distance > 0f ? -u : u) * depth;
                found = true;
            }
        }
        return found;
    }

    private static float Reach(in OrientedBox box, Vector3 direction) =>
        box.HalfSize.X * MathF.Abs(Vector3.Dot(box.AxisX, direction))
        + box.HalfSize.Y * MathF.Abs(Vector3.Dot(box.AxisY, direction))
        + box.HalfSize.Z * MathF.Abs(Vector3.Dot(box.AxisZ, direction));
}
