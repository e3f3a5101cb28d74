using Furrow.Game.App;
using Furrow.Game.Play;
using static Furrow.Game.Menu.MenuUiHandler;

namespace Furrow.Game.Tests.Play;

public class BriefingTests
{
    /// <summary>What the level text, the fade and the story tips are set to before the briefing, so that what it
    /// leaves untouched shows. (The parking scene has no tips.)</summary>
    private static readonly bool[] SceneBriefing = [true, false, true, false, true, false, true];

    private static PlayRig Rig(mode m, int level) => new(m, level)
    {
        AfterLoad = rig =>
        {
            rig.LevelText.Text = "scene";
            rig.Fadeout.SetActive(true);
            var tips = rig.Briefing;
            Assert.Equal(rig.Scene == GameScenes.GamePlay ? SceneBriefing.Length : 0, tips.Length);
            for (var i = 0; i < tips.Length; i++) tips[i].SetActive(SceneBriefing[i]);
        },
    };

    public static TheoryData<mode, int, string, int?, int?, int> Rows()
    {
        // mode, level, level text, briefing object shown (null: the scene's own seven kept), sound (null: none), soundcount after
        var rows = new TheoryData<mode, int, string, int?, int?, int>();
        int?[] storyObject = [-1, -1, 0, 1, 2, 3, 4, 5, 6, -1, -1, 5];
        for (var level = 1; level <= 12; level++)
            rows.Add(mode.parking, level, level.ToString(), storyObject[level - 1], (level - 1) % 3, (level - 1) % 3);
        for (var level = 1; level <= 12; level++)
            rows.Add(mode.pickDrop, level, level.ToString(), null, level <= 2 ? 0 : level <= 6 ? 1 : 2, 9);
        rows.Add(mode.parking, 0, "scene", null, null, 9);
        rows.Add(mode.parking, 13, "scene", null, null, 9);
        rows.Add(mode.pickDrop, 0, "scene", null, null, 9);
        rows.Add(mode.pickDrop, 13, "scene", null, null, 9);
        rows.Add(mode.free, 4, "scene", null, null, 9);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Briefing_ShowsTheLevelsRow(mode m, int level, string text, int? shown, int? sound, int soundcountAfter)
    {
        using var rig = Rig(m, level);
        rig.Begin();
        GameUI.soundcount = 9; // a value no briefing writes, so an untouched count is seen
        rig.Run(0.1f);
        Assert.Equal("scene", rig.LevelText.Text);
        rig.Run(0.15f);

        Assert.Equal(text, rig.LevelText.Text);
        for (var i = 0; i < rig.Briefing.Length; i++)
            Assert.Equal(shown is { } s ? i == s : SceneBriefing[i], rig.Briefing[i].ActiveSelf);
        // Parking levels hide the fade at 0.2 s, whatever the level number; the other modes leave it.
        Assert.Equal(m != mode.pickDrop, rig.Fadeout.ActiveSelf);
        Assert.All(rig.Sounds, o => Assert.False(o.ActiveSelf));

        rig.Run(1.85f);
        Assert.All(rig.Sounds, o => Assert.False(o.ActiveSelf));
        rig.Run(0.2f);
        for (var i = 0; i < 3; i++) Assert.Equal(i == sound, rig.Sounds[i].ActiveSelf);
        Assert.Equal(soundcountAfter, GameUI.soundcount);
    }

    [Fact]
    public void Briefing_HeldWhileTheGameIsStopped_AndBehindThePausePanel_GoesOnAfterResume()
    {
        using var rig = Rig(mode.parking, 9);
        rig.Begin();
        rig.World.Clock.TimeScale = 0f;
        rig.Run(3f);
        Assert.Equal("scene", rig.LevelText.Text);
        rig.World.Clock.TimeScale = 1f;
        rig.Ui.PauseBtn_Call();
        rig.Run(10f);
        Assert.Equal("scene", rig.LevelText.Text);
        rig.Ui.ResumeBtn_Call();
        rig.Run(2.4f);
        Assert.Equal("9", rig.LevelText.Text);
        Assert.True(rig.Briefing[6].ActiveSelf);
        Assert.True(rig.Sounds[2].ActiveSelf);
        Assert.Equal(2, GameUI.soundcount);
    }
}
