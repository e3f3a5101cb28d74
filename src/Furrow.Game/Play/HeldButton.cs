using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Play;

/// <summary>
/// Runs one list of bindings when its heads-up button is pressed and another when it is let go, for controls that
/// act while held (the forklift's lift and reach). A button that is hidden or switched off while held
/// counts as let go, so nothing it started keeps moving.
/// </summary>
public sealed class HeldButton : Component
{
    public List<UiBinding> OnPress { get; } = new();
    public List<UiBinding> OnRelease { get; } = new();

    public bool IsHeld => _held;

    private UiButton? _button;
    private bool _held;

    protected override void Awake() => _button = GetComponent<UiButton>();

    protected override void Update()
    {
        var held = _button is { IsHeld: true, Interactable: true } && _button.IsActiveAndEnabled;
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
