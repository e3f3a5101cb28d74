namespace Furrow.Vehicles;

/// <summary>How the on-screen driving controls look: pedal and arrow buttons, or a steering wheel.</summary>
public enum ControlScheme
{
    TouchScreen = 0,
    SteeringWheel = 2,
}

/// <summary>The control scheme and steering feel shared by every vehicle of the process.</summary>
public static class VehicleControls
{
    public const float MinSteeringSensitivity = 0.5f;
    public const float MaxSteeringSensitivity = 2f;

    public static ControlScheme Scheme = ControlScheme.TouchScreen;

    private static float _steeringSensitivity = 1f;

    /// <summary>
    /// How quickly the steering keys (and the on-screen arrows) turn the wheels, 1 as tuned; a stick or the
    /// on-screen wheel sets the wheels where it points whatever this is. Kept within 0.5 to 2.
    /// </summary>
    public static float SteeringSensitivity
    {
        get => _steeringSensitivity;
        set => _steeringSensitivity = float.IsFinite(value) ? Math.Clamp(value, MinSteeringSensitivity, MaxSteeringSensitivity) : 1f;
    }
}
