/*
 * Checks that HaulFinish switches the finish zone on only while a load is coupled or mounted, and
 * leaves it on once the zone's collider has been disabled. Build sets up a tractor, a loose
 * trailer, a hidden mounted trolley and a hidden zone, and hands the parts back in a Haul record.
 * The single test plays a list of steps on them, letting the world run after each so that
 * HaulFinish can react.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Game.Course;
using Furrow.Vehicles;

namespace Furrow.Game.Tests.Course;

public sealed class HaulFinishTests
{
    private const float Frame = 1f / 60f;

    private sealed record Haul(World World, Hitch Trailer, SceneObject Zone, SceneObject TowPoint, SceneObject MountedTrolley, SceneObject Marker);

    private static Haul Build()
    {
        var world = new World { RethrowErrors = true };
        var tractor = world.CreateObject("Tractor");
        tractor.AddComponent<Rigidbody>().Mass = 3000f;
        tractor.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 3.6f);
        var tow = world.CreateObject(VehicleController.TowPointName, tractor);
        tow.LocalPosition = new Vector3(0f, 0.5f, -2f);
        var mounted = world.CreateObject("Trolley", tractor);
        // A load can also be a trolley that is part of the tractor; showing this object is what
        // counts as mounting it.
        mounted.SetActive(false);

        var trolley = world.CreateObject("Trailer");
        trolley.Position = new Vector3(0f, 0f, -30f);
        trolley.AddComponent<Rigidbody>();
        trolley.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.2f, 3f);
        var hitch = trolley.AddComponent<Hitch>();

        var zone = world.CreateObject("Finish");
        zone.Position = new Vector3(0f, 0f, 80f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8f, 3f, 8f);
        zone.AddComponent<Finish>();
        // The zone starts hidden, so the case without steps proves that nothing arms it by itself.
        zone.SetActive(false);

        var haul = world.CreateObject("Level").AddComponent<HaulFinish>();
        haul.Trailer = hitch;
        haul.Mounted.Add(mounted);
        haul.Zone = zone;
        haul.LoadMarker = world.CreateObject("ArrowOverTheTrailer");
        world.Step(Frame);
        return new Haul(world, hitch, zone, tow, mounted, haul.LoadMarker);
    }

    /// <summary>
    /// CloseZone disables the zone's collider, which stands for the zone having taken the tractor
    /// in; nothing drives in this test.
    /// </summary>
    public enum Step { Hitch, Unhitch, Mount, Unmount, CloseZone }

    /// <summary>
    /// The last case differs from hitching and unhitching only by CloseZone in between, and that
    /// alone turns the expected result from hidden to shown.
    /// </summary>
    public static TheoryData<Step[], bool> Cases => new()
    {
        { [], false },
        { [Step.Hitch], true },
        { [Step.Hitch, Step.Unhitch], false },
        { [Step.Mount], true },
        { [Step.Mount, Step.Unmount], false },
        { [Step.Hitch, Step.CloseZone, Step.Unhitch], true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Zone_IsArmedOnlyWhileTheLoadIsOn_AndStaysOnceItHasTakenTheTractorIn(Step[] steps, bool armed)
    {
        var haul = Build();
        foreach (var step in steps)
        {
            switch (step)
            {
                case Step.Hitch: haul.Trailer.HitchTo(haul.TowPoint); break;
                case Step.Unhitch: haul.Trailer.Unhitch(); break;
                case Step.Mount: haul.MountedTrolley.SetActive(true); break;
                case Step.Unmount: haul.MountedTrolley.SetActive(false); break;
                case Step.CloseZone: haul.Zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            }
            haul.World.Run(0.2f);
        }
        Assert.Equal(armed, haul.Zone.ActiveSelf);
        // The marker follows the load and not the zone: in the last case the trailer is loose
        // again, so marker and zone are both shown.
        Assert.Equal(!haul.Trailer.IsHitched && !haul.MountedTrolley.ActiveSelf, haul.Marker.ActiveSelf);
    }
}
