/*
 * Calls PlayerInput.Read directly on an InputState and InputBindings made by the test, with no
 * world or vehicle, and compares the DriveCommand it returns. One test rebinds a key to show that
 * the bindings decide, the other feeds pad axes.
 */
using Furrow.Engine.Input;

namespace Furrow.Vehicles.Tests;

public class PlayerInputTests
{
    [Theory]
    // held -> throttle, brake, steer, handbrake with the forward action rebound from Up/W to Q and nothing
    [InlineData("Q", 1f, 0f, 0f, false)]
    [InlineData("Up", 0f, 0f, 0f, false)]
    [InlineData("W", 0f, 0f, 0f, false)]
    [InlineData("S A", 0f, 1f, -1f, false)]
    [InlineData("Q D Space", 1f, 0f, 1f, true)]
    public void Read_FollowsTheBindings_NotFixedKeys(string held, float throttle, float brake, float steer, bool handbrake)
    {
        var input = new InputState();
        var bindings = new InputBindings();
        var actions = DrivingActions.Of(bindings);
        // The forward action has two slots, holding Up and W. Slot 0 gets Q and slot 1 is emptied,
        // so neither old key may give throttle any more.
        bindings.SetKey(actions.Accelerate, 0, Key.Q);
        bindings.SetKey(actions.Accelerate, 1, null);
        foreach (var key in held.Split(' ')) input.SetKey(Enum.Parse<Key>(key), true);

        var command = PlayerInput.Read(input, bindings, null);

        Assert.Equal(new DriveCommand(throttle, brake, steer, handbrake), command);
    }

    [Fact]
    public void Read_PadTriggersAndStick_GiveTheirTravel()
    {
        var input = new InputState { GamepadConnected = true };
        var bindings = new InputBindings();
        // The analogue travel must arrive unchanged, not rounded to full or nothing.
        input.SetAxis(PadAxis.RightTrigger, 0.6f);
        input.SetAxis(PadAxis.LeftX, -0.4f);
        var command = PlayerInput.Read(input, bindings, null);
        Assert.Equal(0.6f, command.Throttle, 3);
        Assert.Equal(-0.4f, command.Steer, 3);
        input.SetAxis(PadAxis.LeftX, 0.1f); // inside the dead zone
        Assert.Equal(0f, PlayerInput.Read(input, bindings, null).Steer);
    }
}
