using System.Buffers.Binary;

namespace Furrow.Engine.Rendering;

/// <summary>
/// Checks a TrueType font before the window library reads it. The library's font reader trusts every offset
/// in the file: a damaged or cut font makes it read and free memory it does not own, and the game dies with no
/// word. Every table the reader uses is checked to lie inside the file, and every glyph outline to fit its
/// own slot, so that what passes here can be read safely.
/// </summary>
public static class FontFile
{
    /// <summary>The largest font file read; the game's own are under 1 MB.</summary>
    public const int MaxBytes = 32 * 1024 * 1024;

    /// <summary>How deep a glyph made of other glyphs may go; the reader follows them by recursion.</summary>
    private const int MaxCompositeDepth = 8;

    /// <summary>How many letter heights a glyph's box may span; the game's fonts reach two.</summary>
    private const int MaxGlyphEms = 8;

    /// <summary>The font's bytes, or throws <see cref="InvalidDataException"/> with why it cannot be used.</summary>
    public static byte[] Read(string path, string? within = null)
    {
        byte[] bytes;
        try
        {
            bytes = PlainFile.Read(path, MaxBytes, within);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException(e.Message, e);
        }
        if (Problem(bytes) is { } problem) throw new InvalidDataException(problem);
        return bytes;
    }

    /// <summary>Null when the bytes are a TrueType font the reader can use, else what is wrong with them.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        try
        {
            return Check(font);
        }
        catch (ArgumentOutOfRangeException)
        {
            return "it is cut short or damaged (a table points past its end)";
        }
    }

    private static string? Check(ReadOnlySpan<byte> font)
    {
        if (font.Length == 0) return "it is empty";
        if (font.Length < 12) return "it is too short to be a font";
        var version = U32(font, 0);
        if (version == 0x4F54544F) return "it holds PostScript (CFF) outlines; the game reads TrueType outlines only";
        if (version == 0x74746366) return "it is a font collection; the game reads a single TrueType font";
        if (version != 0x00010000 && version != 0x74727565) return "it is not a TrueType font";
        int tableCount = U16(font, 4);
        if (tableCount == 0 || 12 + 16 * tableCount > font.Length) return "its table directory is damaged";

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < tableCount; i++)
        {
            var at = 12 + 16 * i;
            var tag = string.Concat(font.Slice(at, 4).ToArray().Select(c => c is >= 0x20 and < 0x7f ? (char)c : '?'));
            long offset = U32(font, at + 8), length = U32(font, at + 12);
            if (offset + length > font.Length) return $"its table '{tag.Trim()}' reaches past the end of the file";
            tables.TryAdd(tag, ((int)offset, (int)length));
        }
        foreach (var needed in new[] { "cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf" })
            if (!tables.ContainsKey(needed)) return $"it has no '{needed}' table";

        var head = Table(font, tables["head"]);
        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5) return "its 'head' table is damaged";
        int unitsPerEm = U16(head, 18);
        if (unitsPerEm is < 16 or > 16384) return "its 'head' table is damaged (units per em)";
        var longOffsets = S16(head, 50);
        if (longOffsets is not (0 or 1)) return "its 'head' table is damaged (glyph offsets)";

        var maxp = Table(font, tables["maxp"]);
        if (maxp.Length < 6) return "its 'maxp' table is damaged";
        int glyphCount = U16(maxp, 4);
        if (glyphCount == 0) return "it holds no glyphs";

        var hhea = Table(font, tables["hhea"]);
        if (hhea.Length < 36) return "its 'hhea' table is damaged";
        int metrics = U16(hhea, 34);
        if (metrics == 0 || metrics > glyphCount) return "its 'hhea' table is damaged (metrics count)";
        var hmtx = Table(font, tables["hmtx"]);
        if (hmtx.Length < 4 * metrics + 2 * (glyphCount - metrics)) return "its 'hmtx' table is too short";

        var loca = Table(font, tables["loca"]);
        var glyf = Table(font, tables["glyf"]);
        if (loca.Length < (glyphCount + 1) * (longOffsets == 1 ? 4 : 2)) return "its 'loca' table is too short";
        var starts = new int[glyphCount + 1];
        for (var g = 0; g <= glyphCount; g++)
        {
            long start = longOffsets == 1 ? U32(loca, 4 * g) : 2L * U16(loca, 2 * g);
            if (start > glyf.Length || (g > 0 && start < starts[g - 1])) return $"its glyph table is damaged (glyph {g})";
            starts[g] = (int)start;
        }
        for (var g = 0; g < glyphCount; g++)
            if (GlyphProblem(glyf, starts, g, glyphCount, unitsPerEm, 0) is { } bad) return bad;

        return CmapProblem(Table(font, tables["cmap"]));
    }

    /// <summary>A glyph's outline must fit its slot; a glyph made of others must name real glyphs, not too deep.</summary>
    private static string? GlyphProblem(ReadOnlySpan<byte> glyf, int[] starts, int g, int glyphCount, int unitsPerEm, int depth)
    {
        var length = starts[g + 1] - starts[g];
        if (length == 0) return null;
        if (length < 10) return $"its glyph {g} is damaged";
        var glyph = glyf.Slice(starts[g], length);
        // The reader sizes a glyph's picture from this box: a box thousands of letters wide would take gigabytes.
        int width = S16(glyph, 6) - S16(glyph, 2), height = S16(glyph, 8) - S16(glyph, 4);
        if (width < 0 || height < 0 || width > MaxGlyphEms * unitsPerEm || height > MaxGlyphEms * unitsPerEm)
            return $"its glyph {g} is damaged (its box)";
        int contours = S16(glyph, 0);
        if (contours >= 0)
        {
            var at = 10 + 2 * contours;
            if (at + 2 > glyph.Length) return $"its glyph {g} is damaged";
            var points = contours == 0 ? 0 : U16(glyph, at - 2) + 1;
            for (var c = 1; c < contours; c++)
                if (U16(glyph, 10 + 2 * c) < U16(glyph, 8 + 2 * c)) return $"its glyph {g} is damaged (contour ends)";
            at += 2 + U16(glyph, at);
            // Flags, each maybe repeated, then the x and y coordinates whose sizes the flags give.
            int xBytes = 0, yBytes = 0;
            for (var p = 0; p < points;)
            {
                if (at >= glyph.Length) return $"its glyph {g} is cut short";
                var flag = glyph[at++];
                var repeat = 1;
                if ((flag & 8) != 0)
                {
                    if (at >= glyph.Length) return $"its glyph {g} is cut short";
                    repeat += glyph[at++];
                }
                if (p + repeat > points) return $"its glyph {g} is damaged (flags)";
                xBytes += repeat * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
                yBytes += repeat * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
                p += repeat;
            }
            return at + xBytes + yBytes > glyph.Length ? $"its glyph {g} is cut short" : null;
        }
        if (depth >= MaxCompositeDepth) return $"its glyph {g} is made of glyphs nested too deep";
        for (var at = 10; ;)
        {
            if (at + 4 > glyph.Length) return $"its glyph {g} is cut short";
            int flags = U16(glyph, at), part = U16(glyph, at + 2);
            at += 4 + ((flags & 1) != 0 ? 4 : 2);
            at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (at > glyph.Length) return $"its glyph {g} is cut short";
            if (part >= glyphCount || part == g) return $"its glyph {g} names a glyph that is not there";
            if (GlyphProblem(glyf, starts, part, glyphCount, unitsPerEm, depth + 1) is { } bad) return bad;
            if ((flags & 0x20) == 0) return null;
        }
    }

    /// <summary>The reader maps characters through a Unicode subtable of format 4 or 12; it must be whole.</summary>
    private static string? CmapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is damaged";
        int count = U16(cmap, 2);
        if (4 + 8 * count > cmap.Length) return "its 'cmap' table is damaged";
        var usable = false;
        for (var i = 0; i < count; i++)
        {
            long offset = U32(cmap, 4 + 8 * i + 4);
            if (offset + 4 > cmap.Length) return "its 'cmap' table points past its end";
            var sub = cmap[(int)offset..];
            int format = U16(sub, 0);
            if (format == 4)
            {
                int length = U16(sub, 2), segments2 = U16(sub, 6);
                if (length > sub.Length || segments2 == 0 || (segments2 & 1) != 0 || 16 + 4 * segments2 > length
                    || U16(sub, 8) > segments2 || U16(sub, 12) > segments2)
                    return "its character map (format 4) is damaged";
                // A segment that maps through the glyph-index list must stay inside it.
                var segments = segments2 / 2;
                for (var s = 0; s < segments; s++)
                {
                    int end = U16(sub, 14 + 2 * s), start = U16(sub, 16 + segments2 + 2 * s);
                    var rangeAt = 16 + 3 * segments2 + 2 * s;
                    int rangeOffset = U16(sub, rangeAt);
                    if (rangeOffset != 0 && end >= start && rangeAt + rangeOffset + 2 * (end - start) + 2 > length)
                        return "its character map (format 4) points past its end";
                }
                usable = true;
            }
            else if (format == 12)
            {
                if (sub.Length < 16) return "its character map (format 12) is damaged";
                long groups = U32(sub, 12);
                if (16 + 12 * groups > sub.Length) return "its character map (format 12) is damaged";
                usable = true;
            }
            else if (format is 0 or 2 or 6)
            {
                if (4 > sub.Length || U16(sub, 2) > sub.Length) return $"its character map (format {format}) is damaged";
                usable |= format is 0 or 6;
            }
        }
        return usable ? null : "it has no character map the game can read";
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, (int Offset, int Length) table) => font.Slice(table.Offset, table.Length);

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    private static short S16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt16BigEndian(b.Slice(at, 2));
}
