using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Course;
using Furrow.Game.Farm;
using Furrow.Game.Tests.Farm;
using Furrow.Game.Tests.Play;
using Furrow.Vehicles;
using static Furrow.Game.Menu.MenuUiHandler;

namespace Furrow.Game.Tests.Course;

public class FieldAndFinishTests
{
    /// <summary>
    /// Needs both signs at once: a kinematic body with its engine running, or a dead engine on a
    /// free body, does not count.
    /// </summary>
    private static bool Stopped(SceneObject car) =>
        car.GetComponent<Rigidbody>()!.IsKinematic && !car.GetComponent<VehicleController>()!.EngineRunning;

    /// <summary>Level 9 (no field of its own) with the truck's own field work and the HUD's progress bar.</summary>
    private static (PlayRig rig, PlayerCollisionControll field, UiSlider bar, SceneObject car, SceneObject mainCam) Field()
    {
        var rig = new PlayRig(mode.parking, 9) { LevelTime = "600" };
        var car = rig.Ready();
        var field = car.GetComponent<PlayerCollisionControll>()!;
        var bar = rig.World.FindComponent<SliderComplete>()!.sliderr!;
        rig.World.Step(PlayRig.Frame);
        return (rig, field, bar, car, rig.Chase.Object);
    }

    /// <summary>
    /// The rows bracket the target, which lies below the bar's maximum: 52 dry patches leave the
    /// level open and 53 complete it, though the bar runs to 55. Stone completes without showing
    /// the view.
    /// </summary>
    [Theory]
    // tag, patches, bar maximum, completes, completion view shown
    [InlineData("Dry", 52, 55, false, false)]
    [InlineData("Dry", 53, 55, true, true)]
    [InlineData("Plow", 53, 55, true, true)]
    [InlineData("Seed", 60, 55, true, true)]
    [InlineData("Stone", 13, 15, true, false)]
    [InlineData("GreenWheat", 449, 508, false, false)]
    [InlineData("GreenWheat", 450, 508, true, true)]
    [InlineData("YellowWheat", 270, 320, true, true)]
    public void Patches_FillTheBar_AndTheTargetCompletesTheLevelFiveSecondsLater(string tag, int patches, int max, bool completes, bool view)
    {
        var (rig, field, bar, car, mainCam) = Field();
        // A deconstructed variable cannot itself be declared with using, so a second name takes
        // over disposing the rig.
        using var _ = rig;
        for (var i = 0; i < patches; i++) rig.Drop(tag);
        rig.Run(3 * PlayRig.Frame);

        Assert.Equal(max, bar.Max);
        // The bar stops at its maximum: 60 seed patches against 55 read as 55.
        Assert.Equal(Math.Min(patches, max), bar.Value);
        Assert.Equal(completes ? 1 : 0, PlayerCollisionControll.Pass);
        // No equipment was attached: the vehicle stopped is the one tagged "Player".
        Assert.Equal(completes, Stopped(car));
        Assert.Equal(completes && view, field.jashan!.ActiveSelf);
        Assert.Equal(!(completes && view), mainCam.ActiveSelf);
        Assert.Equal(!completes, rig.ControlsBtns.ActiveSelf);
        // Waits out the finish delay plus a margin for the panel to appear; the incomplete rows
        // wait as long and must show nothing.
        rig.Run(PlayerCollisionControll.FinishDelay + 3.2f);
        Assert.Equal(completes, rig.CompletePanel.ActiveSelf);
    }

    [Theory]
    [InlineData("Stone")]
    [InlineData("GreenWheat")]
    [InlineData("YellowWheat")]
    public void Patch_TouchedAgain_DoesNotCountAgain(string tag)
    {
        var (rig, _, bar, _, _) = Field();
        using var __ = rig;
        var patch = rig.Drop(tag);
        rig.Run(0.1f);
        var box = patch.GetComponent<BoxCollider>()!;
        // Switching the collider off and on makes the car enter the patch afresh. The patch is
        // also activated again, in case counting it had hidden it.
        box.Enabled = false;
        rig.Run(0.1f);
        patch.SetActive(true);
        box.Enabled = true;
        rig.Run(0.1f);
        Assert.Equal(1f, bar.Value);
    }

    [Fact]
    public void Fog_ShowsItsChildEveryTime_AndLeavingAnOffZoneStopsTheEffects()
    {
        var (rig, field, bar, _, _) = Field();
        using var _ = rig;
        var fog = rig.Drop("Fog");
        var mist = rig.World.CreateObject("Mist", fog);
        mist.SetActive(false);
        rig.Drop("Seed");
        var off = rig.Drop("Off");
        rig.Run(0.1f);
        Assert.True(mist.ActiveSelf);
        Assert.True(field.Effects[2].ActiveSelf);
        // Three objects were touched, but only the seed patch counts towards the bar.
        Assert.Equal(1f, bar.Value);

        // Disabling the collider stands in for driving out of the zone.
        off.GetComponent<BoxCollider>()!.Enabled = false;
        rig.Run(0.1f);
        Assert.All(field.Effects, e => Assert.False(e.ActiveSelf));
    }

    /// <summary>
    /// A finish zone from the game's prefab, set where the vehicle stands and given its finish as the level files give
    /// it, so that the next physics step arrives; the vehicle's own views, the truck's kit and the chase camera are
    /// the scene's.
    /// </summary>
    private static (PlayRig rig, SceneObject car, SceneObject zone, SceneObject mainCam) Zone(mode m, int level)
    {
        var rig = new PlayRig(m, level) { LevelTime = "600" };
        var car = rig.Ready();
        var zone = rig.Instantiate("finish-zone");
        zone.Position = car.Position;
        zone.AddComponent<Finish>().Timer = rig.Timer.Object;
        return (rig, car, zone, rig.Chase.Object);
    }

    [Theory]
    // mode, level, seconds to completion (0: none), the view shown, timer stopped
    [InlineData(mode.pickDrop, 3, 4f, "zone", true)]
    [InlineData(mode.parking, 1, 4f, "vehicle 6", true)]
    [InlineData(mode.parking, 7, 10f, "zone", true)]
    [InlineData(mode.free, 1, 0f, "none", false)]
    public void Finish_StopsTheVehicle_ShowsItsView_AndCompletesByModeAndLevel(mode m, int level, float delay, string view, bool timerStopped)
    {
        var (rig, car, zone, mainCam) = Zone(m, level);
        using var _ = rig;
        var shownBefore = car.Children.Select(c => c.ActiveSelf).ToArray();
        rig.Run(0.1f);
        var arrived = m != mode.free;
        Assert.Equal(arrived, Stopped(car));
        Assert.Equal(!arrived, zone.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(!arrived, mainCam.ActiveSelf);
        Assert.Equal(view == "zone", zone.GetChild(1).ActiveSelf);
        // The vehicle's own view (its child 4 or 6) shows; its other children are left as they were.
        for (var i = 0; i < shownBefore.Length; i++)
            Assert.Equal(view == $"vehicle {i}" || shownBefore[i], car.GetChild(i).ActiveSelf);
        if (view.StartsWith("vehicle", StringComparison.Ordinal)) Assert.False(shownBefore[int.Parse(view[8..])]);
        Assert.Equal(delay == 0f, rig.ControlsBtns.ActiveSelf);
        Assert.Equal(!timerStopped, rig.Timer!.Enabled);
        if (delay == 0f) return;

        // Time running out during the finishing wait no longer fails a level reached in time.
        rig.Timer.timer = 0.05f;
        rig.Run(delay - 0.2f);
        Assert.False(rig.AdPanel.ActiveSelf);
        rig.Run(0.3f + 3f);
        Assert.True(rig.CompletePanel.ActiveSelf);
        Assert.False(rig.FailedPanel.ActiveSelf);
    }

    [Fact]
    public void Finish_OtherTags_LeaveTheZoneArmed()
    {
        var (rig, car, zone, _) = Zone(mode.parking, 1);
        using var _ = rig;
        // Changed before the first run, because the car already overlaps the zone and would
        // otherwise arrive as the player.
        car.Tag = "Untagged";
        rig.Run(0.1f);
        Assert.True(zone.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(Stopped(car));
    }
}
