using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>The light, fog and eye every lit draw of one frame shares; <see cref="Number"/> tells frames apart.</summary>
public readonly record struct LitFrame(int Number, Vector3 Sun, Vector3 SunColor, Vector3 Ambient, Vector3 Fog, Vector2 FogRange, Vector3 Eye, float Time);
