using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.App;

/// <summary>A frame-rate readout, refreshed on real time so it keeps going while the game is paused.</summary>
public sealed class FpsScript : Component
{
    public UiText? fpsText;
    public float hudRefreshRate = 1f;
    public float timer;

    protected override void Update()
    {
        var now = Clock.UnscaledTime;
        if (!(now > timer)) return;
        var last = Clock.UnscaledDeltaTime;
        var fps = last > 0f ? (int)(1f / last) : 0;
        if (fpsText != null) fpsText.Text = $"{fps} FPS";
        timer = Clock.UnscaledTime + hudRefreshRate;
    }
}
