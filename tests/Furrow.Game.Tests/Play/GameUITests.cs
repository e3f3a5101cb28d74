/*
 * Tests the level screen's buttons and results by driving a PlayRig: set the saved values, call
 * Begin, press a button through rig.Ui, then step the clock and look at panels, time scale, saved
 * keys, adverts and events. Much of what a button starts runs over later frames, so the lengths
 * passed to Run place each check just before or after a change. The order of the advert calls is
 * part of what is checked, and several tests clear that list first to see only what one press
 * adds. Each rig is disposed at the end of its test, since the screen also keeps static state such
 * as GameUI.Instance and the level number.
 */
using Furrow.Engine.Physics;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Play;
using Furrow.Game.State;
using Furrow.Vehicles;
using static Furrow.Game.Menu.MenuUiHandler;

namespace Furrow.Game.Tests.Play;

public class GameUITests
{
    private const float Frame = PlayRig.Frame;

    /// <summary>
    /// True only when the body is kinematic and the engine is off as well. Completing a level may
    /// stop the engine but leaves the body free, so that does not count as frozen. The car must
    /// carry both components, or the check throws.
    /// </summary>
    private static bool Frozen(Furrow.Engine.SceneObject car) =>
        car.GetComponent<Rigidbody>()!.IsKinematic && !car.GetComponent<VehicleController>()!.EngineRunning;

    [Fact]
    public void LevelStart_SetsScaleSteeringWheelDrivingButtonsAndTopRightBanner()
    {
        using var rig = new PlayRig(mode.parking, 3);
        // The saved control and the time scale start at the opposite of what is expected, so the
        // checks below pass only if starting the level writes both.
        rig.World.Prefs.SetInt(SavedKeys.Control, 0);
        rig.World.Clock.TimeScale = 0f;
        rig.Begin();
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.Equal(1, rig.World.Prefs.GetInt(SavedKeys.Control));
        Assert.Equal(ControlScheme.SteeringWheel, VehicleControls.Scheme);
        Assert.True(rig.DrivingButtons.Enabled);
        Assert.True(rig.Dashboard.Enabled);
        Assert.Equal(["hide-all", "banner TopRight"], rig.Ads.Calls);
        Assert.Same(rig.Ui, GameUI.Instance);
        Assert.Equal(60, rig.World.Display.TargetFrameRate);
    }

    /// <summary>
    /// Unlocking stores the level after the one completed, and only when that raises the saved
    /// number: parking level 5 with 3 saved gives 6, while level 2 with 6 saved leaves 6 and the
    /// engine running. The pickDrop mode counts in the second key, so level 4 with 1 saved gives 5.
    /// Free mode changes neither key and records no event. Without a network the event is dropped,
    /// but the unlock still happens.
    /// </summary>
    public static TheoryData<mode, int, bool, int, int, int, int, bool, string?> Completions => new()
    {
        // mode, level, network, "levels" before, "levelss" before, "levels" after, "levelss" after, engine stopped, event
        { mode.parking, 5, true, 3, 0, 6, 0, true, "select_mode_parking_level_complete_5" },
        { mode.parking, 2, true, 6, 0, 6, 0, false, "select_mode_parking_level_complete_2" },
        // The yard's tractor is the level's vehicle: a yard done for the first time stops its engine too.
        { mode.pickDrop, 4, true, 2, 1, 2, 5, true, "select_mode_pickDrop_level_complete_4" },
        { mode.free, 3, true, 1, 1, 1, 1, false, null },
        { mode.parking, 5, false, 3, 0, 6, 0, true, null },
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void Complete_RaisesUnlockOnlyWhenNew_PaysCoinsAndStopsTheGame(
        mode m, int level, bool network, int levelsBefore, int parkingBefore, int levelsAfter, int parkingAfter,
        bool engineStopped, string? recorded)
    {
        using var rig = new PlayRig(m, level);
        rig.Network.IsReachable = network;
        rig.World.Prefs.SetInt(SavedKeys.Levels, levelsBefore);
        rig.World.Prefs.SetInt(SavedKeys.ParkingLevels, parkingBefore);
        rig.World.Prefs.SetInt(SavedKeys.Coins, 120);
        rig.Begin();
        rig.Run(0.1f);
        var car = m == mode.free ? rig.Truck(1) : rig.Car!;
        // Drops the calls made while the level started, so the lists below hold only what
        // completing adds.
        rig.Ads.Calls.Clear();

        rig.Ui.Complete_Call();
        Assert.Equal(["hide-all"], rig.Ads.Calls);
        // Ends just inside the advert break: the advert panel is up, game time still runs and the
        // coins are unpaid. The four frames run afterwards cross the end of the break, where the
        // payment, the panel and the stop are all due.
        rig.Run(AdBreakBefore);
        Assert.True(rig.AdPanel.ActiveSelf);
        Assert.False(rig.CompletePanel.ActiveSelf);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.Equal(120, rig.World.Prefs.GetInt(SavedKeys.Coins));
        rig.Run(4 * Frame);

        Assert.False(rig.AdPanel.ActiveSelf);
        Assert.True(rig.CompletePanel.ActiveSelf);
        Assert.False(rig.DrivingButtons.Enabled);
        Assert.Equal(levelsAfter, rig.World.Prefs.GetInt(SavedKeys.Levels));
        Assert.Equal(parkingAfter, rig.World.Prefs.GetInt(SavedKeys.ParkingLevels));
        // 120 coins before plus 500 for the level, paid in each row, even when nothing new is
        // unlocked.
        Assert.Equal(620, rig.World.Prefs.GetInt(SavedKeys.Coins));
        Assert.Equal(engineStopped, !car.GetComponent<VehicleController>()!.EngineRunning);
        // Completing does not make the body kinematic, unlike failing or pausing.
        Assert.False(car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        Assert.Equal(recorded == null ? [] : [recorded], rig.Analytics.Events);
        Assert.Equal(["hide-all", "banner TopLeft", "banner BottomLeftRectangle", "interstitial"], rig.Ads.Calls);
    }

    /// <summary>Just short of the three-second advert break, counted from the frame after the call.</summary>
    private const float AdBreakBefore = GameUI.AdBreakSeconds - 2 * Frame;

    [Theory]
    // the calls, in order, a quarter second apart -> the panel that shows, coins paid
    [InlineData("complete complete", "complete", 500)]
    [InlineData("fail complete", "failed", 0)]
    [InlineData("complete fail", "complete", 500)]
    [InlineData("pause complete", "complete", 500)]
    [InlineData("pause fail", "failed", 0)]
    [InlineData("complete pause resume", "complete", 500)]
    [InlineData("fail pause", "failed", 0)]
    public void Level_EndsOnce_TheFirstResultWins_AndAnEndedLevelCannotPause(string calls, string panel, int coins)
    {
        using var rig = new PlayRig(mode.parking, 1);
        rig.Begin();
        foreach (var call in calls.Split(' '))
        {
            switch (call)
            {
                case "complete": rig.Ui.Complete_Call(); break;
                case "fail": rig.Ui.Fail_Call(); break;
                case "pause": rig.Ui.PauseBtn_Call(); break;
                case "resume": rig.Ui.ResumeBtn_Call(); break;
            }
            // Each next call comes inside the pause break, the shortest of the breaks.
            rig.Run(GameUI.PauseBreakSeconds / 2f);
        }
        // Outlasts the three-second result break, so whatever routine is still pending has
        // finished before the panels are checked.
        rig.Run(5f);

        Assert.Equal(panel == "complete", rig.CompletePanel.ActiveSelf);
        Assert.Equal(panel == "failed", rig.FailedPanel.ActiveSelf);
        Assert.False(rig.PausePanel.ActiveSelf);
        Assert.False(rig.AdPanel.ActiveSelf);
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        Assert.Equal(coins, rig.World.Prefs.GetInt(SavedKeys.Coins));
        // One interstitial in total: a second result adds none, and a pause break cut short by a
        // result must not show its own besides the result's.
        Assert.Single(rig.Ads.Calls, c => c == "interstitial");
    }

    [Fact]
    public void Pause_StopsGameTimeAtOnce_FreezesShowsAdvertThenPanel_ResumeReleases()
    {
        using var rig = new PlayRig(mode.parking, 3);
        rig.Begin();
        rig.Ui.Start_Engine_Call();
        // Gives the started engine time to bring the game sounds on, so that finding them off
        // during the pause means something.
        rig.Run(2.1f);
        Assert.True(rig.GameSounds.ActiveSelf);
        var car = rig.Car!;
        Assert.Same(rig.Truck(1), car);
        rig.Ads.Calls.Clear();

        rig.Ui.PauseBtn_Call();
        Assert.Equal(["hide-all"], rig.Ads.Calls);
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        Assert.False(Frozen(car)); // the break starts on the next frame
        // Pausing has two stages: the press itself stops game time, and the break's first frame
        // freezes the car, shows the advert panel and records the event.
        rig.World.Step(Frame);
        Assert.True(Frozen(car));
        Assert.True(rig.AdPanel.ActiveSelf);
        Assert.Equal(["select_mode_parking_level_pause_3"], rig.Analytics.Events);
        // With the one step above, this comes to one frame less than the pause break, so the panel
        // must still be hidden; three more frames carry it over. The time scale is 0 throughout,
        // so the break cannot be counted in game time.
        rig.Run(GameUI.PauseBreakSeconds - 2 * Frame);
        Assert.False(rig.PausePanel.ActiveSelf);
        rig.Run(3 * Frame);
        Assert.True(rig.PausePanel.ActiveSelf);
        Assert.False(rig.AdPanel.ActiveSelf);
        Assert.False(rig.GameSounds.ActiveSelf);
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        Assert.Equal(["hide-all", "banner TopLeft", "banner BottomLeftRectangle", "interstitial"], rig.Ads.Calls);
        // A long wait with the panel open: nothing may release the car until resume is pressed.
        rig.Run(5f);
        Assert.True(Frozen(car));

        rig.Ads.Calls.Clear();
        // Resuming takes effect within the call: no frame is stepped before the car, engine,
        // sounds, time scale and banner are checked.
        rig.Ui.ResumeBtn_Call();
        Assert.False(rig.PausePanel.ActiveSelf);
        Assert.False(car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(car.GetComponent<VehicleController>()!.EngineRunning);
        Assert.True(rig.GameSounds.ActiveSelf);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.Equal(["hide-all", "banner TopRight"], rig.Ads.Calls);
    }

    [Theory]
    // adverts on: the pause break comes first; off: the panel comes on the next frame
    [InlineData(true, mode.parking)]
    [InlineData(false, mode.parking)]
    [InlineData(true, mode.pickDrop)]
    [InlineData(false, mode.free)]
    public void Pause_TheTimerAndTheLevelsRoutinesStandStill_ResumeGivesBackExactlyTheTimeLeft(bool adverts, mode m)
    {
        using var rig = new PlayRig(m, 2) { LevelTime = "20" };
        rig.Ads.BannersAndInterstitials = adverts;
        rig.Begin();
        rig.Run(5f);
        // The probe stands for the level's own routines. It is added late and given one frame to
        // start, so its count is settled before the pause.
        var probe = rig.Ui.Object.AddComponent<TickProbe>();
        rig.World.Step(Frame);
        var left = rig.Timer!.timer;
        var ticks = probe.Ticks;

        rig.Ui.PauseBtn_Call();
        rig.World.Step(Frame);
        Assert.Equal(adverts, rig.AdPanel.ActiveSelf);
        Assert.Equal(!adverts, rig.PausePanel.ActiveSelf);
        // Far longer than the time left: the level cannot run out behind its pause panel.
        rig.Run(60f);
        Assert.True(rig.PausePanel.ActiveSelf);
        Assert.False(rig.FailedPanel.ActiveSelf);
        Assert.False(rig.AdPanel.ActiveSelf);
        // Exact equality on purpose: not even one frame's worth of time may leak into the timer
        // during the pause, including the frames of the advert break.
        Assert.Equal(left, rig.Timer.timer);
        Assert.Equal(ticks, probe.Ticks);
        Assert.Equal(Furrow.Game.Course.TimerTest.TimeText(left), rig.Timer.levelTime!.Text);

        rig.Ui.ResumeBtn_Call();
        rig.Run(1f);
        // One second after resuming, the timer must be down by one second, give or take about a
        // frame for where the steps fall. A timer that caught up on the pause would be far below
        // this range.
        Assert.InRange(rig.Timer.timer, left - 1f - 1.5f * Frame, left - 1f + 0.5f * Frame);
        Assert.True(probe.Ticks > ticks);
        // A second has already been played since resuming, so running the full remainder again
        // passes the limit and the level must end by itself.
        rig.Run(left);
        Assert.True(rig.Ui.LevelEnded);
    }

    [Fact]
    public void Pause_PressedAgainDuringTheBreak_PausesOnce_AndALevelEndedWhilePausedStillShowsItsPanel()
    {
        using var rig = new PlayRig(mode.parking, 2);
        rig.Begin();
        rig.Run(1f);
        rig.Ui.PauseBtn_Call();
        rig.World.Step(Frame);
        // The second press falls inside the pause break, when the pause panel is not up yet; it
        // must neither record a second event nor start another break.
        rig.Ui.PauseBtn_Call();
        rig.Run(1f);
        Assert.Single(rig.Analytics.Events, e => e.Contains("_level_pause_"));
        Assert.True(rig.PausePanel.ActiveSelf);

        // Failing from the open pause panel replaces it: after the result's own break the failed
        // panel is up alone.
        rig.Ui.Fail_Call();
        rig.Run(GameUI.AdBreakSeconds + 0.2f);
        Assert.True(rig.FailedPanel.ActiveSelf);
        Assert.False(rig.PausePanel.ActiveSelf);
        Assert.Equal(0f, rig.World.Clock.TimeScale);
    }

    [Fact]
    public void Fail_DuringThePauseBreak_KeepsItsOwnAdvertBreakToTheEnd()
    {
        using var rig = new PlayRig(mode.parking, 2);
        rig.Begin();
        rig.Run(1f);
        rig.Ui.PauseBtn_Call();
        rig.World.Step(Frame);
        Assert.True(rig.AdPanel.ActiveSelf);
        // The pause had set the time scale to 0; failing sets it back to 1 at once.
        rig.Ui.Fail_Call();
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        // By now the interrupted pause break would have ended. Had its routine lived on, it would
        // have closed the advert panel and opened the pause panel in the middle of the fail break.
        rig.Run(GameUI.PauseBreakSeconds + 0.5f);
        Assert.True(rig.AdPanel.ActiveSelf);
        Assert.False(rig.PausePanel.ActiveSelf);
        rig.Run(GameUI.AdBreakSeconds);
        Assert.True(rig.FailedPanel.ActiveSelf);
        Assert.False(rig.AdPanel.ActiveSelf);
    }

    /// <summary>A routine of the level that counts its game-time waits.</summary>
    public sealed class TickProbe : Furrow.Engine.Component
    {
        public int Ticks;

        protected override void Start() => StartRoutine(Tick());

        private IEnumerator<Furrow.Engine.Wait> Tick()
        {
            while (true)
            {
                yield return Furrow.Engine.Wait.For(0.25f);
                Ticks++;
            }
        }
    }

    [Fact]
    public void Pause_InFreeMode_FreezesNothingAndRecordsNothing()
    {
        using var rig = new PlayRig(mode.free, 3);
        rig.Begin();
        rig.Run(0.1f);
        rig.Ui.PauseBtn_Call();
        // Longer than the pause break, so the panel is open by the time the truck and the events
        // are checked.
        rig.Run(3.1f);
        Assert.True(rig.PausePanel.ActiveSelf);
        Assert.False(rig.Truck(1).GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Empty(rig.Analytics.Events);
    }

    [Fact]
    public void Fail_FreezesAtOnce_ShowsFailedPanelAfterBreak_ThenStopsTheGame_WritingNoKey()
    {
        using var rig = new PlayRig(mode.parking, 7);
        rig.World.Prefs.SetInt(SavedKeys.Levels, 7);
        rig.Begin();
        rig.Run(0.1f);
        // Switched on by hand so that the check after the call shows failing turns them off.
        rig.GameSounds.SetActive(true);
        rig.Ads.Calls.Clear();

        rig.Ui.Fail_Call();
        // Failing freezes the car, shows the advert panel and records the event inside the call,
        // with no frame stepped; a pause does this only on the next frame.
        Assert.True(Frozen(rig.Car!));
        Assert.False(rig.GameSounds.ActiveSelf);
        Assert.True(rig.AdPanel.ActiveSelf);
        Assert.Equal(["select_mode_parking_leve_fail_7"], rig.Analytics.Events);
        // The failed panel opens while game time still runs; the time scale drops to 0 only within
        // the following tenth of a second, so the two checks must stay on either side of that
        // short run.
        rig.Run(GameUI.AdBreakSeconds + Frame);
        Assert.True(rig.FailedPanel.ActiveSelf);
        Assert.False(rig.AdPanel.ActiveSelf);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        rig.Run(0.1f);
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        Assert.Equal(["hide-all", "hide-all", "banner TopLeft", "banner BottomLeftRectangle", "interstitial"], rig.Ads.Calls);
        // The saved level equals the failed one, so an unlock made by mistake would show here as
        // 8.
        Assert.Equal(7, rig.World.Prefs.GetInt(SavedKeys.Levels));
        Assert.Equal(0, rig.World.Prefs.GetInt(SavedKeys.Coins));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Home_FromAResultPanel_ReachesTheMenuAfterFourSeconds(bool completed)
    {
        using var rig = new PlayRig(mode.parking, 2);
        rig.Begin();
        if (completed) rig.Ui.Complete_Call(); else rig.Ui.Fail_Call();
        // Past the three-second result break and the stop after it, so home is pressed from a
        // standing game. The button has to start time again itself.
        rig.Run(3.5f);
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        rig.Ads.Calls.Clear();

        rig.Ui.HomeBtn_Call();
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.True(rig.AdPanel.ActiveSelf);
        // Two stages follow: about two seconds of advert panel, then about two of loading panel.
        // The last checks bracket the scene change, at roughly 3.9 seconds still in the level and
        // at 4.1 in the menu.
        rig.Run(2f + Frame);
        Assert.True(rig.LoadingPanel.ActiveSelf);
        Assert.False(rig.AdPanel.ActiveSelf);
        Assert.Equal(["hide-all", "interstitial", "banner AdaptiveTop"], rig.Ads.Calls);
        rig.Run(1.9f);
        Assert.Equal(GameScenes.GamePlay, rig.ActiveScene);
        rig.Run(0.2f);
        Assert.Equal(GameScenes.MainMenu, rig.ActiveScene);
    }

    /// <summary>
    /// The load count includes the scene the level began in, so 2 means one reload. Free mode stays
    /// at 1: the button starts time again but loads nothing.
    /// </summary>
    [Theory]
    [InlineData(mode.parking, GameScenes.GamePlay, 2)]
    [InlineData(mode.pickDrop, GameScenes.ParkingMode, 2)]
    [InlineData(mode.free, GameScenes.GamePlay, 1)]
    public void Restart_ReloadsTheModesScene_SameLevel(mode m, string expectedScene, int expectedLoads)
    {
        using var rig = new PlayRig(m, 6);
        rig.Begin();
        rig.Ui.Fail_Call();
        rig.Run(3.5f);
        rig.Ui.RestartBtn_Call();
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        rig.World.Step(Frame);
        Assert.Equal(expectedScene, rig.ActiveScene);
        Assert.Equal(expectedLoads, rig.World.Scenes.LoadCount);
        Assert.Equal(6, levelNo);
    }

    /// <summary>
    /// Level 12 is the last: from 11 the number moves to 12 and the scene reloads, while from 12
    /// the number stays and the menu loads. Level 13 and free mode load nothing. In each row the
    /// press still starts time again and hides the banners.
    /// </summary>
    [Theory]
    [InlineData(mode.parking, 1, 2, GameScenes.GamePlay, 2)]
    [InlineData(mode.parking, 11, 12, GameScenes.GamePlay, 2)]
    [InlineData(mode.parking, 12, 12, GameScenes.MainMenu, 2)]
    [InlineData(mode.parking, 13, 13, GameScenes.GamePlay, 1)]
    [InlineData(mode.free, 4, 4, GameScenes.GamePlay, 1)]
    public void Next_MovesOnOrHomeAfterTheLastLevel(mode m, int level, int levelAfter, string scene, int loads)
    {
        using var rig = new PlayRig(m, level);
        rig.Begin();
        rig.Ui.Complete_Call();
        rig.Run(3.5f);
        rig.Ads.Calls.Clear();
        rig.Ui.NextBtn_Call();
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.Equal(["hide-all"], rig.Ads.Calls);
        rig.World.Step(Frame);
        Assert.Equal(levelAfter, levelNo);
        Assert.Equal(scene, rig.ActiveScene);
        Assert.Equal(loads, rig.World.Scenes.LoadCount);
    }

    [Fact]
    public void Next_StartsTheNextLevelsGroupAndStartPoint()
    {
        using var rig = new PlayRig(mode.parking, 2);
        rig.Begin();
        rig.Ui.NextBtn_Call();
        rig.World.Step(Frame);
        rig.Run(0.1f);
        // Levels counts from zero, so index 2 is level 3, the one after the level started here.
        // The car must stand at that group's own Carpos, not at the previous level's.
        Assert.True(rig.Levels[2].ActiveSelf);
        Assert.Equal(rig.Levels[2].Find("Carpos")!.Position, rig.Car!.Position);
    }

    /// <summary>
    /// soundcount names the sound the next press will select, and the level start leaves it on the
    /// one already playing, so the first press changes nothing audible. For level 6 the sound is (6
    /// - 1) % 3 = 2: the first press keeps 2, the second plays 0 and leaves soundcount at 1.
    /// </summary>
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)] [InlineData(11)] [InlineData(12)]
    public void SoundButton_AfterTheBriefing_FirstPressKeepsTheSoundSecondMovesOn(int level)
    {
        using var rig = new PlayRig(mode.parking, level);
        rig.Begin();
        rig.Run(2.3f);
        var on = (level - 1) % 3;
        Assert.Equal(on, GameUI.soundcount);
        Assert.True(rig.Sounds[on].ActiveSelf);

        rig.Ui.SoundChange();
        Assert.Equal([on], ActiveSounds(rig));
        rig.Ui.SoundChange();
        Assert.Equal([(on + 1) % 3], ActiveSounds(rig));
        Assert.Equal((on + 2) % 3, GameUI.soundcount);
    }

    /// <summary>
    /// Returns the indexes of the active sounds in order, so comparing with a single number also
    /// proves that the other two are off.
    /// </summary>
    private static int[] ActiveSounds(PlayRig rig) => Enumerable.Range(0, 3).Where(i => rig.Sounds[i].ActiveSelf).ToArray();

    /// <summary>
    /// The values just outside the valid range of 0 to 2. Sound 1 is switched on first, to show
    /// that the press does not silence what is playing either.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void SoundButton_WithAnUnknownNumber_DoesNothing(int count)
    {
        using var rig = new PlayRig(mode.free, 1);
        rig.Begin();
        rig.Sounds[1].SetActive(true);
        GameUI.soundcount = count;
        rig.Ui.SoundChange();
        Assert.Equal([1], ActiveSounds(rig));
        Assert.Equal(count, GameUI.soundcount);
    }

    [Fact]
    public void ControlButton_Toggles_UnknownValueIgnored_NewLevelResetsToWheel()
    {
        using var rig = new PlayRig(mode.parking, 1);
        rig.Begin();
        // A new level starts on 1, the steering wheel, so the first press goes to 0, the touch
        // screen, and the second comes back. The saved value and the live scheme must change
        // together.
        rig.Ui.ControlChange();
        Assert.Equal(0, rig.World.Prefs.GetInt(SavedKeys.Control));
        Assert.Equal(ControlScheme.TouchScreen, VehicleControls.Scheme);
        rig.Ui.ControlChange();
        Assert.Equal(1, rig.World.Prefs.GetInt(SavedKeys.Control));
        Assert.Equal(ControlScheme.SteeringWheel, VehicleControls.Scheme);
        Assert.Contains("Switch Control", rig.World.Log.Recent);

        // With a saved value other than 0 or 1 the press changes neither the saved value nor the
        // scheme.
        rig.World.Prefs.SetInt(SavedKeys.Control, 7);
        rig.Ui.ControlChange();
        Assert.Equal(7, rig.World.Prefs.GetInt(SavedKeys.Control));
        Assert.Equal(ControlScheme.SteeringWheel, VehicleControls.Scheme);

        // Both the saved value and the live scheme are set to touch, so the next level has to
        // reset each of them.
        rig.World.Prefs.SetInt(SavedKeys.Control, 0);
        VehicleControls.Scheme = ControlScheme.TouchScreen;
        rig.Ui.NextBtn_Call();
        rig.World.Step(Frame);
        Assert.Equal(1, rig.World.Prefs.GetInt(SavedKeys.Control));
        Assert.Equal(ControlScheme.SteeringWheel, VehicleControls.Scheme);
    }

    [Theory]
    [InlineData(nameof(GameUI.LowQuality), 0)]
    [InlineData(nameof(GameUI.MedQuality), 2)]
    [InlineData(nameof(GameUI.HighQuality), 3)]
    public void QualityButtons_SetTheirLevelAtOnce(string button, int quality)
    {
        using var rig = new PlayRig(mode.parking, 1);
        rig.Begin();
        // Starts from level 1, which none of the three buttons picks, and applied without the
        // at-once flag, so both checks depend on the press.
        rig.World.Display.SetQualityLevel(1, false);
        typeof(GameUI).GetMethod(button)!.Invoke(rig.Ui, null);
        Assert.Equal(quality, rig.World.Display.QualityLevel);
        Assert.True(rig.World.Display.QualityAppliedAtOnce);
    }
}
