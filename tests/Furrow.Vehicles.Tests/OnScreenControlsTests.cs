/*
 * Checks the on-screen driving buttons, the steering wheel, the dashboard and the fading of the
 * controls against a simulated player vehicle. A test builds a rig, adds the component and runs it
 * briefly, then presses, drags or switches something and runs again before reading the vehicle's
 * last command, a label or an alpha. The control scheme and the active buttons are static, so the
 * class joins the SharedControls collection and restores them after each case.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.UI;

namespace Furrow.Vehicles.Tests;

[Collection(SharedControls.Name)]
public sealed class OnScreenControlsTests : IDisposable
{
    /// <summary>
    /// Tests here choose a scheme and do not set it back themselves; the next one relies on this to
    /// start with the touch screen scheme.
    /// </summary>
    public void Dispose() => SharedControls.Restore();

    [Theory]
    [InlineData(ControlScheme.TouchScreen, true, false)]
    [InlineData(ControlScheme.SteeringWheel, false, true)]
    public void Scheme_ChoosesArrowsOrWheel_PedalsAlways(ControlScheme scheme, bool arrows, bool wheel)
    {
        var rig = new VehicleRig(player: true);
        VehicleControls.Scheme = scheme;
        var buttons = rig.AddDrivingButtons();
        rig.Run(0.1f);

        Assert.Equal(arrows, buttons.LeftButton.Object.ActiveInHierarchy);
        Assert.Equal(arrows, buttons.RightButton.Object.ActiveInHierarchy);
        Assert.Equal(wheel, buttons.Wheel.Object.ActiveInHierarchy);
        // Ties the sprite to the visible wheel: when the wheel is hidden both sides are false
        // whatever the sprite.
        Assert.Equal(wheel, buttons.Wheel.Sprite == "wheel" && buttons.Wheel.Object.ActiveInHierarchy);
        Assert.True(buttons.AccelerateButton.Object.ActiveInHierarchy);
        Assert.True(buttons.BrakeButton.Object.ActiveInHierarchy);

        buttons.Enabled = false;
        rig.Run(0.1f);
        Assert.False(buttons.Root.ActiveInHierarchy);
        // Looks for the root's name anywhere in the path, so a child still being drawn would fail
        // this too.
        Assert.DoesNotContain(rig.World.Ui.DrawOrder(), c => c.Object.Path.Contains(DrivingButtons.RootName));
        buttons.Enabled = true;
        rig.Run(0.1f);
        Assert.True(buttons.Root.ActiveInHierarchy);
    }

    /// <summary>
    /// Sets no scheme, so it depends on the touch screen default for its arrow button.
    /// </summary>
    [Fact]
    public void HoldingThePedalAndArrow_DrivesThePlayer_AndDisablingLetsGo()
    {
        var rig = new VehicleRig(player: true);
        var buttons = rig.AddDrivingButtons();
        rig.Run(0.1f);

        rig.PressOn(buttons.AccelerateButton.Object);
        rig.Run(2f);
        Assert.True(rig.Controller.Speed > 2f);
        Assert.Equal(1f, rig.Controller.LastCommand.Throttle);

        // The mouse button is still down here, so a throttle of zero shows that disabling alone
        // lets go of the pedal.
        buttons.Enabled = false;
        rig.Run(0.1f);
        Assert.Equal(0f, rig.Controller.LastCommand.Throttle);

        buttons.Enabled = true;
        // Released before the next run, so the enabled pedal is not held again and the arrow gets
        // a press of its own.
        rig.World.Input.SetMouseButton(false);
        rig.Run(0.1f);
        rig.PressOn(buttons.RightButton.Object);
        rig.Run(1f);
        Assert.Equal(1f, rig.Controller.LastCommand.Steer);
    }

    [Fact]
    public void DraggingTheWheelClockwise_SteersRight_AndItTurnsBackWhenLetGo()
    {
        var rig = new VehicleRig(player: true);
        VehicleControls.Scheme = ControlScheme.SteeringWheel;
        var buttons = rig.AddDrivingButtons();
        rig.Run(0.1f);
        var box = rig.World.Ui.BoxOf(buttons.Wheel.Object);
        var centre = box.Center;
        // Measured from the centre, 0.35 of the width stays inside the box, whose edge is at 0.5.
        var radius = box.W * 0.35f;

        // Grab the top of the wheel and drag a quarter turn clockwise (to the right side; y points down).
        for (var step = 0; step <= 10; step++)
        {
            // Step 0 is -90 degrees, the top; each step adds 9 degrees, and step 10 ends at 0, the
            // right side.
            var angle = -MathF.PI / 2f + step * (MathF.PI / 2f) / 10f;
            // The box is in UI units while the mouse position is in screen units, so the point is
            // multiplied by the UI scale.
            rig.World.Input.MousePosition = (centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius) * rig.World.Ui.Scale;
            rig.World.Input.SetMouseButton(true);
            rig.World.Step(VehicleRig.Frame);
        }
        Assert.Equal(90f, buttons.WheelAngle, 1f);
        Assert.Equal(90f, buttons.Wheel.Rotation, 1f);
        // The steering is the turned share of MaxWheelTurn: if that were 180, a quarter turn would
        // give 0.5.
        Assert.Equal(90f / buttons.MaxWheelTurn, buttons.Command.Steer, 0.01f);
        // The mouse button stays down, so the wheel keeps its angle while the vehicle's wheels
        // follow.
        rig.Run(0.3f);
        Assert.True(rig.Controller.SteerAngle > 5f);

        rig.World.Input.SetMouseButton(false);
        rig.Run(1f);
        Assert.Equal(0f, buttons.WheelAngle);
    }

    [Fact]
    public void Dashboard_ShowsSpeedInKmhAndTheEngineState()
    {
        var rig = new VehicleRig(player: true);
        var hud = rig.World.CreateObject("Canvas");
        hud.AddComponent<Canvas>();
        var dashboard = hud.AddComponent<Dashboard>();
        rig.Drive(new DriveCommand(1f, 0f, 0f));
        rig.Run(20f);
        // Twenty seconds at full throttle bring the rig to its top speed, so this text changes
        // with the rig's default TopSpeed.
        Assert.Equal("25 km/h", dashboard.SpeedText!.Text);
        Assert.Equal(Dashboard.EngineOnText, dashboard.EngineText!.Text);

        rig.Controller.StopEngine();
        rig.Run(0.1f);
        Assert.Equal(Dashboard.EngineOffText, dashboard.EngineText.Text);

        dashboard.Enabled = false;
        // Read without another run: the text must be hidden as soon as Enabled is set.
        Assert.False(dashboard.SpeedText.Object.ActiveInHierarchy);
    }

    [Fact]
    public void Dashboard_WithTheEngineOff_TheAcceleratorAsksForTheEngine_UntilItRuns()
    {
        var rig = new VehicleRig(player: true);
        var hud = rig.World.CreateObject("Canvas");
        hud.AddComponent<Canvas>();
        var dashboard = hud.AddComponent<Dashboard>();
        dashboard.StartHintText = "Press E to start the engine";
        rig.Controller.StopEngine();
        rig.Run(0.5f);
        Assert.Equal(Dashboard.EngineOffText, dashboard.EngineText!.Text);
        // Taken before the hint appears, to prove later that the hint's font size does not stick.
        var normalSize = dashboard.EngineText.FontSize;

        rig.World.Input.SetKey(Key.W, true);
        rig.Run(0.2f);
        Assert.Equal("Press E to start the engine", dashboard.EngineText.Text);
        Assert.True(dashboard.EngineText.FontSize <= dashboard.StartHintFontSize);
        rig.World.Input.SetKey(Key.W, false);
        // Stops half a second short of the hint's time, and the next run goes half a second past
        // it, so the test does not hang on a single frame.
        rig.Run(dashboard.StartHintSeconds - 0.5f);
        Assert.True(dashboard.ShowsStartHint);
        rig.Run(1f);
        Assert.Equal(Dashboard.EngineOffText, dashboard.EngineText.Text);
        Assert.Equal(normalSize, dashboard.EngineText.FontSize);

        rig.World.Input.SetKey(Key.W, true);
        rig.Run(0.2f);
        Assert.True(dashboard.ShowsStartHint);
        // W is still held, so the hint must give way to the running engine well before its time is
        // up, and the vehicle moves off without a new key press.
        rig.Controller.StartEngine();
        rig.Run(0.1f);
        Assert.Equal(Dashboard.EngineOnText, dashboard.EngineText.Text);
        Assert.True(rig.Controller.Speed > 0f);
    }

    [Fact]
    public void Fade_KeysFadeTheControlsOut_AClickBringsThemBack_TheirActiveStateUntouched()
    {
        var rig = new VehicleRig(player: true);
        var buttons = rig.AddDrivingButtons();
        var scheme = rig.World.CreateObject("Scheme", buttons.Object);
        scheme.AddComponent<UiRect>();
        var fade = buttons.Object.AddComponent<TouchControlsFade>();
        // The extra object is no driving button, so it has to be listed as a target to fade with
        // them.
        fade.Targets.Add(scheme);
        rig.Run(0.1f);
        Assert.Equal(1f, fade.Alpha);

        rig.World.Input.SetKey(Key.W, true);
        rig.Run(2f);
        rig.World.Input.SetKey(Key.W, false);
        // The key is up again, yet the controls must stay faded: letting go does not bring them
        // back.
        rig.Run(0.1f);
        Assert.Equal(0f, fade.Alpha);
        Assert.Equal(0f, UiFade.AlphaOf(buttons.AccelerateButton.Object));
        Assert.Equal(0f, UiFade.AlphaOf(scheme));
        Assert.True(buttons.Enabled);
        // Only the alpha changes. The pedal stays active, which is what lets the click below reach
        // it.
        Assert.True(buttons.AccelerateButton.Object.ActiveInHierarchy);
        Assert.True(scheme.ActiveInHierarchy);

        // A click on the faded pedal brings the controls back and presses it too.
        rig.PressOn(buttons.AccelerateButton.Object);
        rig.Run(0.5f);
        Assert.Equal(1f, fade.Alpha);
        // W was released earlier, so this throttle can come only from the pressed pedal.
        Assert.Equal(1f, rig.Controller.LastCommand.Throttle);
    }
}
