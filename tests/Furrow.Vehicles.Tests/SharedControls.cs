namespace Furrow.Vehicles.Tests;

/// <summary>
/// Tests that change what every vehicle of the process reads (the control scheme, the steering sensitivity, the
/// driving buttons in use): they run on their own and put the settings back as a new process has them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedControls
{
    public const string Name = "Shared controls";

    public static void Restore()
    {
        VehicleControls.Scheme = ControlScheme.TouchScreen;
        VehicleControls.SteeringSensitivity = 1f;
        DrivingButtons.Active = null;
    }
}
