namespace Furrow.Engine.UI;

/// <summary>A value between a minimum and a maximum, dragged by the mouse or stepped by keys.</summary>
public sealed class UiSlider : Component
{
    private float _value;

    /// <summary>The value at the slider's left end.</summary>
    public float Min { get; set; }

    /// <summary>The value at the slider's right end.</summary>
    public float Max { get; set; } = 1f;

    /// <summary>False shows the slider but lets nobody move it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether keyboard and gamepad focus can land here.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>
    /// Shows a value the game fills (a field's progress) rather than one the player sets: drawn as a bar filled
    /// from the left, in full colour and without a knob, and never taken by the pointer or the keys.
    /// </summary>
    public bool Readout { get; set; }

    /// <summary>Called with the new value on every real change of <see cref="Value"/>.</summary>
    public List<UiBinding> OnValueChanged { get; } = new();

    /// <summary>The value, kept within min and max. Setting it notifies only when it really changes.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            if (v == _value) return;
            _value = v;
            var count = OnValueChanged.Count;
            for (var i = 0; i < count && i < OnValueChanged.Count; i++) OnValueChanged[i].Invoke(v);
        }
    }

    /// <summary>Share of the way from min to max, 0 to 1.</summary>
    public float Normalized => Max > Min ? (_value - Min) / (Max - Min) : 0f;

    public void SetValueWithoutNotify(float value) => _value = Clamp(value);

    private float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, Min, Math.Max(Min, Max)) : Min;
}
