using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Menu;

/// <summary>
/// Fills the loading screen's bar as the background load of the next scene goes on. Before the load has
/// started the bar creeps a little, so the screen never looks stuck.
/// </summary>
public sealed class LoadingBar : Component
{
    /// <summary>The bar; its <see cref="UiImage.Fill"/> is set each frame. Defaults to the image on this object.</summary>
    public UiImage? Bar;

    /// <summary>An optional "Loading 40%" text.</summary>
    public UiText? Label;

    /// <summary>How far the bar creeps while no load has started yet.</summary>
    public float WaitingShare = 0.2f;

    /// <summary>Share of the remaining gap the bar closes per second.</summary>
    public float Speed = 6f;

    private float _shown;

    protected override void OnEnable()
    {
        _shown = 0f;
        Apply();
    }

    protected override void Update()
    {
        var load = World.Scenes.CurrentLoad;
        var target = load != null ? MathF.Max(load.Progress, WaitingShare) : WaitingShare;
        _shown += (target - _shown) * Math.Clamp(Speed * Clock.UnscaledDeltaTime, 0f, 1f);
        Apply();
    }

    private void Apply()
    {
        var bar = Bar ?? GetComponent<UiImage>();
        if (bar != null) bar.Fill = Math.Clamp(_shown, 0f, 1f);
        if (Label != null) Label.Text = $"Loading {MathF.Round(_shown * 100f):0}%";
    }
}
