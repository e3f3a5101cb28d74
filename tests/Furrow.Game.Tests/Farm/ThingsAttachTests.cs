/*
 * Checks how a vehicle takes on farm equipment, hits hurdles and gets its opening prompts, with
 * the story's ThingsAttach and the yard's ThingsAttachParking. Most tests have Level start a
 * PlayRig and return the handler as the shared EquipmentHandler type, so one test body can serve
 * both. They then drop a tagged object for the vehicle to meet, run simulated time and read
 * equipment, texts, panels and cameras. Pop-up times are checked from both sides, just before and
 * just after the change is due. Whoever receives the rig must dispose of it.
 */
using Furrow.Game.App;
using Furrow.Engine;
using Furrow.Engine.Animation;
using Furrow.Engine.Audio;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Course;
using Furrow.Game.Farm;
using Furrow.Game.Tests.Play;
using Furrow.Vehicles;
using static Furrow.Game.Menu.MenuUiHandler;

namespace Furrow.Game.Tests.Farm;

public class ThingsAttachTests
{
    private const float Frame = PlayRig.Frame;

    /// <summary>
    /// The story's level 9 (no pick-up of its own) with the truck, or the first parking yard with its tractor, each
    /// with its own kit, fade, lift control, hurdle sound and cameras. Also how often the hurdle sound has played.
    /// </summary>
    private static (PlayRig rig, EquipmentHandler things, SceneObject car, int played) Level(bool parking = false)
    {
        var rig = parking ? new PlayRig(mode.pickDrop, 1) : new PlayRig(mode.parking, 9) { LevelTime = "600" };
        var car = rig.Ready();
        EquipmentHandler things = parking ? car.GetComponent<ThingsAttachParking>()! : car.GetComponent<ThingsAttach>()!;
        // One step lets the handler start up. The sound count is read after it, so tests can
        // compare with played or played + 1 whatever the set-up itself has played.
        rig.World.Step(Frame);
        return (rig, things, car, things.HurdleClip!.PlayCount);
    }

    /// <summary>
    /// Both conditions must hold, a kinematic body and a stopped engine; undoing either one makes
    /// this false.
    /// </summary>
    private static bool Held(SceneObject car) =>
        car.GetComponent<Rigidbody>()!.IsKinematic && !car.GetComponent<VehicleController>()!.EngineRunning;

    [Theory]
    // tag, equipment, task, lift control shown, pop-up seconds; story and parking
    [InlineData("PlowAttach", 1, "Go towards field for plowing", true, false)]
    [InlineData("SeedAttach", 2, "Go towards field for seed", true, false)]
    [InlineData("HandAttach", 3, "Drive Towards bridge for clear the path", false, false)]
    [InlineData("SprayAttach", 4, "Spray in the field", false, false)]
    [InlineData("SprayAttach", 4, "Spray in the field", false, true)]
    public void PickUp_MountsItsEquipment_SetsTheTask_AndShowsThePopupTenSeconds(string tag, int equipment, string task, bool lift, bool parking)
    {
        var (rig, things, car, played) = Level(parking);
        // Level created the rig, so disposing of it falls to the test. The name _ is an ordinary
        // variable here and keeps the rig alive until the method ends.
        using var _ = rig;
        var pickUp = rig.Drop(tag);
        // Three frames let the contact be noticed and handled. They also count towards the pop-up
        // time measured below.
        rig.Run(3 * Frame);

        Assert.False(pickUp.ActiveSelf);
        // Checks the whole list, so equipment that was switched on beside the expected one would
        // fail too. For SprayAttach, index 4 must be on and the others off.
        for (var i = 0; i < things.Tractor_Things.Count; i++) Assert.Equal(i == equipment, things.Tractor_Things[i].ActiveSelf);
        Assert.Equal(lift, things.ForkConrol!.ActiveSelf);
        Assert.Equal(task, rig.GuiText.Text);
        Assert.False(Held(car));
        Assert.Same(car, things.Player);
        // The story handler plays the hurdle sound once on a pick-up as well, while the parking
        // handler stays silent.
        Assert.Equal(parking ? played : played + 1, things.HurdleClip!.PlayCount);
        Assert.True(rig.Ui.Ins_Corvane!.ActiveSelf);
        // Three frames have passed since the drop, so this stops one frame before PopupSeconds.
        // The three frames run after the next check end two frames past it, which pins the hiding
        // to that short window.
        rig.Run(EquipmentHandler.PopupSeconds - 4 * Frame);
        Assert.True(rig.Ui.Ins_Corvane.ActiveSelf);
        rig.Run(3 * Frame);
        Assert.False(rig.Ui.Ins_Corvane.ActiveSelf);
    }

    [Fact]
    public void Plough_HoldsTheVehicleBehindTheFadeForASecond_ThenMountsAndReleases()
    {
        var (rig, things, car, played) = Level();
        using var _ = rig;
        var pickUp = rig.Drop("PloughAttach");
        rig.Run(3 * Frame);
        // During the fade nothing is mounted yet: the vehicle is held, the pick-up still stands
        // and equipment 0 is off.
        Assert.True(Held(car));
        Assert.True(things.Fadeimg!.ActiveSelf);
        Assert.True(pickUp.ActiveSelf);
        Assert.False(things.Tractor_Things[0].ActiveSelf);

        // With the three frames above, this ends slightly after the fade, when the release and the
        // mounting must both have happened.
        rig.Run(EquipmentHandler.FadeSeconds);
        Assert.False(Held(car));
        Assert.False(things.Fadeimg.ActiveSelf);
        Assert.False(pickUp.ActiveSelf);
        Assert.True(things.Tractor_Things[0].ActiveSelf);
        Assert.True(things.ForkConrol!.ActiveSelf);
        Assert.Equal("Go towards field for ploughing", rig.GuiText.Text);
    }

    [Theory]
    [InlineData(false, ThingsAttach.TrolleyPopupTime)]
    [InlineData(true, ThingsAttachParking.TrolleyPopupTime)]
    public void Trolley_ShowsTheTaskAtOnce_WidensTheCamerasAndShowsThePopupFourSecondsLater(bool parking, float popupSeconds)
    {
        var (rig, things, _, played) = Level(parking);
        using var __ = rig;
        rig.Drop("TrollyAttach");
        rig.Run(3 * Frame);
        Assert.True(things.Tractor_Things[5].ActiveSelf);
        Assert.Equal("Go to field and fill the Trolley", rig.GuiText.Text);
        // The task text comes at once but the pop-up waits for the camera change, unlike the other
        // pick-ups.
        Assert.False(rig.Ui.Ins_Corvane!.ActiveSelf);

        // Ends up to three frames past the delay, so the pop-up has just opened. The waits below
        // then stop about one frame short of popupSeconds and two frames beyond it.
        rig.Run(EquipmentHandler.TrolleyCameraDelay);
        Assert.Equal(EquipmentHandler.FarFollowDistance, rig.Chase.FollowDistance);
        Assert.True(rig.Ui.Ins_Corvane.ActiveSelf);
        rig.Run(popupSeconds - 4 * Frame);
        Assert.True(rig.Ui.Ins_Corvane.ActiveSelf);
        rig.Run(3 * Frame);
        Assert.False(rig.Ui.Ins_Corvane.ActiveSelf);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Dry")]
    [InlineData("Guide")]
    public void OtherTags_ChangeNothing_ButAGuideShowsTheArrow(string tag)
    {
        var (rig, things, car, played) = Level();
        using var _ = rig;
        rig.Drop(tag);
        rig.Run(0.5f);
        Assert.Equal(tag == "Guide", rig.Ui.GuideArrow!.ActiveSelf);
        Assert.All(things.Tractor_Things, t => Assert.False(t.ActiveSelf));
        Assert.Equal(played, things.HurdleClip!.PlayCount);
        // Player is filled in by a pick-up, so null shows that the handler took none of these tags
        // for equipment.
        Assert.Null(things.Player);
        Assert.False(Held(car));
    }

    [Theory]
    // hits left before, whether the level fails; story and parking
    [InlineData(3, false, false)]
    [InlineData(1, true, false)]
    [InlineData(1, true, true)]
    public void Hurdle_CostsAHit_FlashesOnlyItself_AndTheLastHitFailsOnce(int hitsBefore, bool fails, bool parking)
    {
        var (rig, things, _, played) = Level(parking);
        using var _ = rig;
        rig.Timer!.hitCounter = hitsBefore;
        // Each handler class keeps its own static countads. The other class's value is noted
        // first, to show at the end that this handler did not touch it.
        var otherCount = parking ? ThingsAttach.countads : ThingsAttachParking.countads;
        // The hurdle and a fence share one material. Recolouring the shared object would make the
        // fence flash too, which the bystander check would catch.
        var shared = new Material("hurdle", Color.White);
        var bystander = rig.World.CreateObject("Fence").AddComponent<MeshRenderer>();
        bystander.Material = shared;
        var hurdle = rig.Drop("Hurdle", shared);
        var look = hurdle.GetComponent<MeshRenderer>()!;
        rig.Run(3 * Frame);

        Assert.Equal(hitsBefore - 1, rig.Timer.hitCounter);
        Assert.Equal(played + 1, things.HurdleClip!.PlayCount);
        // The first sample falls three frames into the first flash and the others follow at
        // intervals of FlashSeconds, so each lands in a new phase: hit colour, white, hit colour,
        // white.
        var flashes = new List<Color>();
        for (var t = 0; t < 4; t++)
        {
            flashes.Add(look.Material!.Color);
            rig.Run(EquipmentHandler.FlashSeconds);
        }
        Assert.Equal([EquipmentHandler.HitColor, Color.White, EquipmentHandler.HitColor, Color.White], flashes);
        Assert.Equal(Color.White, bystander.Material!.Color);

        // A second hurdle after the hits are used up hides the controls again but fails nothing more.
        rig.ControlsBtns.SetActive(true);
        // Starting with 3 hits, this second hurdle leaves 1 and the controls stay. Starting with
        // 1, the hits were already gone, so the controls just switched on must be hidden again.
        rig.Drop("Hurdle", shared, "Hurdle2");
        rig.Run(2f);
        Assert.Equal(!fails, rig.ControlsBtns.ActiveSelf);
        // The first hurdle's collider stays off once the hits have run out; with hits left it must
        // be working again by now.
        Assert.Equal(!fails, hurdle.GetComponent<BoxCollider>()!.Enabled);
        // Both sequences found the hits used up; only the first failed the level.
        Assert.Equal(fails ? 2 : 0, parking ? ThingsAttachParking.countads : ThingsAttach.countads);
        Assert.Equal(otherCount, parking ? ThingsAttach.countads : ThingsAttachParking.countads);
        rig.Run(4f);
        Assert.Equal(fails, rig.FailedPanel.ActiveSelf);
        // Two hurdle sequences ran with no hits left, yet a single fail event may be recorded.
        Assert.Equal(fails ? 1 : 0, rig.Analytics.Events.Count(e => e.Contains("fail")));
    }

    [Theory]
    // level, text, seconds before it shows, pop-up shown (else its animation plays); story and parking
    [InlineData(1, "Attach Equipement", 0f, true, false)]
    [InlineData(4, "Drive Water Tank toward Field", 0f, true, false)]
    [InlineData(5, "Drive Harvester", 2f, true, false)]
    [InlineData(6, "Crop the Field", 3f, false, false)]
    [InlineData(6, "Crop the Field", 3f, true, true)]
    [InlineData(11, "Drive cow Tractor trolley to Farm", 0f, true, false)]
    [InlineData(11, "Drive cow Tractor trolley to Farm", 0f, false, true)]
    [InlineData(12, "Attach Equipement", 11f, true, false)]
    public void OpeningPrompt_ShowsTheLevelsTask(int level, string text, float delay, bool popupShown, bool parking)
    {
        // The story's truck prompts in its own scene; the yard's tractor is given the story's mode in the parking scene.
        using var rig = new PlayRig(mode.parking, level, scene: parking ? GameScenes.ParkingMode : null);
        rig.Begin();
        var animator = rig.Ui.Ins_Corvane!.GetComponent<Animator>()!;
        // Switched off first, so that finding it enabled later proves the prompt started the
        // animation.
        animator.Enabled = false;

        // A tenth of a second past the row's delay; level 12, for instance, is read at 11.1
        // seconds.
        rig.Run(delay + 0.1f);
        Assert.Equal(text, rig.GuiText.Text);
        Assert.Equal(popupShown, rig.Ui.Ins_Corvane.ActiveSelf);
        Assert.Equal(!popupShown, animator.Enabled);
        // The tenth of a second already spent carries this past the end of the prompt, whichever
        // of the two ways it was shown.
        rig.Run(EquipmentHandler.PopupSeconds);
        Assert.False(rig.Ui.Ins_Corvane.ActiveSelf);
        Assert.False(animator.Enabled);
    }

    [Theory]
    [InlineData(mode.parking, 9)]
    [InlineData(mode.pickDrop, 1)]
    [InlineData(mode.free, 1)]
    public void OpeningPrompt_NoneOnLevelNine_NorOutsideTheStory(mode m, int level)
    {
        using var rig = new PlayRig(m, level);
        rig.Begin();
        // Longer than the latest opening prompt tested above, which comes after 11 seconds, so a
        // late one would be seen as well.
        rig.Run(15f);
        Assert.Equal(Furrow.Game.Level.StoryLevels.Of(level).StartText ?? "", rig.GuiText.Text);
        Assert.False(rig.Ui.Ins_Corvane!.ActiveSelf);
    }

    [Fact]
    public void Drag_ButtonsSetTheVehiclesDrag()
    {
        var (rig, things, car, played) = Level();
        using var _ = rig;
        // The handlers are called directly and no time is run, so the drag must change within the
        // call itself.
        things.DragforceDown();
        Assert.Equal(EquipmentHandler.LowDrag, car.GetComponent<Rigidbody>()!.Drag);
        things.DragforceUp();
        Assert.Equal(EquipmentHandler.HighDrag, car.GetComponent<Rigidbody>()!.Drag);
    }
}
