/*
 * Checks how a story level is set up from its table row and the menu's choices: start text, level
 * group, truck, flags, starting place, countdown and cutscene. Each test sets up a PlayRig, may
 * alter the scene through AfterLoad, calls Begin and then runs time in small amounts, because the
 * steps of the set-up happen at different moments. Truck choice and placing follow shortly after
 * Begin, while camera changes take seconds. Waits that end two frames early and then add three put
 * a change within a narrow window.
 */
using Furrow.Engine.Rendering;
using Furrow.Game.Farm;
using Furrow.Game.Level;
using Furrow.Game.Tests.Play;
using Furrow.Vehicles;
using static Furrow.Game.Menu.MenuUiHandler;

namespace Furrow.Game.Tests.Level;

public class StorySetupTests
{
    private const float Frame = PlayRig.Frame;

    /// <summary>
    /// Row 13 lies outside the twelve levels: it expects no start text, no active level group,
    /// visible vehicles and unchanged cameras.
    /// </summary>
    public static TheoryData<int, string?, bool, bool> Rows => new()
    {
        // level, start text (null: the scene's), Vehicles hidden, chase cameras pulled out after 4 s
        { 1, null, false, false },
        { 2, null, false, false },
        { 3, null, false, false },
        { 4, "Give water to Crop", true, false },
        { 5, "Wheat crop is ready Drive harvester to field", true, false },
        { 6, "Rip the wheat crop", true, false },
        { 7, null, false, false },
        { 8, null, false, true }, // by its opening prompt
        { 9, "Buy this goat trailer", false, false },
        { 10, "Transport Logs to Farmhouse", false, true },
        { 11, "Transport Animals", false, true },
        { 12, "Clear the bridge to open the path for farming", false, false },
        { 13, null, false, false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void LevelStart_AppliesTheLevelsRow(int level, string? text, bool vehiclesHidden, bool pullsOut)
    {
        // The level's own countdown would clear the start text, and the trucks start as they did before the
        // showroom's choice, so the opening prompt's wait starts in the first frame.
        using var rig = new PlayRig(mode.parking, level) { Timr = 600f, AfterLoad = r => r.ShowAllTrucks() };
        rig.Begin();
        Assert.Equal(text ?? "", rig.GuiText.Text);
        Assert.Equal(!vehiclesHidden, rig.Vehicles.ActiveSelf);
        for (var i = 0; i < 12; i++) Assert.Equal(i == level - 1, rig.Levels[i].ActiveSelf);

        // Stops two frames before the four seconds are up, while the distance must still be 6.
        // Three more frames end one frame past them, when just the levels marked as pulling out
        // may have changed.
        rig.Run(4f - 2 * Frame);
        Assert.Equal(6f, rig.Chase.FollowDistance);
        rig.Run(3 * Frame);
        Assert.Equal(pullsOut ? ThingsAttach.FarFollowDistance : 6f, rig.Chase.FollowDistance);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void TruckSelection_ShowsTheShowroomVehicleAfterTheFirstFrame_AndPlacesIt(int carNumber, int shown)
    {
        using var rig = new PlayRig(mode.parking, 3, carNumber) { AfterLoad = r => r.ShowAllTrucks() };
        rig.Begin();
        // AfterLoad switched all trucks on, and Begin must not have chosen yet; the choice comes
        // with the next step.
        Assert.All(rig.Trucks, t => Assert.True(t.ActiveSelf));
        rig.World.Step(Frame);
        for (var i = 0; i < 3; i++) Assert.Equal(i == shown, rig.Trucks[i].ActiveSelf);
        Assert.True(rig.DrivingButtons.Enabled);
        // Placing comes a little after the choice, so the car is looked at only once this time has
        // passed.
        rig.Run(0.05f);
        var start = rig.Levels[2].Find("Carpos")!;
        Assert.Same(rig.Trucks[shown], rig.Car);
        Assert.Equal(start.Position, rig.Car!.Position);
        Assert.Equal(start.EulerAngles.Y, rig.Car.EulerAngles.Y, 3);
    }

    [Fact]
    public void TruckSelection_UnknownCar_SwitchesNothingButPaintsTheFlags()
    {
        using var rig = new PlayRig(mode.parking, 3, carNumber: 0, flag: 2) { AfterLoad = r => r.ShowAllTrucks() };
        rig.Begin();
        // Choosing a truck leaves the driving buttons enabled, so they are switched off here to
        // reveal whether an unknown car number still gets that far.
        rig.DrivingButtons.Enabled = false;
        rig.Run(0.05f);
        Assert.All(rig.Trucks, t => Assert.True(t.ActiveSelf));
        Assert.False(rig.DrivingButtons.Enabled);
        Assert.All(rig.Flags, f => Assert.Same(rig.FlagMaterials[2], f.Material));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(5, null)]
    [InlineData(-1, null)]
    public void Flags_TakeTheChosenMaterial_OrKeepTheScenes(int flag, int? material)
    {
        using var rig = new PlayRig(mode.parking, 1, flag: flag);
        rig.Begin();
        // Taken before the flags are painted, as the expected result for a number outside 0 to 4.
        // With flag 5 or -1, each flag must keep this very material object.
        var before = rig.Flags.Select(f => f.Material).ToArray();
        rig.Run(0.05f);
        for (var i = 0; i < 3; i++)
            Assert.Same(material is { } m ? rig.FlagMaterials[m] : before[i], rig.Flags[i].Material);
    }

    [Fact]
    public void Flags_AListTooShort_LeavesThemAsTheSceneHasThem()
    {
        using var rig = new PlayRig(mode.parking, 1, flag: 3);
        rig.Begin();
        // Removes entries 2, 3 and 4 and leaves two, so flag 3, a valid choice otherwise, now
        // points past the end of the list.
        rig.FlagMaterials.RemoveRange(2, 3);
        var before = rig.Flags[0].Material;
        rig.Run(0.05f);
        Assert.Same(before, rig.Flags[0].Material);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void HarvesterLevels_PlaceTheScenesCar_NotThePlayerTagged(int level)
    {
        using var rig = new PlayRig(mode.parking, level);
        rig.Begin();
        rig.Run(0.05f);
        // The harvester must be placed although the trucks are there as well, so the level's own
        // car goes before a search by tag.
        Assert.Same(rig.Harvester, rig.Car);
        Assert.Equal(rig.Levels[level - 1].Find("Carpos")!.Position, rig.Harvester.Position);
    }

    [Fact]
    public void Placing_WithNoPlayerTaggedObject_MovesNothingAndLeavesCarEmpty()
    {
        // Level 4 hides the vehicles; its water tanker is made an untagged machine, so nothing is player-tagged.
        using var rig = new PlayRig(mode.parking, 4) { AfterLoad = r =>
        {
            // Done before Begin, because the search for the player's tag happens after it.
            r.Levels[3].Find("WaterTanker")!.Tag = "Untagged";
            // Put at a known point, so the last check can tell whether the hidden truck was moved
            // after all.
            r.Truck(1).Position = System.Numerics.Vector3.Zero;
        } };
        rig.Begin();
        rig.Run(0.05f);
        Assert.Null(rig.Car);
        Assert.Equal(System.Numerics.Vector3.Zero, rig.Truck(1).Position);
    }

    [Fact]
    public void Countdown_AtZero_ClearsTheStartTextInTheFirstFrame_AndSwapsJustAfter()
    {
        using var rig = new PlayRig(mode.parking, 12) { Timr = 0f };
        rig.Begin();
        // Level 12 has a start text of its own, so an empty one shows that the countdown has
        // cleared it.
        Assert.Equal("", rig.GuiText.Text);
        Assert.Contains("TimeKhtm", rig.World.Log.Recent);
        // The spawn component switches itself off when its countdown has run out; index 11 belongs
        // to level 12.
        Assert.False(rig.Spawns[11].Enabled);
        // The swap trails the clearing of the text by a step: nothing is shown yet in this frame,
        // and the step below brings it.
        Assert.All(rig.Required, o => Assert.False(o.ActiveSelf));
        rig.World.Step(Frame);
        Assert.All(rig.Required, o => Assert.True(o.ActiveSelf));
        Assert.All(rig.NonRequired, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Countdown_FiresOnce_AndStandsStillBehindThePausePanel()
    {
        // Level 9 has no opening prompt to write over its start text; the field's progress bar is given it to swap in.
        using var rig = new PlayRig(mode.parking, 9) { Timr = 5f, AfterLoad = r => r.Spawn.required = [r.World.Find("Hud/Progress/Shown")!] };
        rig.Begin();
        rig.Ui.PauseBtn_Call();
        // Six times the length of the countdown, so any time counted during the pause would set it
        // off.
        rig.Run(30f);
        Assert.False(rig.Required[0].ActiveSelf);
        rig.Ui.ResumeBtn_Call();
        // The full five seconds must still be left after resuming. This stops two frames short of
        // them, and the three frames further down pass the end by one.
        rig.Run(5f - 2 * Frame);
        Assert.Equal("Buy this goat trailer", rig.GuiText.Text);
        Assert.False(rig.Required[0].ActiveSelf);
        rig.Run(3 * Frame);
        Assert.True(rig.Required[0].ActiveSelf);
        Assert.Equal("", rig.GuiText.Text);

        // Undoes the swap and writes another text by hand, so a second firing would show in either
        // of them.
        rig.Required[0].SetActive(false);
        rig.GuiText.Text = "later";
        rig.Run(3f);
        Assert.False(rig.Required[0].ActiveSelf);
        Assert.Equal("later", rig.GuiText.Text);
        Assert.Single(rig.World.Log.Recent, l => l == "TimeKhtm");
    }

    [Fact]
    public void Countdown_StandsStillWhileTheGameIsStopped()
    {
        using var rig = new PlayRig(mode.parking, 1) { Timr = 1f };
        rig.Begin();
        rig.World.Clock.TimeScale = 0f;
        // Five seconds at time scale 0 must use up none of the one-second countdown; the spawn
        // staying enabled is the sign that it has not fired.
        rig.Run(5f);
        Assert.True(rig.Spawns[0].Enabled);
        rig.World.Clock.TimeScale = 1f;
        rig.Run(1.1f);
        Assert.False(rig.Spawns[0].Enabled);
    }

    [Fact]
    public void GoatOffer_ReplacesTheTextAtOnce_AndPullsTheCamerasOutFourSecondsLater()
    {
        using var rig = new PlayRig(mode.parking, 9);
        rig.Begin();
        // Past the four seconds at which some other levels pull the cameras out, to show that
        // level 9 waits for the offer.
        rig.Run(4.5f);
        Assert.Equal(6f, rig.Chase.FollowDistance);
        // The coins are set so the last check can show that taking the offer costs nothing.
        rig.World.Prefs.SetInt("coins", 300);

        PlayerSpawn.instance!.Purchase_Goat();
        Assert.Equal(PlayerSpawn.GoatTransportText, rig.GuiText.Text);
        // The four seconds count from the purchase and not from the level's start, again checked
        // just before and just after.
        rig.Run(4f - 2 * Frame);
        Assert.Equal(6f, rig.Chase.FollowDistance);
        rig.Run(3 * Frame);
        Assert.Equal(10f, rig.Chase.FollowDistance);
        Assert.Equal(300, rig.World.Prefs.GetInt("coins"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12)]
    public void Cutscene_HidesTheControls_ThenBringsThemBackAndHandsOverToTheChaseCamera(int level)
    {
        using var rig = new PlayRig(mode.parking, level) { WithCutscene = true };
        rig.Begin();
        Assert.True(rig.Cutscene!.ActiveSelf);
        rig.World.Step(Frame);
        Assert.False(rig.ControlsBtns.ActiveSelf);
        Assert.Same(rig.CutsceneView, Camera.Current(rig.World));

        // The controls must still be hidden here and be back a second later, so the cutscene has
        // to end between these two moments.
        rig.Run(5.5f);
        Assert.False(rig.ControlsBtns.ActiveSelf);
        rig.Run(1f);
        Assert.True(rig.ControlsBtns.ActiveSelf);
        Assert.False(rig.Cutscene.ActiveSelf);
        Assert.Same(rig.ChaseView, Camera.Current(rig.World));
    }

    [Fact]
    public void Cutscene_Skipped_EndsAtOnceAndOnlyOnce()
    {
        using var rig = new PlayRig(mode.parking, 2) { WithCutscene = true };
        rig.Begin();
        rig.World.Step(Frame);
        var end = rig.Cutscene!.GetComponent<CutsceneEnd>()!;
        end.Finish();
        Assert.True(rig.ControlsBtns.ActiveSelf);
        // With the controls hidden again, a second Finish that did its work anew would show them,
        // and the final check would fail.
        rig.ControlsBtns.SetActive(false); // a later task hid them again
        end.Finish();
        Assert.False(rig.ControlsBtns.ActiveSelf);
    }
}
