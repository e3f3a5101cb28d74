/*
 * Checks the level timer: how it writes the time and hits, which starting time each mode gets, and
 * what happens when time runs out. The text tests call static methods directly; the others start a
 * level through PlayRig, whose LevelTime is the scene's time text, and read the timer and panels
 * after stepping.
 */
using Furrow.Game.Course;
using Furrow.Game.Tests.Play;
using static Furrow.Game.Menu.MenuUiHandler;

namespace Furrow.Game.Tests.Course;

public class TimerTestTests
{
    /// <summary>
    /// Seconds are cut, not rounded, so 119.98 reads 01:59. Minutes grow past two digits when
    /// needed, and anything below zero reads 00:00.
    /// </summary>
    [Theory]
    [InlineData(119.98f, "01:59")]
    [InlineData(184.98f, "03:04")]
    [InlineData(600f, "10:00")]
    [InlineData(5999.5f, "99:59")]
    [InlineData(6000f, "100:00")]
    [InlineData(60005f, "1000:05")]
    [InlineData(59.5f, "00:59")]
    [InlineData(0.4f, "00:00")]
    [InlineData(0f, "00:00")]
    [InlineData(-2.5f, "00:00")]
    public void TimeText_MinutesAndSeconds(float left, string expected) => Assert.Equal(expected, TimerTest.TimeText(left));

    /// <summary>
    /// The text has a leading space in the cases from 3 up and none from 2 down.
    /// </summary>
    [Theory]
    [InlineData(5, " 5")]
    [InlineData(3, " 3")]
    [InlineData(2, "2")]
    [InlineData(1, "1")]
    [InlineData(0, "0")]
    [InlineData(-4, "0")]
    public void HitsText_NeverBelowZero(int hits, string expected) => Assert.Equal(expected, TimerTest.HitsText(hits));

    [Fact]
    public void StoryLevel_KeepsTheScenesTime_AndShowsLevelCoinsAndHits()
    {
        using var rig = new PlayRig(mode.parking, 7) { LevelTime = "600" };
        rig.Begin();
        var timer = rig.Timer!;
        Assert.Equal("09:59", timer.levelTime!.Text);
        Assert.Equal(" 7", timer.levelNo!.Text);
        Assert.Equal(" 0", timer.levelcointext!.Text);
        Assert.Equal(" 3", timer.HitCounttext!.Text);
        // Three starting hits less four leaves -1, which must show as 0.
        timer.hitCounter -= 4;
        rig.Run(1f);
        Assert.Equal("0", timer.HitCounttext.Text);
        Assert.Equal("09:58", timer.levelTime.Text);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    [InlineData(1f / 3f)]
    public void ParkingLevel_StartsAtTwoMinutes(float frame)
    {
        // The scene's 45 seconds must give way to 120 in this mode. The first step is taken here
        // by hand so that its length is the case's own; even a third of a second leaves 01:59.
        using var rig = new PlayRig(mode.pickDrop, 4) { LevelTime = "45" };
        rig.World.Scenes.Load(rig.Scene);
        rig.World.Step(frame);
        Assert.Equal("120", rig.Timer!.str);
        Assert.Equal("01:59", rig.Timer.levelTime!.Text);
    }

    [Fact]
    public void TimeOut_AtExactlyZero_FailsTheLevelOnce()
    {
        using var rig = new PlayRig(mode.parking, 2) { LevelTime = "1" };
        rig.World.Scenes.Load(rig.Scene);
        // A step of 0.0625 is exact in binary, so fifteen steps leave exactly 0.0625 and the
        // sixteenth lands on zero with no rounding error.
        for (var i = 0; i < 15; i++) rig.World.Step(0.0625f);
        Assert.False(rig.AdPanel.ActiveSelf);
        rig.World.Step(0.0625f);
        Assert.Equal(0f, rig.Timer!.timer);
        Assert.False(rig.Timer.isTimer);
        Assert.True(rig.AdPanel.ActiveSelf);
        Assert.Equal(["select_mode_parking_leve_fail_2"], rig.Analytics.Events);

        // A long wait afterwards shows that the failure is reported once and brings one
        // interstitial.
        rig.Run(20f);
        Assert.True(rig.FailedPanel.ActiveSelf);
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        Assert.Single(rig.Analytics.Events);
        Assert.Single(rig.Ads.Calls, c => c == "interstitial");
    }

    [Fact]
    public void TimeText_NotANumber_LeavesTheLevelUntimed()
    {
        using var rig = new PlayRig(mode.parking, 2) { LevelTime = "soon" };
        rig.Begin();
        rig.Run(5f);
        Assert.False(rig.Timer!.isTimer);
        Assert.False(rig.AdPanel.ActiveSelf);
        Assert.Contains(rig.World.Log.Recent, l => l.Contains("'soon'"));
        // The hurdles still have their three hits to take.
        Assert.Equal(TimerTest.StartingHits, rig.Timer.hitCounter);
    }
}
