using System.Numerics;

namespace Furrow.Engine.Rendering;

/// <summary>Draws one primitive shape with a material, scaled by the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The colour a renderer without a material is drawn in.</summary>
    public static readonly Color DefaultColor = new(0.7f, 0.7f, 0.7f);

    /// <summary>Which primitive is drawn, each one unit across before <c>Size</c> and the object's scale
    /// (default <c>Box</c>).</summary>
    public Shape Shape
    {
        get => _shape;
        set
        {
            _shape = value;
            ShapeChanged();
        }
    }

    private Shape _shape = Shape.Box;

    private Material? _material;
    private bool _ownsMaterial;

    /// <summary>The material drawn; often shared with other renderers.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: on the first call a copy of the shared one (or a plain grey one when it
    /// has none) replaces it, so what is changed on it shows on this renderer alone.
    /// </summary>
    public Material OwnMaterial()
    {
        if (_ownsMaterial && _material != null) return _material;
        _material = _material?.Copy() ?? new Material("own", DefaultColor);
        _ownsMaterial = true;
        return _material;
    }

    /// <summary>Where the shape's centre sits within its object, in the object's own units before its scale
    /// (default [0, 0, 0]), so one object can hold a part of a model.</summary>
    public Vector3 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeChanged();
        }
    }

    private Vector3 _offset;

    /// <summary>The shape's size along the object's own x, y and z, in the object's own units before its scale
    /// (metres on an unscaled object; default [1, 1, 1]); a cloth takes its depth from its width.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    private Vector3 _size = Vector3.One;

    // A renderer is given its shape before it is put on an object, by the scene files and by code alike.
    private void ShapeChanged() => (Object as SceneObject)?.NoteShapeChanged();

    /// <summary>Whether the shape throws a shadow on the ground (default true). Flat shapes (plane, cloth, ring),
    /// mostly see-through materials and shapes lying on the ground never do, whatever this says.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>What the window's drawing keeps for this renderer from one frame to the next (its shadow's
    /// outline); the engine never looks inside.</summary>
    public object? DrawState { get; set; }
}
