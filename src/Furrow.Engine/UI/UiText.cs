namespace Furrow.Engine.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>A line or block of text, in the game's font, within its element's rectangle.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";

    /// <summary>Height of the letters in canvas units.</summary>
    public float FontSize { get; set; } = 28f;

    public Rendering.Color Color { get; set; } = Rendering.Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Break lines at word ends to stay inside the rectangle.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>A dark edge around the letters, for text over the 3D scene.</summary>
    public bool Shadow { get; set; }
}
