/*
 * Tests how a level reacts when the window loses and regains focus, and how long the break before
 * the pause panel lasts. PlayRig supplies the level, its panels and recorded analytics; tests call
 * Begin, let a second pass, and then act. Coming back must leave a level in play paused with one
 * pause event in total, while a completed level keeps its own panel.
 */
using Furrow.Game.Play;
using static Furrow.Game.Menu.MenuUiHandler;

namespace Furrow.Game.Tests.Play;

public sealed class FocusPauseTests
{
    private const float Frame = PlayRig.Frame;

    /// <summary>
    /// Spends three seconds unfocused, then waits out the pause break plus four frames, so a pause
    /// triggered by the return has time to show its panel.
    /// </summary>
    private static void AwayAndBack(PlayRig rig)
    {
        rig.World.SetFocus(false);
        rig.Run(3f);
        rig.World.SetFocus(true);
        rig.Run(GameUI.PauseBreakSeconds + 4 * Frame);
    }

    [Theory]
    // what the level is doing when the window goes away -> the pause panel after coming back, pause events
    [InlineData("playing", true, 1)]
    [InlineData("paused", true, 1)]
    [InlineData("pause break", true, 1)]
    [InlineData("completed", false, 0)]
    public void ComingBack_PausesALevelInPlay_AndOnlyOnce(string state, bool paused, int pauseEvents)
    {
        using var rig = new PlayRig(mode.parking, 2);
        rig.Begin();
        rig.Run(1f);
        switch (state)
        {
            case "paused":
                rig.Ui.PauseBtn_Call();
                rig.Run(1f);
                break;
            case "pause break":
                rig.Ui.PauseBtn_Call();
                // A single frame leaves the pause break still running, so focus is lost between
                // the button press and the panel.
                rig.World.Step(Frame);
                break;
            case "completed":
                rig.Ui.Complete_Call();
                // Waits past the advert break so the complete panel is up before focus goes.
                rig.Run(GameUI.AdBreakSeconds + 0.2f);
                break;
        }

        AwayAndBack(rig);

        Assert.Equal(paused, rig.PausePanel.ActiveSelf);
        Assert.Equal(state == "completed", rig.CompletePanel.ActiveSelf);
        // The count covers the whole test: a level paused by hand before leaving must still show
        // 1, not 2.
        Assert.Equal(pauseEvents, rig.Analytics.Events.Count(e => e.Contains("_level_pause_")));
    }

    [Fact]
    public void Away_TheLevelTimerStandsStill()
    {
        using var rig = new PlayRig(mode.parking, 2) { LevelTime = "100" };
        rig.Begin();
        rig.Run(1f);
        var left = rig.Timer!.timer;
        rig.World.SetFocus(false);
        // The absence is far longer than the level's time of 100, so a timer that kept running
        // would have failed the level.
        rig.Run(300f);
        Assert.Equal(left, rig.Timer.timer);
        Assert.False(rig.FailedPanel.ActiveSelf);
    }

    [Fact]
    public void PauseBreak_IsShort()
    {
        using var rig = new PlayRig(mode.parking, 2);
        rig.Begin();
        rig.Run(1f);
        rig.Ui.PauseBtn_Call();
        // The advert panel covers the break from the first frame; the pause panel takes its place
        // once PauseBreakSeconds have passed, with two frames of slack.
        rig.World.Step(Frame);
        Assert.True(rig.AdPanel.ActiveSelf);
        rig.Run(GameUI.PauseBreakSeconds + 2 * Frame);
        Assert.True(rig.PausePanel.ActiveSelf);
        Assert.False(rig.AdPanel.ActiveSelf);
    }
}
