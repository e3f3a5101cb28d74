namespace Furrow.Engine.UI;

/// <summary>
/// A control that runs its bindings when clicked, by mouse, by the key that activates the focused control,
/// or, for a back button, by Escape or the gamepad's back button.
/// </summary>
public sealed class UiButton : Component
{
    /// <summary>False shows the button but it cannot be pressed or focused.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The operations called, in order, when the button is pressed.</summary>
    public List<UiBinding> OnClick { get; } = new();

    /// <summary>
    /// Whether keyboard and gamepad focus can land here. Controls used while driving (pedals, the pause button
    /// of the heads-up display) turn it off, so the arrow keys steer instead of moving the focus to them.
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Escape and the gamepad's back button press the topmost visible back button.</summary>
    public bool IsBack { get; set; }

    /// <summary>Held down by the pointer this frame (driving pedals read it).</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>Runs the bindings in order, when the button can be used.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        // A binding may destroy this button's scene; run the list as it stood.
        var count = OnClick.Count;
        for (var i = 0; i < count && i < OnClick.Count; i++) OnClick[i].Invoke(0f);
    }
}
