using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>The convex outline round a set of points in a plane, without allocating.</summary>
public static class ConvexOutline
{
    private static readonly Comparison<Vector2> ByXThenY = (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y);

    /// <summary>
    /// Writes the corners of the outline round <paramref name="points"/> (which it reorders) into
    /// <paramref name="outline"/>, anticlockwise, and returns how many; <paramref name="outline"/> needs room for
    /// one more than there are points. Points on a straight edge are left out.
    /// </summary>
    public static int Of(Span<Vector2> points, Span<Vector2> outline)
    {
        if (points.Length < 3)
        {
            points.CopyTo(outline);
            return points.Length;
        }
        points.Sort(ByXThenY);
        var k = 0;
        // Lower chain left to right, then upper chain right to left; each drops the corners that turn the wrong way.
        for (var i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Cross(outline[k - 2], outline[k - 1], points[i]) <= 0f) k--;
            outline[k++] = points[i];
        }
        for (int i = points.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(outline[k - 2], outline[k - 1], points[i]) <= 0f) k--;
            outline[k++] = points[i];
        }
        // The last corner is the first again.
        return k - 1;
    }

    /// <summary>
    /// Drops corners of a convex outline, the flattest first, while each dropped corner stands less than
    /// <paramref name="tolerance"/> off the line between its neighbours; returns how many corners are left (at
    /// least three). The outline only ever loses a sliver at a corner, never grows.
    /// </summary>
    public static int Simplify(Span<Vector2> outline, float tolerance)
    {
        var count = outline.Length;
        while (count > 3)
        {
            var flattest = -1;
            var least = tolerance;
            for (var i = 0; i < count; i++)
            {
                var before = outline[(i + count - 1) % count];
                var after = outline[(i + 1) % count];
                var span = Vector2.Distance(before, after);
                var height = span > 0f ? Cross(before, after, outline[i]) / span : 0f;
                if (MathF.Abs(height) < least)
                {
                    least = MathF.Abs(height);
                    flattest = i;
                }
            }
            if (flattest < 0) break;
            outline.Slice(flattest + 1, count - flattest - 1).CopyTo(outline[flattest..]);
            count--;
        }
        return count;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
