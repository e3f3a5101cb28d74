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

    /// <summary>
    /// The driving wishes, steering split by kind: <see cref="Wishes.Analogue"/> steers by how far a stick or the
    /// on-screen wheel is turned, <see cref="Wishes.KeySteer"/> is -1, 0 or 1 from keys, pad buttons and the
    /// on-screen arrows, which the vehicle eases in (<see cref="KeySteering"/>).
    /// </summary>
    public readonly record struct Wishes(DriveCommand Analogue, float KeySteer)
    {
        /// <summary>Both kinds of steering added, as the driver asks for them.</summary>
        public DriveCommand Combined => Analogue with { Steer = Math.Clamp(Analogue.Steer + KeySteer, -1f, 1f) };
    }

    public static DriveCommand Read(InputState input, InputBindings bindings, DrivingButtons? screen) =>
        ReadWishes(input, bindings, screen).Combined;

    public static Wishes ReadWishes(InputState input, InputBindings bindings, DrivingButtons? screen)
    {
        var actions = DrivingActions.Of(bindings);
        var stick = Axis(Travel(actions.SteerRight, input)) - Axis(Travel(actions.SteerLeft, input));
        var keys = (Pressed(actions.SteerRight, input) ? 1f : 0f) - (Pressed(actions.SteerLeft, input) ? 1f : 0f);
        var command = new DriveCommand(actions.Accelerate.Amount(input), actions.Brake.Amount(input),
            Math.Clamp(stick, -1f, 1f), actions.Handbrake.IsDown(input));
        if (screen != null && screen.IsActiveAndEnabled)
        {
            var buttons = screen.Command;
            if (screen.SteersByArrows)
            {
                keys = Math.Clamp(keys + buttons.Steer, -1f, 1f);
                buttons = buttons with { Steer = 0f };
            }
            command = command.Merge(buttons);
        }
        return new Wishes(command, keys);
    }

    /// <summary>A key or pad button of the action is held: steering that is all or nothing.</summary>
    private static bool Pressed(InputAction action, InputState input)
    {
        for (var i = 0; i < InputAction.Slots; i++)
        {
            if (action.Keys[i] is { } k && input.IsDown(k)) return true;
            if (action.Pads[i] is { } p && IsButton(p) && input.GamepadConnected && input.Amount(p) > 0f) return true;
        }
        return false;
    }

    /// <summary>How far the action's sticks and triggers are pushed, 0 to 1.</summary>
    private static float Travel(InputAction action, InputState input)
    {
        var amount = 0f;
        for (var i = 0; i < InputAction.Slots; i++)
            if (action.Pads[i] is { } p && !IsButton(p) && input.GamepadConnected) amount = MathF.Max(amount, input.Amount(p));
        return amount;
    }

    private static bool IsButton(PadInput input) => input < PadInput.LeftTrigger;

    private static float Axis(float amount) => amount < StickDeadZone ? 0f : amount;
}
