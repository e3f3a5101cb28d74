using System.Numerics;
using Furrow.Desktop.Rendering;
using FontFile = Furrow.Engine.Rendering.FontFile;
using Raylib_cs;

namespace Furrow.Desktop.Ui;

/// <summary>
/// The game's typeface, DejaVu Sans, rasterised at a few sizes so text stays crisp from small labels to big
/// titles: each draw picks the smallest raster at least as tall as the letters. Bold is the game's voice;
/// small text uses the regular weight, which reads better. Without the font files the library's own font stands in.
/// The rasters share one texture (<see cref="Atlas"/>), so text of every size goes out in one draw call.
/// </summary>
public sealed unsafe class FontSet : ITextMeasure, IDisposable
{
    private const int MaxCodepoint = 0x2800;
    private const float SmallTextPixels = 17f;

    private static readonly int[] BoldSizes = [32, 64, 128];
    private static readonly int[] RegularSizes = [24, 40];

    private readonly Font[] _bold;
    private readonly Font[] _regular;
    private readonly float[] _advance = new float[MaxCodepoint];
    private readonly bool _ownsFonts;
    private readonly InterfaceAtlas? _atlas;

    public FontSet(string fontFolder, Action<string> warn)
    {
        var codepoints = Codepoints();
        var boldPath = Path.Combine(fontFolder, "DejaVuSans-Bold.ttf");
        var regularPath = Path.Combine(fontFolder, "DejaVuSans.ttf");
        var contentFolder = Path.GetDirectoryName(Path.GetFullPath(fontFolder).TrimEnd(Path.DirectorySeparatorChar));
        if (!File.Exists(boldPath) || !File.Exists(regularPath))
        {
            warn($"fonts not found in {fontFolder}; text uses the built-in font");
        }
        else if (Checked(boldPath, contentFolder, warn) is { } bold && Checked(regularPath, contentFolder, warn) is { } regular)
        {
            _bold = BoldSizes.Select(s => Raylib.LoadFontFromMemory(".ttf", bold, s, codepoints, codepoints.Length)).ToArray();
            _regular = RegularSizes.Select(s => Raylib.LoadFontFromMemory(".ttf", regular, s, codepoints, codepoints.Length)).ToArray();
            _ownsFonts = true;
            var all = _bold.Concat(_regular).ToArray();
            _atlas = InterfaceAtlas.Build(all);
            if (_atlas == null)
                for (var i = 0; i < all.Length; i++) all[i] = Smoothed(all[i]);
            _bold = all[..BoldSizes.Length];
            _regular = all[BoldSizes.Length..];
        }
        _bold ??= [Raylib.GetFontDefault()];
        _regular ??= _bold;
        // Widths are worked out once, from the largest bold raster, per pixel of letter height.
        var reference = _bold[^1];
        for (var c = 0; c < MaxCodepoint; c++)
        {
            var index = Raylib.GetGlyphIndex(reference, c);
            var glyph = reference.Glyphs[index];
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : reference.Recs[index].Width;
            _advance[c] = advance / reference.BaseSize;
        }
    }

    /// <summary>
    /// The bytes of a font the window library can read safely, or null after one line: its font reader trusts
    /// the file, and a damaged one crashes the game without a word. The bytes checked are the bytes it reads.
    /// </summary>
    private static byte[]? Checked(string path, string? contentFolder, Action<string> warn)
    {
        try
        {
            return FontFile.Read(path, contentFolder);
        }
        catch (InvalidDataException e)
        {
            warn($"the font {Path.GetFileName(path)} cannot be used ({e.Message}); text uses the built-in font");
            return null;
        }
    }

    /// <summary>The texture of all the rasters, or null with the library's font or when the rasters could not be joined.</summary>
    public InterfaceAtlas? Atlas => _atlas;

    /// <summary>A raster of its own, smoothed when drawn smaller or larger than it was made.</summary>
    private static Font Smoothed(Font font)
    {
        font.Texture = WithMipmaps(font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>The atlas again, with its smaller copies made on the CPU (see <see cref="MipChain"/>).</summary>
    private static Texture2D WithMipmaps(Texture2D atlas)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedGrayAlpha)
            {
                Raylib.GenTextureMipmaps(ref atlas);
                return atlas;
            }
            var (chain, levels) = MipChain.Make(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2), image.Width, image.Height, channels: 2);
            fixed (byte* data = chain)
            {
                var withMips = Raylib.LoadTextureFromImage(image with { Data = data, Mipmaps = levels });
                Raylib.UnloadTexture(atlas);
                return withMips;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        // Bullets, dashes, ellipsis, arrows, check marks, stars and the rupee sign the game's texts use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x20B9,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x25B6]);
        return list.ToArray();
    }

    public float Advance(char c, float size) => (c < MaxCodepoint ? _advance[c] : _advance['?']) * size;

    public Font Pick(float pixelSize)
    {
        var set = pixelSize <= SmallTextPixels ? _regular : _bold;
        for (var i = 0; i < set.Length; i++)
            if (set[i].BaseSize >= pixelSize * 1.1f) return set[i];
        return set[^1];
    }

    /// <summary>Draws one line of text starting at <paramref name="position"/> (top-left), letter by letter.</summary>
    public void DrawLine(ReadOnlySpan<char> text, int start, int length, Vector2 position, float pixelSize, Color color)
    {
        var font = Pick(pixelSize);
        var x = position.X;
        for (var i = start; i < start + length; i++)
        {
            var c = text[i];
            if (c != ' ' && c != '\r') Raylib.DrawTextCodepoint(font, c, new Vector2(MathF.Round(x), MathF.Round(position.Y)), pixelSize, color);
            x += Advance(c, pixelSize);
        }
    }

    public void Dispose()
    {
        if (!_ownsFonts) return;
        // Fonts drawn from the atlas leave it to the atlas to unload.
        foreach (var f in _bold) Raylib.UnloadFont(_atlas == null ? f : f with { Texture = default });
        foreach (var f in _regular) Raylib.UnloadFont(_atlas == null ? f : f with { Texture = default });
        _atlas?.Dispose();
    }
}
