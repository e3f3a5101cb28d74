using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// Where a user-interface element sits within its parent: anchors (0..1 of the parent, y down), a pivot,
/// an offset of the pivot from the anchor point and a size. Along an axis whose anchors differ, the element
/// spans them and <see cref="Size"/> adds to that span (negative insets it).
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>The anchor box's top-left corner (y runs down), as fractions of the parent's box.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>The anchor box's bottom-right corner, as fractions of the parent's box.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of this box that `Offset` places, as fractions of its own size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Where the pivot sits from the anchor box's pivot point, in canvas units (y down).</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Width and height in canvas units, added to the anchor box's own size.</summary>
    public Vector2 Size { get; set; } = new(100f, 40f);

    /// <summary>Sets the anchors from a name: center, top-left, top, top-right, left, right, bottom-left,
    /// bottom, bottom-right, stretch, stretch-top, stretch-bottom, stretch-left, stretch-right.</summary>
    public void SetAnchor(string preset)
    {
        (AnchorMin, AnchorMax, Pivot) = preset switch
        {
            "center" => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
            "top-left" => (new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0)),
            "top" => (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            "top-right" => (new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)),
            "left" => (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
            "right" => (new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
            "bottom-left" => (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)),
            "bottom" => (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            "bottom-right" => (new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1)),
            "stretch" => (new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f)),
            "stretch-top" => (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)),
            "stretch-bottom" => (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)),
            "stretch-left" => (new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f)),
            "stretch-right" => (new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f)),
            _ => throw new ArgumentException($"unknown anchor '{preset}'", nameof(preset)),
        };
    }
}

/// <summary>A rectangle in canvas units, top-left corner first, y down.</summary>
public readonly record struct UiBox(float X, float Y, float W, float H)
{
    public Vector2 Center => new(X + W / 2f, Y + H / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
}
