namespace Furrow.Engine.UI;

/// <summary>
/// A filled shape: a panel, a picture drawn by the window from its <see cref="Sprite"/> name, or a bar
/// filled up to <see cref="Fill"/>. Images take the pointer unless <see cref="RaycastTarget"/> is off.
/// </summary>
public sealed class UiImage : Component
{
    /// <summary>The colour the image is drawn in (its picture tinted by it).</summary>
    public Rendering.Color Color { get; set; } = Rendering.Color.White;

    /// <summary>What to draw: "" a rectangle, "round" a rounded one, "circle", or a picture the window knows
    /// ("lock", "arrow-left", "arrow-right", "coin", "pause", "gear", "play", "home", "restart", "next", "sound",
    /// "wheel", "pedal", "star", "tick", "cross", "flag-*").</summary>
    public string Sprite { get; set; } = "";

    /// <summary>Share of the width drawn, 0 to 1, from the left: progress and loading bars.</summary>
    public float Fill { get; set; } = 1f;

    /// <summary>Rotation of the picture in degrees (the steering wheel turns).</summary>
    public float Rotation { get; set; }

    /// <summary>False lets the pointer pass through the image to what lies under it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>An outline colour; fully transparent draws none.</summary>
    public Rendering.Color Outline { get; set; } = Rendering.Color.Clear;
}
