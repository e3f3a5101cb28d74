/*
 * Checks that a held on-screen button switches a forklift's lift on while it is down and off again
 * when it is let go. Build wires a HeldButton's press and release lists to a FolkLifter, and the
 * tests then feed mouse, key or gamepad input and read CheckForkUp after stepping the world.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Game.Farm;
using Furrow.Game.Play;

namespace Furrow.Game.Tests.Play;

/// <summary>A held heads-up button, pressed with the mouse, driving the forklift's lift.</summary>
public sealed class HeldButtonTests
{
    private const float Frame = 1f / 60f;

    private static (World, SceneObject, FolkLifter) Build()
    {
        var world = new World { RethrowErrors = true };
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = world.CreateObject("LiftUp", canvas);
        button.AddComponent<UiRect>().Size = new Vector2(80, 80);
        button.AddComponent<UiImage>();
        button.AddComponent<UiButton>();
        var lifter = world.CreateObject("Forklift").AddComponent<FolkLifter>();
        var held = button.AddComponent<HeldButton>();
        held.HoldKey = Key.R;
        held.HoldPad = PadButton.DPadUp;
        held.OnPress.Add(UiBinding.Create(lifter, nameof(FolkLifter.ForkUpOnDown)));
        held.OnRelease.Add(UiBinding.Create(lifter, nameof(FolkLifter.ForkUpOnUp)));
        // The button's box is read only after a frame, when the canvas has been laid out.
        // Multiplying its centre by the interface scale turns it into the mouse's coordinates, so
        // a mouse press lands on the button.
        world.Step(Frame);
        world.Input.MousePosition = world.Ui.BoxOf(button).Center * world.Ui.Scale;
        return (world, button, lifter);
    }

    [Fact]
    public void HeldButton_PressesOnTheWayDown_AndReleasesOnTheWayUp()
    {
        var (world, _, lifter) = Build();
        world.Input.SetMouseButton(true);
        world.Run(0.5f, Frame);
        Assert.True(lifter.CheckForkUp);

        world.Input.SetMouseButton(false);
        world.Step(Frame);
        Assert.False(lifter.CheckForkUp);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    public void HeldButton_HeldByItsKeyOrPadButton_WhileShown(string device)
    {
        var (world, button, lifter) = Build();
        world.Input.GamepadConnected = true;
        void Hold(bool down)
        {
            if (device == "key") world.Input.SetKey(Key.R, down);
            else world.Input.SetPadButton(PadButton.DPadUp, down);
        }

        Hold(true);
        world.Run(0.2f, Frame);
        Assert.True(lifter.CheckForkUp);
        Hold(false);
        world.Step(Frame);
        Assert.False(lifter.CheckForkUp);

        // With the button hidden, the same key or pad input must no longer reach the lift.
        button.SetActive(false);
        Hold(true);
        world.Run(0.2f, Frame);
        Assert.False(lifter.CheckForkUp);
    }

    /// <summary>
    /// The mouse button stays down to the end of the test, so the release can come only from the
    /// button being hidden or made non-interactable. Without it the lift would stay switched on.
    /// </summary>
    [Theory]
    [InlineData("hidden")]
    [InlineData("switched off")]
    public void HeldButton_TakenAwayWhileHeld_LetsGo(string how)
    {
        var (world, button, lifter) = Build();
        world.Input.SetMouseButton(true);
        world.Run(0.2f, Frame);
        Assert.True(lifter.CheckForkUp);

        if (how == "hidden") button.SetActive(false);
        else button.GetComponent<UiButton>()!.Interactable = false;
        world.Run(0.2f, Frame);
        Assert.False(lifter.CheckForkUp);
    }
}
