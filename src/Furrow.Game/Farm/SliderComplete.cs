using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Farm;

/// <summary>The scene's work progress bar.</summary>
public sealed class SliderComplete : Component
{
    public UiSlider? sliderr;

    public static SliderComplete? instance;

    protected override void Start() => instance = this;
}
