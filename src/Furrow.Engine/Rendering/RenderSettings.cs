using System.Numerics;

namespace Furrow.Engine.Rendering;

/// <summary>The scene's sky, sun, ambient light and fog.</summary>
public sealed class RenderSettings
{
    /// <summary>The sky material; its "_Rotation" float turns the sky (degrees), its colours are zenith and horizon.</summary>
    public Material Skybox { get; set; } = new("Sky", new Color(0.35f, 0.6f, 0.95f)) { SecondaryColor = new Color(0.85f, 0.92f, 1f), Pattern = "sky" };

    /// <summary>Direction the sunlight travels (towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));

    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);

    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.5f);

    public Color FogColor { get; set; } = new(0.78f, 0.86f, 0.95f);

    /// <summary>Fog starts at this distance from the camera, and hides everything past <see cref="FogEnd"/>.</summary>
    public float FogStart { get; set; } = 120f;

    public float FogEnd { get; set; } = 500f;

    public void Reset()
    {
        var fresh = new RenderSettings();
        Skybox = fresh.Skybox;
        SunDirection = fresh.SunDirection;
        SunColor = fresh.SunColor;
        AmbientColor = fresh.AmbientColor;
        FogColor = fresh.FogColor;
        FogStart = fresh.FogStart;
        FogEnd = fresh.FogEnd;
    }
}
