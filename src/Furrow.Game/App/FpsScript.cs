using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.App;

/// <summary>A frame-rate readout, refreshed on real time so it keeps going while the game is paused.</summary>
public sealed class FpsScript : Component
{
    /// <summary>The text that shows the readout, as "60 FPS"; without one nothing shows.</summary>
    public UiText? fpsText;
    /// <summary>Seconds of real time between refreshes of the readout (default 1); each shows the rate of the frame
    /// just drawn.</summary>
    public float hudRefreshRate = 1f;
    /// <summary>The real time, in seconds since the game started, of the next refresh; left at 0 in a file, the first
    /// frame refreshes it.</summary>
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
