using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Vehicles;

/// <summary>
/// Shows the player's speed in km/h and whether the engine runs, in texts it makes under this object (which
/// sits under a canvas) unless the scene gives its own. Disabling it hides them. Texts change only when the
/// shown value does, so a steady drive allocates nothing.
/// </summary>
public sealed class Dashboard : Component
{
    public const string PanelName = "DashboardPanel";

    private const int FastestShown = 300;
    private static readonly string[] SpeedTexts = Enumerable.Range(0, FastestShown + 1).Select(k => $"{k} km/h").ToArray();

    public const string EngineOnText = "Engine on";
    public const string EngineOffText = "Engine off";

    /// <summary>The speed readout; made when not set.</summary>
    public UiText? SpeedText { get; set; }

    /// <summary>The engine state readout; made when not set.</summary>
    public UiText? EngineText { get; set; }

    /// <summary>The vehicle shown; null shows the player's.</summary>
    public VehicleController? Vehicle { get; set; }

    private SceneObject? _panel;
    private VehicleController? _shown;

    protected override void Awake()
    {
        if (SpeedText != null && EngineText != null) return;
        _panel = World.CreateObject(PanelName, Object);
        var rect = _panel.AddComponent<UiRect>();
        rect.SetAnchor("bottom");
        rect.Offset = new Vector2(0f, -24f);
        rect.Size = new Vector2(260f, 86f);
        var back = _panel.AddComponent<UiImage>();
        back.Sprite = "round";
        back.Color = Color.FromHex("#00000080");
        back.RaycastTarget = false;
        SpeedText ??= Text("Speed", new Vector2(0f, 8f), new Vector2(240f, 44f), 38f);
        EngineText ??= Text("Engine", new Vector2(0f, 50f), new Vector2(240f, 28f), 22f);
        SpeedText.Text = SpeedTexts[0];
        EngineText.Text = EngineOnText;
        _panel.SetActive(false);
    }

    protected override void OnEnable() => _panel?.SetActive(true);

    protected override void OnDisable() => _panel?.SetActive(false);

    protected override void Update()
    {
        var vehicle = Vehicle;
        if (vehicle == null)
        {
            if (_shown == null || !_shown.IsActiveAndEnabled || !_shown.IsPlayerControlled) _shown = VehicleController.FindPlayer(World);
            vehicle = _shown;
        }
        if (vehicle == null) return;
        var kmh = Math.Clamp((int)MathF.Round(MathF.Abs(vehicle.SpeedKmh)), 0, FastestShown);
        var speed = SpeedTexts[kmh];
        if (!ReferenceEquals(SpeedText!.Text, speed)) SpeedText.Text = speed;
        var engine = vehicle.EngineRunning ? EngineOnText : EngineOffText;
        if (!ReferenceEquals(EngineText!.Text, engine)) EngineText.Text = engine;
    }

    private UiText Text(string name, Vector2 offset, Vector2 size, float fontSize)
    {
        var obj = World.CreateObject(name, _panel);
        var rect = obj.AddComponent<UiRect>();
        rect.SetAnchor("top");
        rect.Offset = offset;
        rect.Size = size;
        var text = obj.AddComponent<UiText>();
        text.FontSize = fontSize;
        text.Align = TextAlign.Center;
        text.Shadow = true;
        return text;
    }
}
