using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Game.Menu;

/// <summary>
/// Marks a settings button, in the menu or on the pause panel, as the current choice: a quality button while
/// the display runs at its level, a flag button while its flag is the chosen one, an anti-aliasing button while
/// its choice is saved. Only the look of the button changes.
/// </summary>
public sealed class ChoiceHighlight : Component
{
    /// <summary>"quality", "flag" or "antialias".</summary>
    public string Watch = "quality";

    /// <summary>The quality level or flag number this button stands for.</summary>
    public int Value;

    /// <summary>The tint of the button's image while its choice is the current one (default amber,
    /// #f7b32b).</summary>
    public Color Chosen = Color.FromHex("#f7b32b");
    /// <summary>The tint of the button's image while another choice is current (default cream, #fff6df).</summary>
    public Color Normal = Color.FromHex("#fff6df");

    protected override void LateUpdate()
    {
        var image = GetComponent<UiImage>();
        if (image == null) return;
        var current = Watch switch
        {
            "flag" => MenuUiHandler.flagcount,
            "antialias" => AntiAliasingChoice.Read(World),
            _ => World.Display.QualityLevel,
        };
        image.Color = current == Value ? Chosen : Normal;
    }
}
