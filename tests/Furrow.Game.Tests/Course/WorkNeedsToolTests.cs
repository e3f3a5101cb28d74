/*
 * Checks the gate that keeps a work site closed until its tool is on the truck. The first test
 * builds a bare world and watches the patches' colliders; the second drives into a real level's
 * headlands and counts how often the reminder appears.
 */
using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Game.Course;
using Furrow.Game.Tests.Farm;
using Furrow.Game.Tests.Play;
using static Furrow.Game.Menu.MenuUiHandler;

namespace Furrow.Game.Tests.Course;

public sealed class WorkNeedsToolTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void SitePatches_CountOnlyOnceTheToolIsOnTheTruck(bool toolOn, bool patchesOn)
    {
        var world = new World { RethrowErrors = true };
        var tool = world.CreateObject("HandTool", world.CreateObject("Truck"));
        tool.SetActive(false);
        var site = world.CreateObject("Stones");
        // ToList is needed: without it each pass over the sequence would create new stones, and
        // the assertions would look at those instead of the ones the gate handles.
        var patches = Enumerable.Range(0, 3).Select(i =>
        {
            var box = world.CreateObject($"Stone{i}", site).AddComponent<BoxCollider>();
            box.IsTrigger = true;
            return box;
        }).ToList();
        var gate = world.CreateObject("Level").AddComponent<WorkNeedsTool>();
        gate.Tools.Add(tool);
        gate.Site = site;
        // The boxes start enabled, so finding them off shows that the gate closed them while the
        // tool was away.
        world.Run(0.2f);
        Assert.All(patches, p => Assert.False(p.Enabled));

        tool.SetActive(toolOn);
        world.Run(0.2f);

        Assert.All(patches, p => Assert.Equal(patchesOn, p.Enabled));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void DrivingIntoTheSite_WithoutTheTool_SaysWhatToFetch_TheFirstTimeOnly(bool toolOn, bool reminded)
    {
        using var rig = new PlayRig(mode.parking, 1);
        var car = rig.Ready();
        var tool = car.Find("Kit/Things/Plough")!;
        tool.SetActive(toolOn);
        // The level's opening prompt has had its time.
        rig.Run(10.5f);
        // The field's headlands, moved to where the truck stands, and driven into from the next step.
        var zone = rig.Levels[0].Find("Headlands")!;
        // The zone is moved while inactive, so that contact begins only when the loop switches it
        // on.
        zone.SetActive(false);
        zone.Position = car.Position;
        var gate = zone.GetComponent<WorkNeedsTool>()!;
        Assert.Equal("Fetch the plough first", gate.Reminder);
        var shown = 0;
        var showing = false;
        for (var entry = 0; entry < 2; entry++)
        {
            zone.SetActive(true);
            for (var t = 0f; t < gate.ReminderSeconds + 1f; t += PlayRig.Frame)
            {
                rig.World.Step(PlayRig.Frame);
                // The pop-up also serves other prompts, so its text is compared as well.
                var now = rig.Ui.Ins_Corvane!.ActiveSelf && rig.GuiText.Text == gate.Reminder;
                // Counts the moments the reminder appears, not the frames it stays up. Two entries
                // without the tool must give 1.
                if (now && !showing) shown++;
                showing = now;
            }
            // The pop-up goes after its time; the truck drives out and in again.
            Assert.False(rig.Ui.Ins_Corvane!.ActiveSelf);
            zone.SetActive(false);
            rig.Run(0.1f);
        }

        Assert.Equal(reminded, gate.Reminded);
        Assert.Equal(reminded ? 1 : 0, shown);
    }
}
