using System.Numerics;

namespace Furrow.Engine.Rendering;

/// <summary>Draws one primitive shape with a material, scaled by the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Shape Shape { get; set; } = Shape.Box;

    /// <summary>The material drawn; often shared with other renderers. Assigning one drops any own copy.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            _material = value;
            _ownCopy = null;
        }
    }

    /// <summary>
    /// This renderer's own copy of its material, made on first use: a colour set on it (a hurdle flashing
    /// red) shows on this object only, not on the others that share the material.
    /// </summary>
    public Material OwnMaterial
    {
        get
        {
            if (_ownCopy != null) return _ownCopy;
            _ownCopy = _material?.Copy() ?? new Material(Object.Name, Color.White);
            _material = _ownCopy;
            return _ownCopy;
        }
    }

    private Material? _material;
    private Material? _ownCopy;

    /// <summary>Offset and size of the shape within its object, so one object can hold a part of a model.</summary>
    public Vector3 Offset { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Static renderers never move; the window may merge them.</summary>
    public bool IsStatic { get; set; }

    public bool CastShadows { get; set; } = true;
}
