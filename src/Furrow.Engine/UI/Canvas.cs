namespace Furrow.Engine.UI;

/// <summary>
/// The root of a user interface, laid out at a reference size (1280 x 720) and scaled to fit the window:
/// the scale keeps the whole reference area visible, and stretched elements reach the window's edges.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The width the layout is written for, in canvas units; the canvas scales to the window.</summary>
    public float ReferenceWidth { get; set; } = 1280f;

    /// <summary>The height the layout is written for, in canvas units.</summary>
    public float ReferenceHeight { get; set; } = 720f;

    /// <summary>Canvases with a higher order draw on top and take the pointer first.</summary>
    public int SortOrder { get; set; }
}
