using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.UI;

namespace Furrow.Game.Play;

/// <summary>
/// Runs one list of bindings when its heads-up button is pressed and another when it is let go, for controls that
/// act while held (the forklift's lift and reach). A key and a gamepad button can hold it too, while it is
/// shown, so the keyboard and the pad reach everything the mouse does. A button that is hidden or switched off
/// while held counts as let go, so nothing it started keeps moving.
/// </summary>
public sealed class HeldButton : Component
{
    /// <summary>The bindings run, in order, when the button is pressed or its key, pad button or action goes
    /// down.</summary>
    public List<UiBinding> OnPress { get; } = new();
    /// <summary>The bindings run, in order, when the button is let go, and also when it is hidden or switched off
    /// while held.</summary>
    public List<UiBinding> OnRelease { get; } = new();

    /// <summary>The key that holds the button as the mouse does; none when not set.</summary>
    public Key? HoldKey { get; set; }

    /// <summary>The gamepad button that holds it; none when not set.</summary>
    public PadButton? HoldPad { get; set; }

    /// <summary>
    /// The bound action that holds it (<see cref="ForkActions"/>); when set, its keys and pad inputs, as the
    /// player bound them, take the place of <see cref="HoldKey"/> and <see cref="HoldPad"/>.
    /// </summary>
    public string? HoldAction { get; set; }

    private InputAction? _action;

    public bool IsHeld => _held;

    private UiButton? _button;
    private bool _held;

    protected override void Awake()
    {
        _button = GetComponent<UiButton>();
        if (HoldAction == null) return;
        ForkActions.Define(World.Bindings);
        _action = World.Bindings.Find(HoldAction)
            ?? throw new InvalidOperationException($"{this}: no action named '{HoldAction}'");
    }

    protected override void Update()
    {
        var input = World.Input;
        var byDevice = _action != null
            ? _action.IsDown(input)
            : (HoldKey is { } key && input.IsDown(key)) || (HoldPad is { } pad && input.GamepadConnected && input.IsDown(pad));
        var held = _button is { Interactable: true } && _button.IsActiveAndEnabled && (_button.IsHeld || byDevice);
        if (held == _held) return;
        _held = held;
        Run(held ? OnPress : OnRelease);
    }

    protected override void OnDisable()
    {
        if (!_held) return;
        _held = false;
        Run(OnRelease);
    }

    private static void Run(List<UiBinding> bindings)
    {
        var count = bindings.Count;
        for (var i = 0; i < count && i < bindings.Count; i++) bindings[i].Run();
    }
}
