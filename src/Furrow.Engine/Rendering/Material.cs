using System.Numerics;

namespace Furrow.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional pattern the window draws (a flag design, stripes of a field),
/// and named float properties (the sky's "_Rotation"). Materials are shared: changing one changes every
/// renderer that uses it, unless a renderer took a copy of its own (<see cref="MeshRenderer.OwnMaterial"/>).
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new();

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }

    public Color Color { get; set; }

    /// <summary>A second colour for patterns and the sky's horizon.</summary>
    public Color SecondaryColor { get; set; } = Color.White;

    /// <summary>A pattern the window knows by name ("flag-pak", "stripes", "sky"); empty for a plain colour.</summary>
    public string Pattern { get; set; } = "";

    /// <summary>Light the surface gives off on its own, 0 to 1 (lamps, glowing markers).</summary>
    public float Emission { get; set; }

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    public bool HasFloat(string property) => _floats.ContainsKey(property);

    /// <summary>A material of its own with the same look, so one renderer can change without the others.</summary>
    public Material Copy()
    {
        var copy = new Material(Name, Color)
        {
            SecondaryColor = SecondaryColor,
            Pattern = Pattern,
            Emission = Emission,
        };
        foreach (var (property, value) in _floats) copy._floats[property] = value;
        return copy;
    }

    public override string ToString() => Name;
}

/// <summary>An RGBA colour with components 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>From "#rrggbb" or "#rrggbbaa".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8) || !uint.TryParse(h, System.Globalization.NumberStyles.HexNumber, null, out var v))
            throw new FormatException($"'{hex}' is not a colour of the form #rrggbb or #rrggbbaa.");
        if (h.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public Vector4 ToVector4() => new(R, G, B, A);
}
