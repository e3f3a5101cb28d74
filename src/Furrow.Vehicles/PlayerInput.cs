using Furrow.Engine.Input;

namespace Furrow.Vehicles;

/// <summary>
/// The player's driving wishes from every device at once: arrows and WASD (Space is the brake that never
/// reverses), the gamepad (left stick steers, right trigger drives, left trigger brakes then reverses) and the
/// on-screen driving buttons or wheel.
/// </summary>
public static class PlayerInput
{
    /// <summary>Stick travel ignored around the centre, so a worn pad does not creep.</summary>
    public const float StickDeadZone = 0.15f;

    public static DriveCommand Read(InputState input, DrivingButtons? screen)
    {
        var throttle = input.IsDown(Key.Up) || input.IsDown(Key.W) ? 1f : 0f;
        var brake = input.IsDown(Key.Down) || input.IsDown(Key.S) ? 1f : 0f;
        var steer = (input.IsDown(Key.Right) || input.IsDown(Key.D) ? 1f : 0f) - (input.IsDown(Key.Left) || input.IsDown(Key.A) ? 1f : 0f);
        var command = new DriveCommand(throttle, brake, steer, input.IsDown(Key.Space));

        if (input.GamepadConnected)
        {
            var stick = input.Axis(PadAxis.LeftX);
            if (MathF.Abs(stick) < StickDeadZone) stick = 0f;
            command = command.Merge(new DriveCommand(
                Math.Clamp(input.Axis(PadAxis.RightTrigger), 0f, 1f),
                Math.Clamp(input.Axis(PadAxis.LeftTrigger), 0f, 1f),
                Math.Clamp(stick, -1f, 1f)));
        }

        if (screen != null && screen.IsActiveAndEnabled) command = command.Merge(screen.Command);
        return command;
    }
}
