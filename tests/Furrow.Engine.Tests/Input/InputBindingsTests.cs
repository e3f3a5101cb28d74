/*
 * Covers the table that ties keys and pad inputs to named actions, and the input state those
 * actions are read against. Binding a key or pad input to an action takes it away from others in
 * the same group, while other groups keep theirs. Pressed means down in this frame but not in the
 * one before, so those tests depend on where World.Step falls between changes. The last test
 * follows which device was used most recently.
 */
using Furrow.Engine.Input;

namespace Furrow.Engine.Tests.Input;

public class InputBindingsTests
{
    /// <summary>
    /// A fresh table per test: go and menu both hold Up but sit in different groups, and stop has a
    /// free second slot to bind into.
    /// </summary>
    private static (InputBindings Table, InputAction Go, InputAction Stop, InputAction Menu) Table()
    {
        var table = new InputBindings();
        var go = table.Define("go", "Go", "drive", [Key.Up, Key.W], [PadInput.RightTrigger]);
        var stop = table.Define("stop", "Stop", "drive", [Key.Down], [PadInput.LeftTrigger]);
        var menu = table.Define("menu", "Menu up", "menu", [Key.Up], [PadInput.DPadUp]);
        return (table, go, stop, menu);
    }

    [Fact]
    public void SetKey_TakesTheKeyFromTheOtherActionsOfItsGroup_AndResetBringsTheDefaultsBack()
    {
        var (table, go, stop, menu) = Table();
        var before = table.Version;

        // The middle argument is the slot, counted from 0. W was in go's second slot, which
        // becomes null while Up keeps its place.
        table.SetKey(stop, 1, Key.W);
        table.SetPad(go, 1, PadInput.LeftTrigger);

        Assert.Equal([Key.Up, null], go.Keys);
        Assert.Equal([Key.Down, Key.W], stop.Keys);
        Assert.Equal(new PadInput?[] { PadInput.RightTrigger, PadInput.LeftTrigger }, go.Pads);
        Assert.Equal(new PadInput?[] { null, null }, stop.Pads);
        Assert.Equal([Key.Up, null], menu.Keys); // another group keeps its own Up
        Assert.True(table.Version > before);

        table.ResetToDefaults();
        Assert.Equal([Key.Up, Key.W], go.Keys);
        Assert.Equal(new PadInput?[] { PadInput.LeftTrigger, null }, stop.Pads);
        // Defining an id that already exists returns the same action, so references held elsewhere
        // stay good.
        Assert.Same(go, table.Define("go", "Again", "drive", [Key.Q], []));
    }

    [Theory]
    // held before, pressed now -> pressed this frame
    [InlineData("", "Up", true)]
    [InlineData("Up", "Up", false)]
    [InlineData("Up", "Up W", false)]
    [InlineData("", "Up W", true)]
    [InlineData("", "", false)]
    public void WasPressed_OnlyInTheFrameTheActionGoesDown(string before, string now, bool pressed)
    {
        var world = new World();
        var (_, go, _, _) = Table();
        foreach (var k in before.Split(' ', StringSplitOptions.RemoveEmptyEntries)) world.Input.SetKey(Enum.Parse<Key>(k), true);
        // The step turns the first set of keys into the previous frame's state. The second set is
        // applied with no step after it, so WasPressed compares the two. With Up held before and
        // Up and W now, the action was already down, so W does not count as a new press.
        world.Step(1f / 60f);
        world.Input.ReleaseAll();
        foreach (var k in now.Split(' ', StringSplitOptions.RemoveEmptyEntries)) world.Input.SetKey(Enum.Parse<Key>(k), true);
        Assert.Equal(pressed, go.WasPressed(world.Input));
        Assert.Equal(now != "", go.IsDown(world.Input));
    }

    [Theory]
    [InlineData(PadAxis.RightTrigger, 0.3f, false, 0.3f)]
    [InlineData(PadAxis.RightTrigger, 0.8f, true, 0.8f)]
    [InlineData(PadAxis.LeftX, 0.9f, false, 0f)] // the stick's other way
    public void PadAmount_FollowsTravel_AndCountsAsDownPastHalf(PadAxis axis, float value, bool down, float amount)
    {
        var input = new InputState { GamepadConnected = true };
        var table = new InputBindings();
        // Both inputs feed one action. LeftX at 0.9 points away from LeftStickLeft, so it adds
        // nothing, while a trigger at 0.3 gives its amount without counting as down.
        var action = table.Define("a", "A", "g", [], [PadInput.RightTrigger, PadInput.LeftStickLeft]);
        input.SetAxis(axis, value);
        Assert.Equal(down, action.IsDown(input));
        Assert.Equal(amount, action.Amount(input), 3);
        // The axis value is still set, but a disconnected pad has to read as zero.
        input.GamepadConnected = false;
        Assert.Equal(0f, action.Amount(input));
    }

    [Theory]
    [InlineData("key", InputDevice.Keyboard)]
    [InlineData("pad", InputDevice.Pad)]
    [InlineData("click", InputDevice.Pointer)]
    [InlineData("key click", InputDevice.Pointer)]
    [InlineData("click key", InputDevice.Keyboard)]
    [InlineData("move", InputDevice.Keyboard)] // moving the mouse is not using it
    public void LastDevice_IsTheOneUsedLast(string uses, InputDevice last)
    {
        var world = new World();
        // A known starting device, so the "move" case can show that it is left unchanged.
        world.Input.LastDevice = InputDevice.Keyboard;
        foreach (var use in uses.Split(' '))
        {
            switch (use)
            {
                case "key": world.Input.SetKey(Key.W, true); break;
                case "pad":
                    world.Input.GamepadConnected = true;
                    world.Input.SetPadButton(PadButton.South, true);
                    break;
                case "click": world.Input.SetMouseButton(true); break;
                case "move": world.Input.MousePosition += new System.Numerics.Vector2(40, 0); break;
            }
            // The first step sees the press and the second sees everything released, so each use
            // in the list begins from an idle state.
            world.Step(1f / 60f);
            world.Input.ReleaseAll();
            world.Step(1f / 60f);
        }
        Assert.Equal(last, world.Input.LastDevice);
    }
}
