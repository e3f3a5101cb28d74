using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>One build of the lit shader with its uniform locations; values are sent only when they change.</summary>
public sealed class LitShader : IDisposable
{
    private readonly int _locSun, _locSunColor, _locAmbient, _locFog, _locFogRange, _locView, _locEmission, _locTime;
    private float _emission = float.NaN;
    private int _frame = -1;

    public LitShader(LitSurface surface, LitFeatures features)
    {
        var header = ShaderSources.LitHeader(surface, features);
        Shader = Raylib.LoadShaderFromMemory(header + ShaderSources.LitVertex, header + ShaderSources.LitFragment);
        _locSun = Raylib.GetShaderLocation(Shader, "sunDirection");
        _locSunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _locFog = Raylib.GetShaderLocation(Shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _locView = Raylib.GetShaderLocation(Shader, "viewPosition");
        _locEmission = Raylib.GetShaderLocation(Shader, "emission");
        _locTime = Raylib.GetShaderLocation(Shader, "time");
    }

    public Shader Shader { get; }

    /// <summary>Sends the values shared by every draw of a frame, once per frame however often it is used.</summary>
    public void Prepare(in LitFrame frame)
    {
        if (frame.Number == _frame) return;
        _frame = frame.Number;
        Raylib.SetShaderValue(Shader, _locSun, frame.Sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locSunColor, frame.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locAmbient, frame.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locFog, frame.Fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locFogRange, frame.FogRange, ShaderUniformDataType.Vec2);
        // A build without the feature that needs them has no such uniform; setting one is then skipped.
        if (_locView >= 0) Raylib.SetShaderValue(Shader, _locView, frame.Eye, ShaderUniformDataType.Vec3);
        if (_locTime >= 0) Raylib.SetShaderValue(Shader, _locTime, frame.Time, ShaderUniformDataType.Float);
    }

    /// <summary>How much a shape glows with its own colour (0 = lit as usual, 1 = unlit).</summary>
    public void SetEmission(float emission)
    {
        emission = Math.Clamp(emission, 0f, 1f);
        if (emission == _emission) return;
        _emission = emission;
        Raylib.SetShaderValue(Shader, _locEmission, emission, ShaderUniformDataType.Float);
    }

    /// <summary>Whether the build's emission is <paramref name="emission"/> already.</summary>
    public bool HasEmission(float emission) => Math.Clamp(emission, 0f, 1f) == _emission;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
