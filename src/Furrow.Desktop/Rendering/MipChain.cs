namespace Furrow.Desktop.Rendering;

/// <summary>
/// A picture followed by its halvings down to 1 x 1, each pixel the mean of the two-by-two block above it, laid out
/// level after level as a texture with mipmaps takes them. Made on the CPU rather than by the graphics driver: on a
/// software renderer the driver's first mipmap generation for a pixel format costs close to a tenth of a second, and
/// those fell on the splash's and the main menu's first frames.
/// </summary>
public static class MipChain
{
    /// <param name="pixels">Rows from the top, <paramref name="channels"/> bytes a pixel.</param>
    public static (byte[] Chain, int Levels) Make(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        var sizes = new List<(int W, int H)> { (width, height) };
        while (sizes[^1] is var (w, h) && (w > 1 || h > 1)) sizes.Add((Math.Max(1, w / 2), Math.Max(1, h / 2)));
        var chain = new byte[sizes.Sum(s => s.W * s.H * channels)];
        pixels[..(width * height * channels)].CopyTo(chain);
        var from = 0;
        var to = width * height * channels;
        for (var level = 1; level < sizes.Count; level++)
        {
            var (sw, sh) = sizes[level - 1];
            var (dw, dh) = sizes[level];
            for (var y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    for (var c = 0; c < channels; c++)
                    {
                        var sum = chain[from + (y0 * sw + x0) * channels + c] + chain[from + (y0 * sw + x1) * channels + c]
                                + chain[from + (y1 * sw + x0) * channels + c] + chain[from + (y1 * sw + x1) * channels + c];
                        chain[to + (y * dw + x) * channels + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            from = to;
            to += dw * dh * channels;
        }
        return (chain, sizes.Count);
    }
}
