/*
 * Checks that a trigger zone activates a held-back object when a vehicle with the player's tag
 * arrives, and that it does so once. The vehicle is moved by setting its position, with a short
 * run after each move so that physics can notice the entry or exit. The same steps run for each
 * tag, so the other tags serve as the counter-check.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Game.Course;

namespace Furrow.Game.Tests.Course;

public class ArrivalSwitchTests
{
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    [InlineData("Hurdle", false)]
    public void ArrivalSwitch_SwitchesOnWhatItHoldsBack_OnlyForThePlayersVehicle(string tag, bool switchesOn)
    {
        var world = new World { RethrowErrors = true };
        var farmer = world.CreateObject("Farmer");
        farmer.SetActive(false);
        var zone = world.CreateObject("Zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(6f, 3f, 6f);
        zone.AddComponent<ArrivalSwitch>().Activate.Add(farmer);
        var vehicle = world.CreateObject("Vehicle");
        vehicle.Tag = tag;
        // At 30 on X it is well clear of the 6 m zone, so the first run proves that the farmer
        // stays hidden without an arrival.
        vehicle.Position = new Vector3(30f, 0f, 0f);
        vehicle.AddComponent<Rigidbody>().IsKinematic = true;
        vehicle.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 4f);
        world.Run(0.2f);
        Assert.False(farmer.ActiveSelf);

        vehicle.Position = Vector3.Zero;
        world.Run(0.2f);
        Assert.Equal(switchesOn, farmer.ActiveSelf);

        // Leaving and coming back does not fire it again: what was switched on may have been switched off since.
        farmer.SetActive(false);
        vehicle.Position = new Vector3(30f, 0f, 0f);
        world.Run(0.2f);
        vehicle.Position = Vector3.Zero;
        world.Run(0.2f);
        // This bites only in the player's row, where the switch has fired before; for the other
        // tags nothing was ever switched on.
        Assert.False(farmer.ActiveSelf);
    }
}
