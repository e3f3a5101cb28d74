/*
 * Pins the exact analytics names built by GameEvents, including their uneven spelling such as
 * "leve_fail", so a change to a prefix or to the dot handling fails here.
 */
using Furrow.Game.Platform;

namespace Furrow.Game.Tests.Platform;

public class GameEventsTests
{
    [Theory]
    [InlineData("main_menu", "main_menu")]
    [InlineData("level_select", "level_select_7")]
    [InlineData("story", "select_mode_story Mode")]
    [InlineData("parking", "select_mode_parking Mode")]
    [InlineData("pause", "select_mode_parking_level_pause_3")]
    [InlineData("fail", "select_mode_pickDrop_leve_fail_7")]
    [InlineData("dots", "select_mode_a_b.c")]
    [InlineData("three-dots", "level_select_1_.5")]
    public void EventNames_AreExactlyAsTheGameRecordsThem(string which, string expected)
    {
        // The row's key picks the builder to call, since attributes cannot hold the calls
        // themselves; an unknown key throws instead of passing.
        var name = which switch
        {
            "main_menu" => GameEvents.MainMenu,
            "level_select" => GameEvents.LevelSelect(7),
            "story" => GameEvents.SelectMode(GameEvents.StoryModeText),
            "parking" => GameEvents.SelectMode(GameEvents.ParkingModeText),
            "pause" => GameEvents.ModeLevel("_level_pause_", "parking", 3),
            "fail" => GameEvents.ModeLevel("_leve_fail_", "pickDrop", 7),
            "dots" => GameEvents.SelectMode("a..b.c"),
            "three-dots" => GameEvents.Level(GameEvents.LevelSelectPrefix, "1...5"),
            _ => throw new ArgumentException(which),
        };
        Assert.Equal(expected, name);
    }
}
