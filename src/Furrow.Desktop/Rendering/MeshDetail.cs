namespace Furrow.Desktop.Rendering;

/// <summary>
/// How finely a round shape is cut into facets for the size it shows on screen. A round outline drawn with
/// n sides strays from the true circle by r(1 - cos(pi / n)); the coarsest cut whose stray stays under the
/// tolerance looks the same as a finer one, and costs the rasterizer a fraction of its vertices.
/// </summary>
public static class MeshDetail
{
    /// <summary>Sides around, finest first, of the round shapes' cuts.</summary>
    public static readonly int[] RoundSides = [40, 24, 16, 10, 6];

    /// <summary>The index into <paramref name="sides"/> of the coarsest cut that keeps the outline within
    /// <paramref name="tolerancePixels"/> of a shape <paramref name="radiusPixels"/> across its radius.</summary>
    public static int Choose(ReadOnlySpan<int> sides, float radiusPixels, float tolerancePixels)
    {
        for (var i = sides.Length - 1; i > 0; i--)
            if (radiusPixels * (1f - MathF.Cos(MathF.PI / sides[i])) <= tolerancePixels) return i;
        return 0;
    }

    /// <summary>Screen pixels across the radius of a sphere of <paramref name="radius"/> at <paramref name="distance"/>,
    /// for a view that shows <paramref name="pixelsPerUnit"/> pixels per unit of size at distance 1.</summary>
    public static float RadiusOnScreen(float radius, float distance, float pixelsPerUnit) =>
        distance <= radius ? float.PositiveInfinity : radius / distance * pixelsPerUnit;
}
