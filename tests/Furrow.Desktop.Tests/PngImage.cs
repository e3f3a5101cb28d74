/*
 * Decodes a PNG file into one RGBA byte array and answers questions about the picture from that
 * array. Read is the way in, as the constructor is private: it walks the file's chunks, inflates
 * the joined image data, undoes the row filters with the help of Paeth and hands over the finished
 * pixels. The measuring methods then work on Rgba alone, which holds four bytes a pixel, rows from
 * the top, with no padding between them. The two comparing methods use the same offset in both
 * pictures, so the sizes must be equal before they are called.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Furrow.Desktop.Tests;

/// <summary>A small PNG reader for the window tests: 8-bit RGB or RGBA, no interlacing (what the game writes).</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>The pixel at (x, y) as 0xRRGGBB.</summary>
    public uint Pixel((int X, int Y) at) => Pixel(at.X, at.Y);

    /// <summary>
    /// Both coordinates must lie inside the picture. An x equal to Width is not caught here: it
    /// gives the first pixel of the next row. Alpha is left out, so two pixels that differ only in
    /// alpha give the same value.
    /// </summary>
    public uint Pixel(int x, int y)
    {
        var o = (y * Width + x) * 4;
        return (uint)(Rgba[o] << 16 | Rgba[o + 1] << 8 | Rgba[o + 2]);
    }

    /// <summary>A pixel of <see cref="Pixel"/> as its three channels.</summary>
    public static (int R, int G, int B) Rgb(uint pixel) => ((int)(pixel >> 16) & 0xFF, (int)(pixel >> 8) & 0xFF, (int)pixel & 0xFF);

    /// <summary>A pixel as "r,g,b", for a failed check's message.</summary>
    public static string Describe(uint pixel) => $"{Rgb(pixel).R},{Rgb(pixel).G},{Rgb(pixel).B}";

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG file");
        int width = 0, height = 0, colorType = 0;
        // One compressed stream may be split over several IDAT chunks, so their data is joined
        // here before anything is inflated.
        using var idat = new MemoryStream();
        var pos = 8;
        // A chunk starts with a 4-byte length and a 4-byte type, and the loop goes on only while
        // both still fit in the file.
        while (pos + 8 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // IHDR holds the width at 0, the height at 4, the bit depth at 8, the colour
                    // type at 9 and the interlace method at 12.
                    if (data[8] != 8) throw new InvalidDataException("only 8-bit channels are read");
                    colorType = data[9];
                    if (colorType is not (2 or 6)) throw new InvalidDataException($"colour type {colorType} is not read");
                    if (data[12] != 0) throw new InvalidDataException("interlaced images are not read");
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
            }
            // The 12 are the length, type and checksum fields around the data, 4 bytes each;
            // chunks of other types are stepped over the same way.
            pos += 12 + length;
            // This stands outside the switch because a break in there would leave only the switch
            // and not the loop.
            if (type == "IEND") break;
        }
        var channels = colorType == 6 ? 4 : 3;
        var stride = width * channels;
        // Each row is stored with one filter byte before its pixels: 1280 RGB pixels make a stride
        // of 3840 and 3841 bytes a row.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        // ReadExactly throws if the stream ends before all rows are there, so a cut-off picture
        // never passes as a complete one.
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters take as the row above the first one.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, current, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are the same channel of the pixel to the left (a), above (b) and
                // above left (c), 0 where there is none. They must be decoded values already, so i
                // runs upwards and current is changed in place.
                int a = i >= channels ? current[i - channels] : 0, b = previous[i], c = i >= channels ? previous[i - channels] : 0;
                // The cast keeps the sum modulo 256, as the filters require: a stored 200 with a
                // left neighbour of 100 gives 300, which becomes 44.
                current[i] = (byte)(current[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown filter {filter}"),
                });
            }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = current[x * channels];
                rgba[o + 1] = current[x * channels + 1];
                rgba[o + 2] = current[x * channels + 2];
                rgba[o + 3] = channels == 4 ? current[x * channels + 3] : (byte)255;
            }
            (previous, current) = (current, previous);
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b, then c; another
    /// order would decode some rows wrongly. For a = 10, b = 20, c = 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many different colours appear, counted on a grid of samples.</summary>
    public int DistinctColours(int step = 4)
    {
        var seen = new HashSet<uint>();
        // A step of 4 looks at 320 x 180 points of a 1280 x 720 picture, so a colour that lies
        // only between the samples is not counted. The step must be above zero or the loops do not
        // end.
        for (var y = 0; y < Height; y += step)
            for (var x = 0; x < Width; x += step) seen.Add(Pixel(x, y));
        return seen.Count;
    }

    /// <summary>Spread of brightness over the picture (standard deviation, 0..255).</summary>
    public double BrightnessSpread()
    {
        double sum = 0, squares = 0;
        var n = Width * Height;
        for (var i = 0; i < n; i++)
        {
            var l = 0.3 * Rgba[i * 4] + 0.59 * Rgba[i * 4 + 1] + 0.11 * Rgba[i * 4 + 2];
            sum += l;
            squares += l * l;
        }
        var mean = sum / n;
        // The mean of the squares less the square of the mean is the variance; rounding can take
        // it just below zero on a flat picture, where the square root would give NaN. A picture
        // half black and half white gives 127.5.
        return Math.Sqrt(Math.Max(0, squares / n - mean * mean));
    }

    /// <summary>Share of pixels that differ clearly from the other picture of the same size.</summary>
    /// <summary>How many pixels differ from <paramref name="other"/>'s (of the same size) in any colour channel, and by how much at most.</summary>
    public (int Count, int Worst) PixelsDifferingFrom(PngImage other)
    {
        var (count, worst) = (0, 0);
        for (var i = 0; i < Rgba.Length; i += 4)
        {
            var d = 0;
            for (var c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(Rgba[i + c] - other.Rgba[i + c]));
            if (d > 0) count++;
            worst = Math.Max(worst, d);
        }
        return (count, worst);
    }

    /// <summary>
    /// Gives the share, 0 to 1, of pixels whose three channel differences add up to more than 30. A
    /// pixel off by 10 in each channel sums to 30 and does not count; one more step in any channel
    /// makes it count.
    /// </summary>
    public double DifferenceFrom(PngImage other)
    {
        var differ = 0;
        var n = Width * Height;
        for (var i = 0; i < n; i++)
        {
            var d = Math.Abs(Rgba[i * 4] - other.Rgba[i * 4]) + Math.Abs(Rgba[i * 4 + 1] - other.Rgba[i * 4 + 1]) + Math.Abs(Rgba[i * 4 + 2] - other.Rgba[i * 4 + 2]);
            if (d > 30) differ++;
        }
        return differ / (double)n;
    }
}
