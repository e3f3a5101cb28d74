namespace Furrow.Desktop.Rendering;

/// <summary>What each graphics quality level buys: how far the world is drawn, clouds, and ground shadows.</summary>
public readonly record struct QualityProfile(float DrawDistance, int CloudPuffs, bool Shadows)
{
    /// <summary>The profile of a level of the display settings (0 = Low ... 3 = High).</summary>
    public static QualityProfile ForLevel(int level) => Math.Clamp(level, 0, 3) switch
    {
        0 => new QualityProfile(160f, 0, false),
        1 => new QualityProfile(260f, 12, false),
        2 => new QualityProfile(400f, 24, true),
        _ => new QualityProfile(800f, 32, true),
    };
}
