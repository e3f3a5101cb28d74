using Furrow.Engine.Input;

namespace Furrow.Vehicles;

/// <summary>
/// The driving actions and their default keys and pad inputs. Every vehicle and camera of a world reads the
/// same table, so a binding the player changes takes effect everywhere at once.
/// </summary>
public sealed class DrivingActions
{
    public const string Group = "drive";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<InputBindings, DrivingActions> Tables = new();

    private DrivingActions(InputBindings b)
    {
        Accelerate = b.Define("drive.accelerate", "Drive forward", Group, [Key.Up, Key.W], [PadInput.RightTrigger]);
        Brake = b.Define("drive.brake", "Brake / reverse", Group, [Key.Down, Key.S], [PadInput.LeftTrigger]);
        SteerLeft = b.Define("drive.left", "Steer left", Group, [Key.Left, Key.A], [PadInput.LeftStickLeft]);
        SteerRight = b.Define("drive.right", "Steer right", Group, [Key.Right, Key.D], [PadInput.LeftStickRight]);
        Handbrake = b.Define("drive.handbrake", "Brake, no reverse", Group, [Key.Space], [PadInput.West]);
        Engine = b.Define("drive.engine", "Engine on / off", Group, [Key.E], [PadInput.North]);
        CameraView = b.Define("drive.camera", "Camera view", Group, [Key.C], [PadInput.RightBumper]);
        CameraReset = b.Define("drive.camerareset", "Reset camera", Group, [Key.V], [PadInput.LeftBumper]);
    }

    /// <summary>The driving actions of <paramref name="bindings"/>, defined on first use.</summary>
    public static DrivingActions Of(InputBindings bindings) => Tables.GetValue(bindings, static b => new DrivingActions(b));

    public InputAction Accelerate { get; }
    public InputAction Brake { get; }
    public InputAction SteerLeft { get; }
    public InputAction SteerRight { get; }
    public InputAction Handbrake { get; }
    public InputAction Engine { get; }
    public InputAction CameraView { get; }
    public InputAction CameraReset { get; }
}
