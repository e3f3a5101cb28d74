using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.UI;

namespace Furrow.Vehicles;

/// <summary>
/// Shows the on-screen driving controls while the player uses the mouse or touch, and fades them out while
/// the player drives with the keyboard or a pad; the first click brings them back, and a click on a faded
/// pedal still presses it (the player reaches for it where it was). Only the view changes: the controls stay
/// active and enabled as the level set them. Fades the pedals and wheel of the
/// <see cref="DrivingButtons"/> on the same object and every object in <see cref="Targets"/>.
/// </summary>
public sealed class TouchControlsFade : Component
{
    /// <summary>Seconds of real time a full fade out takes once the player drives with the keyboard or a pad
    /// (default 0.6).</summary>
    public float FadeOutSeconds { get; set; } = 0.6f;

    /// <summary>Seconds of real time the controls take to come back in full at a click or touch (default 0.15):
    /// quicker than the fade out, so a click finds its controls.</summary>
    public float FadeInSeconds { get; set; } = 0.15f;

    /// <summary>Other on-screen controls that belong with the pedals (the scheme and engine buttons).</summary>
    public List<SceneObject> Targets { get; } = new();

    /// <summary>How much the controls show now, 0 (gone) to 1.</summary>
    public float Alpha { get; private set; } = 1f;

    private readonly List<UiFade> _fades = new();
    private DrivingButtons? _buttons;

    protected override void Start()
    {
        foreach (var target in Targets) _fades.Add(FadeOn(target));
        _buttons = GetComponent<DrivingButtons>();
        if (_buttons != null) _fades.Add(FadeOn(_buttons.Root));
        Apply();
    }

    protected override void Update()
    {
        var wanted = World.Input.LastDevice == InputDevice.Pointer ? 1f : 0f;
        var seconds = wanted > Alpha ? FadeInSeconds : FadeOutSeconds;
        var step = seconds > 0f ? Clock.UnscaledDeltaTime / seconds : 1f;
        Alpha = wanted > Alpha ? MathF.Min(wanted, Alpha + step) : MathF.Max(wanted, Alpha - step);
        Apply();
    }

    private void Apply()
    {
        foreach (var fade in _fades) fade.Alpha = Alpha;
    }

    private static UiFade FadeOn(SceneObject obj)
    {
        var fade = obj.GetComponent<UiFade>() ?? obj.AddComponent<UiFade>();
        fade.TakesPointerWhenFaded = true;
        return fade;
    }
}
