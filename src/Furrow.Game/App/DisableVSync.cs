using Furrow.Engine;

namespace Furrow.Game.App;

/// <summary>Puts game time back to its normal rate when its scene starts (a level may have left it at 0).</summary>
public sealed class DisableVSync : Component
{
    protected override void Start() => Clock.TimeScale = 1f;
}
