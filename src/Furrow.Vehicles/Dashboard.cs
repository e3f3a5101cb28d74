using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Physics;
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

    /// <summary>
    /// Said in place of <see cref="EngineOffText"/> while the player asks for throttle with the engine off, and for
    /// <see cref="StartHintSeconds"/> after, so a vehicle that will not move says why ("Press E to start the
    /// engine"). Empty says nothing more than "Engine off".
    /// </summary>
    public string StartHintText { get; set; } = "";

    /// <summary>Seconds of game time the start hint stays after the last throttle asked of a stopped engine.</summary>
    public float StartHintSeconds { get; set; } = 3f;

    /// <summary>The engine line's font size while it says the start hint, which is longer than "Engine off".</summary>
    public float StartHintFontSize { get; set; } = 16f;

    /// <summary>Whether the start hint is what the engine line says now.</summary>
    public bool ShowsStartHint => _startHintLeft > 0f && StartHintText.Length > 0;

    private float _startHintLeft;
    private float _engineFontSize = float.NaN;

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
        // A frozen vehicle (paused, a level over) keeps the throttle it last had; that is no request to drive.
        if (vehicle.EngineRunning || vehicle.GetComponent<Rigidbody>() is { IsKinematic: true }) _startHintLeft = 0f;
        else if (vehicle.LastCommand.Throttle > 0.05f) _startHintLeft = StartHintSeconds;
        else _startHintLeft -= Clock.DeltaTime;
        var engine = vehicle.EngineRunning ? EngineOnText : ShowsStartHint ? StartHintText : EngineOffText;
        if (ReferenceEquals(EngineText!.Text, engine)) return;
        if (float.IsNaN(_engineFontSize)) _engineFontSize = EngineText.FontSize;
        EngineText.FontSize = ReferenceEquals(engine, StartHintText) ? MathF.Min(_engineFontSize, StartHintFontSize) : _engineFontSize;
        EngineText.Text = engine;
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
