using Furrow.Desktop.Rendering;
using Raylib_cs;

namespace Furrow.Desktop.Ui;

/// <summary>
/// One texture for the interface's letters: every raster of the typeface side by side, so text of any size goes out in
/// one draw call, and a block of plain white that shapes can be drawn with in place of the window library's own
/// one-texel texture (<see cref="Begin"/>), so that shapes and letters go out together in the order they were drawn.
/// </summary>
/// <remarks>
/// Each raster keeps its own picture and its own halvings: the rasters are whole powers of two in size, each placed at
/// a multiple of its size, so every halving of the atlas holds every raster's halving unmixed with its neighbours'.
/// The white block is large enough that its middle texel stays white at every halving a shape can be drawn at.
/// </remarks>
public sealed unsafe class InterfaceAtlas : IDisposable
{
    private const int WhiteBlock = 32;

    private readonly Texture2D _texture;
    private Texture2D _previousShapes;
    private Rectangle _previousShapesRectangle;

    private InterfaceAtlas(Texture2D texture, Rectangle white)
    {
        _texture = texture;
        White = white;
    }

    public Texture2D Texture => _texture;

    /// <summary>The texel, in pixels of the atlas, shapes are drawn with.</summary>
    public Rectangle White { get; }

    /// <summary>
    /// The atlas of <paramref name="fonts"/>, each font's letters moved into it and the font drawn from it; null, with
    /// the fonts left as they were, when a raster is not the grey-and-alpha picture the font loader makes.
    /// </summary>
    public static InterfaceAtlas? Build(Font[] fonts)
    {
        var images = new Image[fonts.Length];
        try
        {
            for (var i = 0; i < fonts.Length; i++)
            {
                images[i] = Raylib.LoadImageFromTexture(fonts[i].Texture);
                if (images[i].Data == null || images[i].Format != PixelFormat.UncompressedGrayAlpha) return null;
            }
            var blocks = images.Select(im => (im.Width, im.Height)).Append((WhiteBlock, WhiteBlock)).ToArray();
            var (places, width, height) = Pack(blocks);
            var pixels = new byte[width * height * 2];
            for (var i = 0; i < images.Length; i++)
            {
                var source = new ReadOnlySpan<byte>(images[i].Data, images[i].Width * images[i].Height * 2);
                var (x, y) = places[i];
                for (var row = 0; row < images[i].Height; row++)
                    source.Slice(row * images[i].Width * 2, images[i].Width * 2).CopyTo(pixels.AsSpan(((y + row) * width + x) * 2));
            }
            var (wx, wy) = places[^1];
            for (var row = 0; row < WhiteBlock; row++) pixels.AsSpan(((wy + row) * width + wx) * 2, WhiteBlock * 2).Fill(255);

            var (chain, levels) = MipChain.Make(pixels, width, height, channels: 2);
            Texture2D texture;
            fixed (byte* data = chain)
            {
                var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
                texture = Raylib.LoadTextureFromImage(image);
            }
            if (texture.Id == 0) return null;
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            for (var i = 0; i < fonts.Length; i++)
            {
                var (x, y) = places[i];
                for (var g = 0; g < fonts[i].GlyphCount; g++)
                {
                    fonts[i].Recs[g].X += x;
                    fonts[i].Recs[g].Y += y;
                }
                Raylib.UnloadTexture(fonts[i].Texture);
                fonts[i].Texture = texture;
            }
            return new InterfaceAtlas(texture, new Rectangle(wx + WhiteBlock / 2, wy + WhiteBlock / 2, 1, 1));
        }
        finally
        {
            foreach (var image in images)
                if (image.Data != null) Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Places blocks, tallest first, on shelves, in the narrowest of the widths that give the least area; each block's
    /// column is a multiple of its width, and since the shelves' heights come largest first, each shelf's row is a
    /// multiple of the blocks' heights on it (for powers of two).
    /// </summary>
    internal static ((int X, int Y)[] Places, int Width, int Height) Pack(IReadOnlyList<(int Width, int Height)> blocks)
    {
        var best = Shelves(blocks, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)blocks.Max(b => b.Width)));
        for (var width = best.Width * 2; width <= 8192; width *= 2)
        {
            var packed = Shelves(blocks, width);
            if ((long)packed.Width * packed.Height < (long)best.Width * best.Height) best = packed;
        }
        return best;
    }

    private static ((int X, int Y)[] Places, int Width, int Height) Shelves(IReadOnlyList<(int Width, int Height)> blocks, int width)
    {
        var order = Enumerable.Range(0, blocks.Count).OrderByDescending(i => blocks[i].Height).ThenByDescending(i => blocks[i].Width).ToArray();
        var places = new (int X, int Y)[blocks.Count];
        var (x, y, shelf) = (0, 0, 0);
        foreach (var i in order)
        {
            var (w, h) = blocks[i];
            var column = (x + w - 1) / w * w;
            if (column + w > width)
            {
                (x, y, shelf) = (0, y + shelf, 0);
                column = 0;
            }
            if (shelf == 0) shelf = h;
            places[i] = (column, y);
            x = column + w;
        }
        var height = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(y + shelf));
        return (places, width, height);
    }

    /// <summary>Shapes drawn from here on take their white from the atlas, until <see cref="End"/>.</summary>
    public void Begin()
    {
        _previousShapes = Raylib.GetShapesTexture();
        _previousShapesRectangle = Raylib.GetShapesTextureRectangle();
        Raylib.SetShapesTexture(_texture, White);
    }

    /// <summary>Shapes take the texture they took before <see cref="Begin"/> again.</summary>
    public void End() => Raylib.SetShapesTexture(_previousShapes, _previousShapesRectangle);

    public void Dispose() => Raylib.UnloadTexture(_texture);
}
