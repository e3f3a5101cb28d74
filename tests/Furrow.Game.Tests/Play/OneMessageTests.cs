using Furrow.Game.Play;
using Furrow.Game.Tests.Autopilot;

namespace Furrow.Game.Tests.Play;

/// <summary>The level's messages take turns: the task pop-up goes with its task, a finish banner gives way to the panels.</summary>
public sealed class OneMessageTests : IDisposable
{
    public void Dispose() => LevelStart.Reset();

    [Fact]
    public void TaskPopup_GoesOnceItsTaskIsMet_OrAfterItsTime_WhoeverShowedIt()
    {
        var driver = LevelStart.Story(1, 1);
        var world = driver.World;
        var ui = GameUI.Instance!;
        var popup = ui.Ins_Corvane!;
        var seconds = world.FindComponent<TaskPopup>()!.Seconds;
        world.Run(1f);
        Assert.True(popup.ActiveSelf); // the opening task
        ui.GUITEXT!.Text = "";         // met: the instruction is cleared
        world.Run(0.05f);
        Assert.False(popup.ActiveSelf);

        world.Run(10f); // the opening prompt's own routine is over
        // Shown by something that never hides it again: it still goes after its time, and not before.
        ui.GUITEXT.Text = "Go towards field for ploughing";
        popup.SetActive(true);
        world.Run(seconds - 1f);
        Assert.True(popup.ActiveSelf);
        ui.GUITEXT.Text = "Drive Tractor attach Trolley"; // a new task while it is up starts its time again
        world.Run(seconds - 1f);
        Assert.True(popup.ActiveSelf);
        world.Run(1.5f);
        Assert.False(popup.ActiveSelf);
    }

    [Fact]
    public void FieldDoneBanner_GivesWayToThePausePanel_AndComesBackAfter()
    {
        var driver = LevelStart.Story(1, 1);
        var world = driver.World;
        var ui = GameUI.Instance!;
        world.Run(1f);
        var view = world.Find("Vehicles/Truck1/FieldDone")!;
        var ribbon = view.Find("Banner/Ribbon")!;
        view.SetActive(true);
        world.Run(0.1f);
        Assert.True(ribbon.ActiveInHierarchy);
        ui.PausePanel!.SetActive(true);
        world.Run(0.1f);
        Assert.False(ribbon.ActiveInHierarchy);
        ui.PausePanel.SetActive(false);
        world.Run(0.1f);
        Assert.True(ribbon.ActiveInHierarchy);
        ui.CompletePanel!.SetActive(true);
        world.Run(0.1f);
        Assert.False(ribbon.ActiveInHierarchy);
    }
}
