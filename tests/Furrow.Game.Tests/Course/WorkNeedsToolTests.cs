/*
 * Checks that WorkNeedsTool keeps the trigger boxes under its site disabled until one of its tools
 * is active.
 */
using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Game.Course;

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
        // ToList builds the three stones once; left lazy, the query would create new stones at
        // each enumeration.
        var patches = Enumerable.Range(0, 3).Select(i =>
        {
            var box = world.CreateObject($"Stone{i}", site).AddComponent<BoxCollider>();
            box.IsTrigger = true;
            return box;
        }).ToList();
        var gate = world.CreateObject("Level").AddComponent<WorkNeedsTool>();
        gate.Tools.Add(tool);
        gate.Site = site;
        world.Run(0.2f);
        // The test never disables the patches itself, so this proves that the gate did, before the
        // tool's state is varied.
        Assert.All(patches, p => Assert.False(p.Enabled));

        tool.SetActive(toolOn);
        world.Run(0.2f);

        Assert.All(patches, p => Assert.Equal(patchesOn, p.Enabled));
    }
}
