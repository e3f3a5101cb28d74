using System.Numerics;

namespace Furrow.Engine.Rendering;

/// <summary>Draws one primitive shape with a material, scaled by the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Shape Shape { get; set; } = Shape.Box;

    public Material? Material { get; set; }

    /// <summary>Offset and size of the shape within its object, so one object can hold a part of a model.</summary>
    public Vector3 Offset { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Static renderers never move; the window may merge them.</summary>
    public bool IsStatic { get; set; }

    public bool CastShadows { get; set; } = true;
}
