using System.Text;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Menu;
using Furrow.Game.State;
using Furrow.Vehicles;

namespace Furrow.Game.Play;

/// <summary>
/// A text that names the keys of bound actions: each "{ACTION}" of <see cref="Template"/> becomes the first key
/// bound to that action (e.g. "{fork.up} / {fork.down} lift" reads "R / F lift"), and it follows the player's
/// rebinding. "{engine}" says whether the player's engine is "on" or "off" now, so "{drive.engine} engine {engine}"
/// reads "E engine on". Sits on an object with a <see cref="UiText"/>.
/// </summary>
public sealed class BindingText : Component
{
    /// <summary>The words to show, with "{action}" for each bound action's first key (as "{fork.up}") and "{engine}"
    /// for "on" or "off"; a name that is no action is refused when the scene starts.</summary>
    public string Template { get; set; } = "";

    public const string EngineToken = "engine";

    private UiText? _text;
    private int _shownVersion = -1;
    private bool _saysEngine;
    private bool? _engineShown;
    private VehicleController? _vehicle;

    protected override void Awake()
    {
        _text = GetComponent<UiText>();
        BindingStore.DefineAll(World.Bindings);
        _saysEngine = Template.Contains("{" + EngineToken + "}", StringComparison.Ordinal);
        // A name that is no action would show the braces to the player; the scene is wrong.
        Format(throwOnUnknown: true);
    }

    protected override void Update()
    {
        if (_shownVersion != World.Bindings.Version || (_saysEngine && EngineRunning() != _engineShown)) Format(throwOnUnknown: false);
    }

    /// <summary>Whether the player's engine runs; null while there is no player's vehicle.</summary>
    private bool? EngineRunning()
    {
        if (_vehicle == null || !_vehicle.IsActiveAndEnabled || !_vehicle.IsPlayerControlled) _vehicle = VehicleController.FindPlayer(World);
        return _vehicle?.EngineRunning;
    }

    private void Format(bool throwOnUnknown)
    {
        _shownVersion = World.Bindings.Version;
        if (_saysEngine) _engineShown = EngineRunning();
        var words = new StringBuilder();
        var at = 0;
        while (at < Template.Length)
        {
            var open = Template.IndexOf('{', at);
            var close = open < 0 ? -1 : Template.IndexOf('}', open);
            if (close < 0)
            {
                words.Append(Template, at, Template.Length - at);
                break;
            }
            words.Append(Template, at, open - at);
            var id = Template[(open + 1)..close];
            if (id == EngineToken) words.Append(_engineShown == false ? "off" : "on");
            else if (World.Bindings.Find(id) is { } action) words.Append(BindingNames.FirstOf(action));
            else if (throwOnUnknown) throw new InvalidOperationException($"{this}: no action named '{id}'");
            at = close + 1;
        }
        if (_text != null) _text.Text = words.ToString();
    }
}
