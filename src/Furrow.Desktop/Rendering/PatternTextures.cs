using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>The textures of material patterns, uploaded on first use and kept while the window lives.</summary>
public sealed class PatternTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new();
    // Painting samples every pixel four times (tens of milliseconds for the flags, which the menu shows at once)
    // and needs no window, so it starts with the renderer, off the main thread; only the upload waits for first use.
    private readonly Dictionary<string, Task<Painted>> _painting = new();

    /// <summary>A pattern's pixels with their smaller copies after them, level by level, as the texture takes them.</summary>
    private readonly record struct Painted(byte[] Pixels, int Width, int Height, int Levels);

    public PatternTextures()
    {
        foreach (var pattern in PatternPainter.Flags.Append("stripes"))
            _painting[pattern] = Task.Run(() => Paint(pattern));
    }

    /// <summary>The texture for a pattern, or null when the pattern is plain colour or unknown.</summary>
    public unsafe Texture2D? Get(string pattern)
    {
        if (pattern.Length == 0 || !PatternPainter.IsKnown(pattern)) return null;
        if (_textures.TryGetValue(pattern, out var known)) return known;
        var painted = _painting.Remove(pattern, out var painting) ? painting.Result : Paint(pattern);
        Texture2D texture;
        fixed (byte* data = painted.Pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = painted.Width,
                Height = painted.Height,
                Mipmaps = painted.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        // Blending two mipmap levels per pixel would double what a software rasterizer reads for the fields that
        // fill half the screen; the nearest level looks the same on these soft patterns.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, pattern == "stripes" ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[pattern] = texture;
        return texture;
    }

    /// <summary>Whether <see cref="Get"/> would return at once, its painting done or never started.</summary>
    public bool IsReady(string pattern) => !_painting.TryGetValue(pattern, out var painting) || painting.IsCompleted;

    private static Painted Paint(string pattern)
    {
        var pixels = PatternPainter.Paint(pattern, out var width, out var height);
        var (chain, levels) = MipChain.Make(pixels, width, height, channels: 4);
        return new Painted(chain, width, height, levels);
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
