using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>The textures of material patterns, uploaded on first use and kept while the window lives.</summary>
public sealed class PatternTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new();
    // Painting samples every pixel four times (tens of milliseconds for the flags, which the menu shows at once)
    // and needs no window, so it starts with the renderer, off the main thread; only the upload waits for first use.
    private readonly Dictionary<string, Task<(byte[] Pixels, int Width, int Height)>> _painting = new();

    public PatternTextures()
    {
        foreach (var pattern in PatternPainter.Flags.Append("stripes"))
            _painting[pattern] = Task.Run(() => (PatternPainter.Paint(pattern, out var w, out var h), w, h));
    }

    /// <summary>The texture for a pattern, or null when the pattern is plain colour or unknown.</summary>
    public unsafe Texture2D? Get(string pattern)
    {
        if (pattern.Length == 0 || !PatternPainter.IsKnown(pattern)) return null;
        if (_textures.TryGetValue(pattern, out var known)) return known;
        var (pixels, width, height) = _painting.Remove(pattern, out var painting)
            ? painting.Result
            : (PatternPainter.Paint(pattern, out var w, out var h), w, h);
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, pattern == "stripes" ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[pattern] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
