/*
 * Builds a tractor and a trolley from plain bodies and boxes, then reverses the tractor to check
 * that the hitch takes hold only after the offer's Take was called. Both cases drive the same way,
 * so the offer is the only difference.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Game.Level;
using Furrow.Vehicles;

namespace Furrow.Game.Tests.Level;

public sealed class TrailerOfferTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Trailer_HitchesToAReversingTractorOnlyOnceTheOfferIsTaken(bool take, bool hitched)
    {
        var world = new World { RethrowErrors = true };
        var tractor = world.CreateObject("Tractor");
        tractor.AddComponent<Rigidbody>().Mass = 3000f;
        var bodyBox = tractor.AddComponent<BoxCollider>();
        bodyBox.Center = new Vector3(0f, 1f, 0f);
        bodyBox.Size = new Vector3(2f, 2f, 3.6f);
        world.CreateObject(VehicleController.TowPointName, tractor).LocalPosition = new Vector3(0f, 0.5f, -2f);
        tractor.AddComponent<VehicleController>().IsPlayer = true;

        var trolley = world.CreateObject("Trolley");
        // The hitch zone's centre lies at z = -8 + 2.6 = -5.4 and its near face at -4.7. The tow
        // point at -2 enters after 2.7 m of reversing, well before the body at -1.8 could touch
        // the bed at -6.5.
        trolley.Position = new Vector3(0f, 0f, -8f);
        trolley.AddComponent<Rigidbody>().Mass = 1500f;
        var bed = trolley.AddComponent<BoxCollider>();
        bed.Center = new Vector3(0f, 1f, 0f);
        bed.Size = new Vector3(2f, 1.2f, 3f);
        var zone = world.CreateObject(Hitch.ZoneName, trolley);
        zone.LocalPosition = new Vector3(0f, 0.5f, 2.6f);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Size = new Vector3(1.4f, 1.5f, 1.4f);
        var hitch = trolley.AddComponent<Hitch>();
        hitch.HitchPoint = new Vector3(0f, 0.5f, 2.6f);

        var card = world.CreateObject("Card");
        var offer = world.CreateObject("Offer").AddComponent<TrailerOffer>();
        offer.Trailer = hitch;
        offer.Card = card;
        // Gives the components time to start before the offer is taken.
        world.Run(0.5f);
        if (take) offer.Take();

        world.Input.SetKey(Key.Down, true);
        world.Run(4f);

        Assert.Equal(hitched, hitch.IsHitched);
        // The card goes away only when the offer is taken.
        Assert.Equal(!take, card.ActiveSelf);
    }
}
