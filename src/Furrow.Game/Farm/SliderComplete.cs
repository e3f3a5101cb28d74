using Furrow.Engine;

namespace Furrow.Game.Farm;

/// <summary>The scene's work progress bar.</summary>
public sealed class SliderComplete : Component
{
    public static SliderComplete? instance;

    protected override void Start() => instance = this;
}
