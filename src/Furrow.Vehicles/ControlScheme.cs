namespace Furrow.Vehicles;

/// <summary>How the on-screen driving controls look: pedal and arrow buttons, or a steering wheel.</summary>
public enum ControlScheme
{
    TouchScreen = 0,
    SteeringWheel = 2,
}

/// <summary>The control scheme shared by every vehicle of the process.</summary>
public static class VehicleControls
{
    public static ControlScheme Scheme = ControlScheme.TouchScreen;
}
