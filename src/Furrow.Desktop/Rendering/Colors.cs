using EngineColor = Furrow.Engine.Rendering.Color;

namespace Furrow.Desktop.Rendering;

/// <summary>Colour conversions between the engine's 0..1 floats and the window library's bytes.</summary>
public static class Colors
{
    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Raylib_cs.Color ToRaylib(EngineColor c, float alphaFactor) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaFactor));

    public static System.Numerics.Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>Lighter (amount above 0) or darker (below 0), keeping alpha.</summary>
    public static EngineColor Shade(EngineColor c, float amount) => amount >= 0
        ? new EngineColor(c.R + (1 - c.R) * amount, c.G + (1 - c.G) * amount, c.B + (1 - c.B) * amount, c.A)
        : new EngineColor(c.R * (1 + amount), c.G * (1 + amount), c.B * (1 + amount), c.A);

    /// <summary>Greyed out, for controls that cannot be used now.</summary>
    public static EngineColor Greyed(EngineColor c)
    {
        var grey = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        grey = 0.35f + grey * 0.4f;
        return new EngineColor(grey, grey, grey, c.A * 0.75f);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
