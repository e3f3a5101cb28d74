using System.Buffers.Binary;
using System.Numerics;
using Raylib_cs;

namespace Furrow.Release;

/// <summary>
/// The game's icon: a red tractor on a ploughed field under a morning sky, on a rounded square. Painted here, at
/// release time, so the repository holds the recipe rather than a picture, and written as each platform wants it:
/// a PNG for Linux, an ICO for the Windows executable and an ICNS for the macOS bundle (both hold PNG pictures).
/// </summary>
public static unsafe class IconPainter
{
    private const int Size = 512;
    private static readonly int[] IcoSizes = [16, 32, 48, 64, 128, 256];
    private static readonly (string Type, int Size)[] IcnsSizes = [("ic07", 128), ("ic08", 256), ("ic09", 512)];

    /// <summary>Writes furrow.png, furrow.ico and furrow.icns into <paramref name="folder"/>.</summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var icon = Paint();
        try
        {
            File.WriteAllBytes(Path.Combine(folder, "furrow.png"), Png(icon, 256));
            File.WriteAllBytes(Path.Combine(folder, "furrow.ico"), Ico(icon));
            File.WriteAllBytes(Path.Combine(folder, "furrow.icns"), Icns(icon));
        }
        finally
        {
            Raylib.UnloadImage(icon);
        }
    }

    private static Image Paint()
    {
        var image = Raylib.GenImageColor(Size, Size, Color.Blank);
        var sky = Raylib.GenImageGradientLinear(Size, 300, 0, new Color(120, 190, 235, 255), new Color(255, 214, 150, 255));
        Raylib.ImageDraw(ref image, sky, new Rectangle(0, 0, Size, 300), new Rectangle(0, 0, Size, 300), Color.White);
        Raylib.UnloadImage(sky);
        Raylib.ImageDrawCircle(ref image, 390, 120, 54, new Color(255, 222, 89, 255));

        // The field, with furrows running to the horizon.
        Raylib.ImageDrawRectangle(ref image, 0, 290, Size, Size - 290, new Color(139, 94, 52, 255));
        for (var i = -6; i <= 6; i++)
        {
            var bottom = new Vector2(Size / 2f + i * 90, Size);
            var top = new Vector2(Size / 2f + i * 22, 290);
            Raylib.ImageDrawLineEx(ref image, top, bottom, 14, new Color(109, 70, 38, 255));
        }
        Raylib.ImageDrawRectangle(ref image, 0, 282, Size, 16, new Color(94, 160, 70, 255));

        // The tractor, facing right: bonnet, cab, exhaust, a big rear wheel and a small front one.
        var red = new Color(200, 40, 36, 255);
        var dark = new Color(36, 32, 30, 255);
        var hub = new Color(238, 228, 200, 255);
        Raylib.ImageDrawRectangle(ref image, 190, 300, 210, 70, red);
        Raylib.ImageDrawRectangle(ref image, 120, 200, 110, 170, red);
        Raylib.ImageDrawRectangle(ref image, 138, 216, 74, 70, new Color(170, 215, 240, 255));
        Raylib.ImageDrawRectangle(ref image, 110, 188, 130, 18, dark);
        Raylib.ImageDrawRectangle(ref image, 330, 250, 14, 52, dark);
        Raylib.ImageDrawCircle(ref image, 170, 392, 84, dark);
        Raylib.ImageDrawCircle(ref image, 170, 392, 38, hub);
        Raylib.ImageDrawCircle(ref image, 360, 412, 52, dark);
        Raylib.ImageDrawCircle(ref image, 360, 412, 22, hub);

        RoundCorners(ref image, 88);
        return image;
    }

    /// <summary>Clears what lies outside a rounded square, so the icon sits on any desktop.</summary>
    private static void RoundCorners(ref Image image, int radius)
    {
        for (var y = 0; y < radius; y++)
            for (var x = 0; x < radius; x++)
            {
                var dx = radius - x - 0.5f;
                var dy = radius - y - 0.5f;
                if (dx * dx + dy * dy <= radius * radius) continue;
                Raylib.ImageDrawPixel(ref image, x, y, Color.Blank);
                Raylib.ImageDrawPixel(ref image, Size - 1 - x, y, Color.Blank);
                Raylib.ImageDrawPixel(ref image, x, Size - 1 - y, Color.Blank);
                Raylib.ImageDrawPixel(ref image, Size - 1 - x, Size - 1 - y, Color.Blank);
            }
    }

    private static byte[] Png(Image icon, int size)
    {
        var copy = Raylib.ImageCopy(icon);
        try
        {
            if (size != Size) Raylib.ImageResize(ref copy, size, size);
            var fileSize = 0;
            var type = ".png"u8;
            fixed (byte* t = type)
            {
                var data = Raylib.ExportImageToMemory(copy, (sbyte*)t, &fileSize);
                try
                {
                    return new ReadOnlySpan<byte>(data, fileSize).ToArray();
                }
                finally
                {
                    Raylib.MemFree(data);
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(copy);
        }
    }

    /// <summary>An ICO file: a directory of sizes, each picture a PNG (as Windows has read them since Vista).</summary>
    private static byte[] Ico(Image icon)
    {
        var pictures = IcoSizes.Select(s => (Size: s, Png: Png(icon, s))).ToList();
        using var file = new MemoryStream();
        var header = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)pictures.Count);
        file.Write(header);
        var offset = 6 + 16 * pictures.Count;
        foreach (var (size, png) in pictures)
        {
            var entry = new byte[16];
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry.AsSpan(8), (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry.AsSpan(12), (uint)offset);
            file.Write(entry);
            offset += png.Length;
        }
        foreach (var (_, png) in pictures) file.Write(png);
        return file.ToArray();
    }

    /// <summary>An ICNS file: big-endian chunks of type and length, the 128, 256 and 512 pixel ones holding PNGs.</summary>
    private static byte[] Icns(Image icon)
    {
        var chunks = IcnsSizes.Select(c => (c.Type, Png: Png(icon, c.Size))).ToList();
        using var file = new MemoryStream();
        var total = 8 + chunks.Sum(c => 8 + c.Png.Length);
        WriteChunkHeader(file, "icns", total);
        foreach (var (type, png) in chunks)
        {
            WriteChunkHeader(file, type, 8 + png.Length);
            file.Write(png);
        }
        return file.ToArray();
    }

    private static void WriteChunkHeader(Stream to, string type, int length)
    {
        var header = new byte[8];
        System.Text.Encoding.ASCII.GetBytes(type, header);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), length);
        to.Write(header);
    }
}
