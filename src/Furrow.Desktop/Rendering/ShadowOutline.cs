using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>The fan of one caster's ground shadow as last worked out, and what it was worked out from, so it can be
/// used again while those stay the same.</summary>
public sealed class ShadowOutline
{
    internal nint Mesh;
    internal Matrix4x4 Model, Flatten;
    internal float Tolerance;
    internal Vector3[] Fan = new Vector3[3 * 16];
    internal int Count;
}
