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

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
