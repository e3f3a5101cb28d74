namespace Furrow.Desktop.Rendering;

/// <summary>
/// What each graphics quality level buys: how far the world is drawn, the clouds and the sun's glow, ground
/// shadows and how far they reach, and how many pixels a round shape's outline may stray from the true circle
/// (more lets the renderer use coarser meshes), below how many pixels across its radius a shape is left out, and
/// whether the sky is a dome shaded from horizon to zenith or one even colour between them, which costs no pixel.
/// </summary>
public readonly record struct QualityProfile(float DrawDistance, int CloudPuffs, bool SunGlow, float ShadowDistance, float OutlineTolerance,
    float SmallestPixels, bool SkyDome = true)
{
    public bool Shadows => ShadowDistance > 0f;

    /// <summary>The profile of a level of the display settings (0 = Low ... 3 = High).</summary>
    public static QualityProfile ForLevel(int level) => Math.Clamp(level, 0, 3) switch
    {
        0 => new QualityProfile(DrawDistance: 60f, CloudPuffs: 0, SunGlow: false, ShadowDistance: 0f, OutlineTolerance: 3f, SmallestPixels: 12f,
            SkyDome: false),
        1 => new QualityProfile(200f, 12, true, 0f, 1.5f, 1.5f),
        2 => new QualityProfile(320f, 24, true, 60f, 1f, 0.75f),
        _ => new QualityProfile(800f, 32, true, 120f, 0.75f, 0f),
    };
}
