using System.Buffers.Binary;

namespace Furrow.Game.Tests.Content;

/// <summary>Broken copies of a font file, shared by the font check's fuzz test and the window library's reader test.</summary>
internal static class FontDamage
{
    /// <summary>Ways a font file gets damaged: cut, bytes changed anywhere or in its table directory, a run zeroed, a table pointed elsewhere.</summary>
    public static readonly Func<byte[], Random, byte[]>[] Kinds =
    [
        (f, r) => f[..r.Next(f.Length)],
        (f, r) => Changed(f, r, r.Next(1, 64), 0, f.Length),
        (f, r) => Changed(f, r, r.Next(1, 8), 0, Math.Min(f.Length, 12 + 16 * 24)),
        (f, r) =>
        {
            var copy = (byte[])f.Clone();
            var at = r.Next(copy.Length);
            Array.Clear(copy, at, Math.Min(copy.Length - at, r.Next(1, 4096)));
            return copy;
        },
        (f, r) =>
        {
            // A table's offset or length in the directory set to something past the end, or to another table.
            var copy = (byte[])f.Clone();
            var tables = (copy[4] << 8) | copy[5];
            var at = 12 + 16 * r.Next(Math.Max(1, tables)) + 8 + 4 * r.Next(2);
            if (at + 4 <= copy.Length) System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(at), (uint)r.Next());
            return copy;
        },
        (f, r) => [.. Enumerable.Range(0, r.Next(1, 4096)).Select(_ => (byte)r.Next(256))],
    ];

    private static byte[] Changed(byte[] font, Random random, int count, int from, int to)
    {
        var copy = (byte[])font.Clone();
        for (var i = 0; i < count; i++) copy[random.Next(from, to)] = (byte)random.Next(256);
        return copy;
    }

    /// <summary>A copy whose first outlined glyph claims a box 32767 units wide, which the reader would make a picture of.</summary>
    public static byte[] HugeGlyphBox(byte[] font)
    {
        var copy = (byte[])font.Clone();
        int Table(string tag)
        {
            var tables = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(4));
            for (var i = 0; i < tables; i++)
                if (System.Text.Encoding.ASCII.GetString(copy, 12 + 16 * i, 4) == tag) return (int)BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(12 + 16 * i + 8));
            throw new InvalidDataException(tag);
        }
        var head = Table("head");
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(copy.AsSpan(head + 50)) == 1;
        int Start(int g) => longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(Table("loca") + 4 * g)) : 2 * BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(Table("loca") + 2 * g));
        var glyph = Enumerable.Range(0, 1000).First(g => Start(g + 1) - Start(g) >= 10);
        var at = Table("glyf") + Start(glyph);
        BinaryPrimitives.WriteInt16BigEndian(copy.AsSpan(at + 2), -32767);
        BinaryPrimitives.WriteInt16BigEndian(copy.AsSpan(at + 6), 32767);
        return copy;
    }
}
