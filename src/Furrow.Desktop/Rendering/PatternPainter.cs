using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Paints the patterns materials name, pixel by pixel, into RGBA bytes: the five national flags the farm flies
/// and the stripes of sown rows. Flags are 3:2 (u across from the pole, v down); transparent pixels are cut out.
/// </summary>
public static class PatternPainter
{
    public const int FlagWidth = 192;
    public const int FlagHeight = 128;

    public static readonly IReadOnlyList<string> Flags = ["flag-pak", "flag-ind", "flag-bang", "flag-braz", "flag-nep"];

    public static bool IsKnown(string pattern) => Flags.Contains(pattern) || pattern == "stripes";

    /// <summary>The pattern as width x height RGBA bytes, rows from the top.</summary>
    public static byte[] Paint(string pattern, out int width, out int height)
    {
        (width, height) = pattern == "stripes" ? (64, 8) : (FlagWidth, FlagHeight);
        var pixels = new byte[width * height * 4];
        // Four samples a pixel keep the emblems' edges smooth.
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var sum = Vector4.Zero;
                for (var s = 0; s < 4; s++)
                {
                    var u = (x + 0.25f + 0.5f * (s & 1)) / width;
                    var v = (y + 0.25f + 0.5f * (s >> 1)) / height;
                    sum += Sample(pattern, u, v);
                }
                var c = sum / 4f;
                var o = (y * width + x) * 4;
                pixels[o] = ToByte(c.X);
                pixels[o + 1] = ToByte(c.Y);
                pixels[o + 2] = ToByte(c.Z);
                pixels[o + 3] = ToByte(c.W);
            }
        return pixels;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>The colour at (u, v), both 0..1.</summary>
    public static Vector4 Sample(string pattern, float u, float v) => pattern switch
    {
        "flag-pak" => Pakistan(u, v),
        "flag-ind" => India(u, v),
        "flag-bang" => Bangladesh(u, v),
        "flag-braz" => Brazil(u, v),
        "flag-nep" => Nepal(u, v),
        "stripes" => Stripes(u),
        _ => White,
    };

    private static readonly Vector4 White = new(1, 1, 1, 1);
    private static readonly Vector4 Clear = new(0, 0, 0, 0);

    private static Vector4 Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    // Points in flag units: x from 0 to 1.5 across, y from 0 to 1 down.
    private static Vector2 P(float u, float v) => new(u * 1.5f, v);

    private static bool InCircle(Vector2 p, Vector2 centre, float radius) => Vector2.DistanceSquared(p, centre) <= radius * radius;

    /// <summary>A five-pointed star: inside when within the star's outline at the point's angle.</summary>
    private static bool InStar(Vector2 p, Vector2 centre, float radius, float turn)
    {
        var d = p - centre;
        var r = d.Length();
        if (r > radius) return false;
        var angle = MathF.Atan2(d.Y, d.X) - turn;
        var sector = MathF.Tau / 5f;
        var a = ((angle % sector) + sector) % sector - sector / 2f;
        // Inner radius 0.38 of the outer: the points' edges are straight between tip and notch.
        var inner = radius * 0.38f;
        var tip = new Vector2(radius, 0f);
        var notch = new Vector2(inner * MathF.Cos(sector / 2f), inner * MathF.Sin(sector / 2f));
        var q = new Vector2(r * MathF.Cos(MathF.Abs(a)), r * MathF.Sin(MathF.Abs(a)));
        var edge = notch - tip;
        var cross = edge.X * (q.Y - tip.Y) - edge.Y * (q.X - tip.X);
        return cross <= 0f;
    }

    private static Vector4 Pakistan(float u, float v)
    {
        var p = P(u, v);
        if (p.X < 0.375f) return White;
        var centre = new Vector2(0.96f, 0.5f);
        if (InStar(p, new Vector2(1.12f, 0.35f), 0.1f, -0.6f)) return White;
        if (InCircle(p, centre, 0.3f) && !InCircle(p, centre + new Vector2(0.075f, -0.06f), 0.25f)) return White;
        return Hex(0x01411C);
    }

    private static Vector4 India(float u, float v)
    {
        var p = P(u, v);
        var centre = new Vector2(0.75f, 0.5f);
        var d = p - centre;
        var r = d.Length();
        // The wheel: a rim, a hub and 24 spokes, navy on the white band.
        if (r < 0.145f)
        {
            if (r > 0.125f || r < 0.03f) return Hex(0x000080);
            var spoke = MathF.Tau / 24f;
            var a = MathF.Atan2(d.Y, d.X);
            var off = MathF.Abs(((a % spoke) + spoke) % spoke - spoke / 2f) - spoke / 2f;
            if (MathF.Abs(off * r) < 0.008f) return Hex(0x000080);
        }
        if (v < 1f / 3f) return Hex(0xFF9933);
        if (v < 2f / 3f) return White;
        return Hex(0x138808);
    }

    private static Vector4 Bangladesh(float u, float v)
    {
        // The red disc sits a little towards the pole.
        var p = P(u, v);
        return InCircle(p, new Vector2(0.675f, 0.5f), 0.3f) ? Hex(0xF42A41) : Hex(0x006A4E);
    }

    private static Vector4 Brazil(float u, float v)
    {
        var p = P(u, v);
        var centre = new Vector2(0.75f, 0.5f);
        if (InCircle(p, centre, 0.26f))
        {
            // The white motto band curves across the blue globe.
            var bandDistance = Vector2.Distance(p, new Vector2(0.62f, 1.35f));
            if (MathF.Abs(bandDistance - 0.98f) < 0.035f) return White;
            var dotsCentre = centre + new Vector2(0.05f, 0.12f);
            for (var i = 0; i < 6; i++)
            {
                var star = dotsCentre + new Vector2(MathF.Cos(i * 1.7f) * 0.12f, MathF.Sin(i * 2.3f) * 0.06f);
                if (InCircle(p, star, 0.013f)) return White;
            }
            return Hex(0x002776);
        }
        var dx = MathF.Abs(p.X - 0.75f) / 0.63f;
        var dy = MathF.Abs(p.Y - 0.5f) / 0.41f;
        return dx + dy <= 1f ? Hex(0xFFDF00) : Hex(0x009C3B);
    }

    private static Vector4 Nepal(float u, float v)
    {
        // Two stacked pennants; the cloth's rectangle around them is cut away.
        Vector2 p = new(u, v);
        ReadOnlySpan<Vector2> upper = [new(0.02f, 0.02f), new(0.86f, 0.5f), new(0.02f, 0.5f)];
        ReadOnlySpan<Vector2> lower = [new(0.02f, 0.38f), new(0.86f, 0.98f), new(0.02f, 0.98f)];
        var inUpper = Inside(upper, p);
        var inLower = Inside(lower, p);
        if (!inUpper && !inLower) return Clear;
        const float border = 0.045f;
        var interior = (inUpper && EdgeDistance(upper, p) > border) || (inLower && EdgeDistance(lower, p) > border);
        if (!interior) return Hex(0x003893);
        var q = new Vector2(u * 1.5f, v);
        // The moon: a crescent with a small disc under it, in the upper pennant.
        var moon = new Vector2(0.3f, 0.3f);
        if (InCircle(q, moon, 0.1f) && !InCircle(q, moon + new Vector2(0f, -0.05f), 0.09f)) return White;
        if (InCircle(q, moon + new Vector2(0f, 0.03f), 0.045f) && q.Y > moon.Y + 0.01f) return White;
        // The sun: a disc ringed with rays, in the lower pennant.
        var sun = new Vector2(0.3f, 0.76f);
        var ds = q - sun;
        var rs = ds.Length();
        if (rs < 0.06f) return White;
        if (rs < 0.1f)
        {
            var ray = MathF.Tau / 12f;
            var a = MathF.Atan2(ds.Y, ds.X);
            var t = MathF.Abs(((a % ray) + ray) % ray - ray / 2f) / (ray / 2f);
            if ((rs - 0.06f) / 0.04f < t) return White;
        }
        return Hex(0xDC143C);
    }

    private static bool Inside(ReadOnlySpan<Vector2> triangle, Vector2 p)
    {
        var sign = 0;
        for (var i = 0; i < triangle.Length; i++)
        {
            var a = triangle[i];
            var b = triangle[(i + 1) % triangle.Length];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            var s = MathF.Sign(cross);
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    private static float EdgeDistance(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>Rows of a field: light ridges and darker furrows, tinted by the material's colour.</summary>
    private static Vector4 Stripes(float u)
    {
        var phase = u * 8f % 1f;
        var shade = phase < 0.55f ? 1f : 0.72f;
        return new Vector4(shade, shade, shade, 1f);
    }
}
