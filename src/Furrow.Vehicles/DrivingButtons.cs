using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Vehicles;

/// <summary>
/// The on-screen driving controls, made as children of this object (which sits under a canvas): left and
/// right arrows with accelerate and brake pedals for <see cref="ControlScheme.TouchScreen"/>, or a steering
/// wheel that the mouse drags round with the same pedals for <see cref="ControlScheme.SteeringWheel"/>, by
/// <see cref="VehicleControls.Scheme"/>. Buttons count while held. Disabling the component hides the
/// controls and lets go of them; the keyboard and gamepad drive at all times.
/// </summary>
public sealed class DrivingButtons : Component
{
    public const string RootName = "DrivingControls";

    /// <summary>Turn of the wheel, in degrees either way, that gives full steering.</summary>
    public float MaxWheelTurn { get; set; } = 200f;

    /// <summary>How fast a released wheel turns back to the centre, in degrees per second.</summary>
    public float WheelReturnRate { get; set; } = 400f;

    /// <summary>The enabled driving controls the player's vehicle listens to.</summary>
    public static DrivingButtons? Active;

    /// <summary>What the held controls ask for now.</summary>
    public DriveCommand Command { get; private set; }

    /// <summary>The arrows steer (all or nothing, eased in by the vehicle) rather than the wheel (as far as it is turned).</summary>
    public bool SteersByArrows => VehicleControls.Scheme != ControlScheme.SteeringWheel;

    /// <summary>Turn of the steering wheel now, in degrees (positive clockwise, to the right).</summary>
    public float WheelAngle { get; private set; }

    public SceneObject Root => _root!;
    public UiButton LeftButton => _left!;
    public UiButton RightButton => _right!;
    public UiButton AccelerateButton => _accelerate!;
    public UiButton BrakeButton => _brake!;
    public UiImage Wheel => _wheel!;

    private SceneObject? _root;
    private UiButton? _left, _right, _accelerate, _brake;
    private UiImage? _wheel;
    private ControlScheme _shown = (ControlScheme)(-1);
    private bool _dragging;
    private float _dragAngle;

    protected override void Awake()
    {
        _root = Build();
        _root.SetActive(false);
    }

    protected override void OnEnable()
    {
        Active = this;
        _shown = (ControlScheme)(-1);
        Show();
    }

    protected override void OnDisable()
    {
        if (Active == this) Active = null;
        _root?.SetActive(false);
        _dragging = false;
        WheelAngle = 0f;
        if (_wheel != null) _wheel.Rotation = 0f;
        Command = default;
    }

    protected override void Update()
    {
        if (_shown != VehicleControls.Scheme) Show();
        // A test or a reload may leave another world's controls behind.
        if (Active == null || Active.World != World || !Active.IsActiveAndEnabled) Active = this;
        var wheelScheme = VehicleControls.Scheme == ControlScheme.SteeringWheel;
        var steer = wheelScheme ? SteerByWheel() : (_right!.IsHeld ? 1f : 0f) - (_left!.IsHeld ? 1f : 0f);
        Command = new DriveCommand(_accelerate!.IsHeld ? 1f : 0f, _brake!.IsHeld ? 1f : 0f, steer);
    }

    private void Show()
    {
        _shown = VehicleControls.Scheme;
        var wheelScheme = _shown == ControlScheme.SteeringWheel;
        _root!.SetActive(true);
        _left!.Object.SetActive(!wheelScheme);
        _right!.Object.SetActive(!wheelScheme);
        _wheel!.Object.SetActive(wheelScheme);
    }

    private float SteerByWheel()
    {
        var input = World.Input;
        var pointer = World.Ui.ToCanvas(input.MousePosition);
        var box = World.Ui.BoxOf(_wheel!.Object);
        var centre = box.Center;
        if (input.MousePressed && box.Contains(pointer) && Vector2.Distance(pointer, centre) <= box.W / 2f
            && UiFade.TakesPointer(_wheel.Object))
        {
            _dragging = true;
            _dragAngle = AngleAround(centre, pointer);
        }
        if (_dragging && input.MouseDown)
        {
            var angle = AngleAround(centre, pointer);
            var turn = angle - _dragAngle;
            if (turn > 180f) turn -= 360f;
            if (turn < -180f) turn += 360f;
            _dragAngle = angle;
            // The centre itself gives no direction; ignore the jump of a pointer crossing it.
            if (Vector2.Distance(pointer, centre) > box.W * 0.08f)
                WheelAngle = Math.Clamp(WheelAngle + turn, -MaxWheelTurn, MaxWheelTurn);
        }
        else
        {
            _dragging = false;
            var back = WheelReturnRate * Clock.UnscaledDeltaTime;
            WheelAngle = MathF.Abs(WheelAngle) <= back ? 0f : WheelAngle - MathF.Sign(WheelAngle) * back;
        }
        _wheel.Rotation = WheelAngle;
        return MaxWheelTurn > 0f ? WheelAngle / MaxWheelTurn : 0f;
    }

    /// <summary>Degrees clockwise on screen (y points down), from the right.</summary>
    private static float AngleAround(Vector2 centre, Vector2 p) => MathF.Atan2(p.Y - centre.Y, p.X - centre.X) * 180f / MathF.PI;

    private SceneObject Build()
    {
        var root = World.CreateObject(RootName, Object);
        var rect = root.AddComponent<UiRect>();
        rect.SetAnchor("stretch");
        rect.Size = Vector2.Zero;

        _left = Pedal(root, "Left", "bottom-left", new Vector2(40f, -40f), new Vector2(130f, 130f), "arrow-left", Color.FromHex("#ffffffc0"));
        _right = Pedal(root, "Right", "bottom-left", new Vector2(200f, -40f), new Vector2(130f, 130f), "arrow-right", Color.FromHex("#ffffffc0"));
        _brake = Pedal(root, "Brake", "bottom-right", new Vector2(-210f, -40f), new Vector2(120f, 170f), "pedal", Color.FromHex("#e04a3aff"));
        _accelerate = Pedal(root, "Accelerate", "bottom-right", new Vector2(-50f, -40f), new Vector2(120f, 200f), "pedal", Color.FromHex("#4cc34aff"));

        var wheel = World.CreateObject("SteeringWheel", root);
        var wheelRect = wheel.AddComponent<UiRect>();
        wheelRect.SetAnchor("bottom-left");
        wheelRect.Offset = new Vector2(40f, -30f);
        wheelRect.Size = new Vector2(250f, 250f);
        _wheel = wheel.AddComponent<UiImage>();
        _wheel.Sprite = "wheel";
        _wheel.Color = Color.FromHex("#ffffffe0");
        return root;
    }

    private UiButton Pedal(SceneObject parent, string name, string anchor, Vector2 offset, Vector2 size, string sprite, Color color)
    {
        var obj = World.CreateObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        rect.SetAnchor(anchor);
        rect.Offset = offset;
        rect.Size = size;
        var image = obj.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Color = color;
        var button = obj.AddComponent<UiButton>();
        // Pedals are held, never focused: the arrow keys drive.
        button.Navigable = false;
        return button;
    }
}
