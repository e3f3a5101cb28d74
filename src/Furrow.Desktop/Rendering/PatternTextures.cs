using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>The textures of material patterns, painted on first use and kept while the window lives.</summary>
public sealed class PatternTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new();

    /// <summary>The texture for a pattern, or null when the pattern is plain colour or unknown.</summary>
    public unsafe Texture2D? Get(string pattern)
    {
        if (pattern.Length == 0 || !PatternPainter.IsKnown(pattern)) return null;
        if (_textures.TryGetValue(pattern, out var known)) return known;
        var pixels = PatternPainter.Paint(pattern, out var width, out var height);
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
        // Blending two mipmap levels per pixel would double what a software rasterizer reads for the fields that
        // fill half the screen; the nearest level looks the same on these soft patterns.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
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
