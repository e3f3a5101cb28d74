using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>Where the sky's clouds sit: clusters of round puffs just above the horizon, the same every run.</summary>
public static class CloudPuffs
{
    /// <summary>Puffs as (direction, angular radius in radians), grouped three or four to a cloud.</summary>
    public static Vector4[] Make(int count, int seed)
    {
        var random = new Random(seed);
        var puffs = new Vector4[count];
        var i = 0;
        var cloud = 0;
        while (i < count)
        {
            // Clouds spread round the whole sky, low enough to be seen from a camera looking at the ground.
            var heading = (cloud++ * 0.83f + (float)random.NextDouble() * 0.3f) * MathF.Tau / 2.3f;
            var elevation = 0.07f + (float)random.NextDouble() * 0.22f;
            var size = 0.045f + (float)random.NextDouble() * 0.035f;
            var parts = Math.Min(count - i, 4 + random.Next(2));
            for (var p = 0; p < parts; p++, i++)
            {
                var h = heading + (p - parts / 2f) * size * 1.1f / MathF.Max(0.3f, MathF.Cos(elevation));
                var e = elevation + (float)(random.NextDouble() - 0.3) * size * 0.5f + (p % 2) * size * 0.4f;
                var dir = new Vector3(MathF.Cos(e) * MathF.Sin(h), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(h));
                puffs[i] = new Vector4(Vector3.Normalize(dir), size * (0.7f + 0.5f * (float)random.NextDouble()));
            }
        }
        return puffs;
    }
}
