namespace Furrow.Desktop.Rendering;

/// <summary>What a lit shape's pixels are made of.</summary>
public enum LitSurface
{
    /// <summary>The material's colour alone: most of the world, and no texture look-up per pixel.</summary>
    Plain,
    /// <summary>A pattern picture tinted by the material.</summary>
    Pattern,
    /// <summary>A picture with clear pixels that are cut away (a flag's corners).</summary>
    CutOut,
}
