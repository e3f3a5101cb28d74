using System.Numerics;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>One build of the lit shader with its uniform locations; the per-draw values are sent only when they change.</summary>
public sealed class LitShader : IDisposable
{
    private readonly int _locSun, _locSunColor, _locAmbient, _locFog, _locFogRange, _locView, _locEmission, _locTime, _locWave, _locSoft;
    private float _emission = float.NaN, _wave = float.NaN, _soft = float.NaN;

    public LitShader(string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, fragment);
        _locSun = Raylib.GetShaderLocation(Shader, "sunDirection");
        _locSunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _locFog = Raylib.GetShaderLocation(Shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _locView = Raylib.GetShaderLocation(Shader, "viewPosition");
        _locEmission = Raylib.GetShaderLocation(Shader, "emission");
        _locTime = Raylib.GetShaderLocation(Shader, "time");
        _locWave = Raylib.GetShaderLocation(Shader, "wave");
        _locSoft = Raylib.GetShaderLocation(Shader, "soft");
    }

    public Shader Shader { get; }

    /// <summary>The values shared by every draw of a frame.</summary>
    public void SetFrame(Vector3 sun, Vector3 sunColor, Vector3 ambient, Vector3 fog, Vector2 fogRange, Vector3 eye, float time)
    {
        Raylib.SetShaderValue(Shader, _locSun, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locFog, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locFogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _locView, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locTime, time, ShaderUniformDataType.Float);
    }

    /// <summary>How one shape glows, waves and fades at its outline.</summary>
    public void SetDraw(float emission, float wave, float soft)
    {
        Set(_locEmission, Math.Clamp(emission, 0f, 1f), ref _emission);
        Set(_locWave, wave, ref _wave);
        Set(_locSoft, soft, ref _soft);
    }

    private void Set(int location, float value, ref float last)
    {
        if (value == last) return;
        last = value;
        Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
