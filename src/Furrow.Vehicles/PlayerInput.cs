
using Furrow.Engine.Input;

namespace Furrow.Vehicles;

/// <summary>
/// The player's driving wishes from every device at once: the keys and pad inputs bound to the driving
/// actions (by default arrows and WASD, Space the brake that never reverses; on the pad the left stick
/// steers, the right trigger drives, the left trigger brakes then reverses) and the on-screen driving
/// buttons or wheel.
/// </summary>
public static class PlayerInput
{
    /// <summary>Stick travel ignored around the centre, so a worn pad does not creep.</summary>
    public const float StickDeadZone = 0.15f;


    public static DriveCommand Read(InputState input, InputBindings bindings, DrivingButtons? screen)
    {
        var actions = DrivingActions.Of(bindings);
        var steer = Axis(actions.SteerRight.Amount(input)) - Axis(actions.SteerLeft.Amount(input));
        var command = new DriveCommand(actions.Accelerate.Amount(input), actions.Brake.Amount(input),
            Math.Clamp(steer, -1f, 1f), actions.Handbrake.IsDown(input));
        if (screen != null && screen.IsActiveAndEnabled) command = command.Merge(screen.Command);
        return command;
    }

    private static float Axis(float amount) => amount < StickDeadZone ? 0f : amount;
}
