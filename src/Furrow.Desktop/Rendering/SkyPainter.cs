using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Paints the sky once into a picture wrapped round the dome: the gradient from horizon to zenith and the cloud
/// puffs. The rasterizer then only looks the colour up, instead of working out every puff for every pixel.
/// The picture runs round the sky from u = 0 (heading +Z, turning towards +X) and from the zenith (v = 0) down
/// to the nadir (v = 1).
/// </summary>
public static class SkyPainter
{
    public const int Width = 512;
    public const int Height = 256;

    /// <summary>The direction in the dome's own space at picture place (u, v), both 0..1.</summary>
    public static Vector3 DirectionAt(float u, float v)
    {
        var elevation = MathF.PI * (0.5f - v);
        var heading = u * MathF.Tau;
        var (sinE, cosE) = MathF.SinCos(elevation);
        var (sinH, cosH) = MathF.SinCos(heading);
        return new Vector3(cosE * sinH, sinE, cosE * cosH);
    }

    /// <summary>The sky as <see cref="Width"/> x <see cref="Height"/> RGBA bytes, rows from the zenith.</summary>
    public static byte[] Paint(Vector3 zenith, Vector3 horizon, ReadOnlySpan<Vector4> puffs)
    {
        var pixels = new byte[Width * Height * 4];
        Span<int> near = stackalloc int[puffs.Length];
        for (var y = 0; y < Height; y++)
        {
            var v = (y + 0.5f) / Height;
            var elevation = MathF.PI * (0.5f - v);
            // Only the puffs whose band of elevations reaches this row can touch it.
            var count = 0;
            for (var i = 0; i < puffs.Length; i++)
                if (MathF.Abs(MathF.Asin(Math.Clamp(puffs[i].Y, -1f, 1f)) - elevation) <= puffs[i].W * 1.05f + MathF.PI / Height) near[count++] = i;
            for (var x = 0; x < Width; x++)
            {
                var d = DirectionAt((x + 0.5f) / Width, v);
                var c = Colour(d, zenith, horizon, puffs, near[..count]);
                var o = (y * Width + x) * 4;
                pixels[o] = ToByte(c.X);
                pixels[o + 1] = ToByte(c.Y);
                pixels[o + 2] = ToByte(c.Z);
                pixels[o + 3] = 255;
            }
        }
        return pixels;
    }

    /// <summary>The sky's colour, sun aside, in the dome's direction <paramref name="d"/>.</summary>
    public static Vector3 Colour(Vector3 d, Vector3 zenith, Vector3 horizon, ReadOnlySpan<Vector4> puffs, ReadOnlySpan<int> which)
    {
        var up = Math.Clamp(d.Y, 0f, 1f);
        var sky = Vector3.Lerp(horizon, zenith, MathF.Pow(up, 0.55f));
        if (d.Y < 0f) sky = horizon * (1f - 0.25f * Math.Clamp(-d.Y * 4f, 0f, 1f));
        var cloud = 0f;
        foreach (var i in which)
        {
            var a = Vector3.Dot(d, new Vector3(puffs[i].X, puffs[i].Y, puffs[i].Z));
            var edge = MathF.Cos(puffs[i].W);
            cloud = MathF.Max(cloud, SmoothStep(edge, edge + (1f - edge) * 0.7f, a));
        }
        cloud *= SmoothStep(-0.02f, 0.12f, d.Y);
        var cloudColour = Vector3.Lerp(new Vector3(0.86f, 0.89f, 0.94f), Vector3.One, Math.Clamp(d.Y * 3f, 0f, 1f));
        return Vector3.Lerp(sky, cloudColour, cloud * 0.85f);
    }

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
