/*
 * Pins the exact strings that analytics events are recorded under. The first three tests call the
 * name builders directly, so they need no world or shared state. The last one runs the
 * FirebaseCall component's methods in a small world and reads the resulting names from a
 * RecordingAnalytics placed in the static Services.Analytics, which is why it resets the shared
 * state before and after.
 */
using Furrow.Game.Play;
using Furrow.Game.Platform;
using static Furrow.Game.Play.GameEvents;
using Furrow.Game.State;

namespace Furrow.Game.Tests.Play;

public class GameEventsTests
{
    /// <summary>
    /// The dotted rows fix how a level text is cleaned: each pair of dots, taken from the left
    /// without overlap, becomes one underscore, and a lone dot stays. So "1...2" gives "1_.2", and
    /// "...." gives two underscores after the one that ends the prefix.
    /// </summary>
    [Theory]
    [InlineData(LevelKind.Pause, "3", "level_pause_3")]
    [InlineData(LevelKind.Resume, "3", "level_resume_3")]
    [InlineData(LevelKind.Restart, "3", "level_restart_3")]
    [InlineData(LevelKind.Home, "3", "level_home_3")]
    [InlineData(LevelKind.Complete, "3", "level_complete_3")]
    [InlineData(LevelKind.Fail, "3", "leve_fail_3")]
    [InlineData(LevelKind.Start, "3", "level_start_3")]
    [InlineData(LevelKind.Select, "12", "level_select_12")]
    [InlineData(LevelKind.Next, "3", "level_next_3")]
    [InlineData(LevelKind.SelectVehicle, "2", "select_vehicle_2")]
    [InlineData(LevelKind.Pause, "1..2", "level_pause_1_2")]
    [InlineData(LevelKind.Pause, "1.2", "level_pause_1.2")]
    [InlineData(LevelKind.Pause, "1...2", "level_pause_1_.2")]
    [InlineData(LevelKind.Pause, "....", "level_pause___")]
    public void LevelEvent_Names(LevelKind kind, string level, string expected) => Assert.Equal(expected, LevelEvent(kind, level));

    /// <summary>
    /// Mode and level are both cleaned: "a..b" and "7.." end up as "a_b" and "7_".
    /// </summary>
    [Theory]
    [InlineData(ModeLevelKind.Pause, "parking", "3", "select_mode_parking_level_pause_3")]
    [InlineData(ModeLevelKind.Complete, "pickDrop", "12", "select_mode_pickDrop_level_complete_12")]
    [InlineData(ModeLevelKind.Fail, "pickDrop", "7", "select_mode_pickDrop_leve_fail_7")]
    [InlineData(ModeLevelKind.Fail, "a..b", "7..", "select_mode_a_b_leve_fail_7_")]
    public void ModeLevelEvent_Names(ModeLevelKind kind, string mode, string level, string expected) =>
        Assert.Equal(expected, ModeLevel(kind, mode, level));

    /// <summary>
    /// Only the double dot changes; spaces and letter case pass through as they are.
    /// </summary>
    [Theory]
    [InlineData("story Mode", "select_mode_story Mode")]
    [InlineData("parking..Mode", "select_mode_parking_Mode")]
    public void SelectModeEvent_Names(string mode, string expected) => Assert.Equal(expected, SelectMode(mode));

    /// <summary>
    /// The keys are method names, because the test finds each hook by name as a button binding
    /// does; nameof makes a renamed method fail to compile here.
    /// </summary>
    public static TheoryData<string, string> Hooks => new()
    {
        { nameof(FirebaseCall.LevelPause), "level_pause_" },
        { nameof(FirebaseCall.LevelResume), "level_resume_" },
        { nameof(FirebaseCall.LevelRestart), "level_restart_" },
        { nameof(FirebaseCall.LevelHome), "level_home_" },
        { nameof(FirebaseCall.LevelComplete), "level_complete_" },
        { nameof(FirebaseCall.LevelFail), "leve_fail_" },
        { nameof(FirebaseCall.LevelStart), "level_start_" },
        { nameof(FirebaseCall.LevelSelect), "level_select_" },
        { nameof(FirebaseCall.LevelNext), "level_next_" },
        { nameof(FirebaseCall.SelectVehicle), "select_vehicle_" },
    };

    [Theory]
    [MemberData(nameof(Hooks))]
    public void Hook_RecordsItsEventWithTheLevelIndex_EvenWithoutNetwork(string hook, string prefix)
    {
        // The recorder goes in after the reset, and the finally block resets again, so a failed
        // assertion does not leave it behind for later tests.
        var analytics = new RecordingAnalytics();
        SharedState.Reset();
        Services.Analytics = analytics;
        try
        {
            var world = new Furrow.Engine.World { RethrowErrors = true };
            var hooks = world.CreateObject("Hooks").AddComponent<FirebaseCall>();
            // The first call runs with LevelIndex untouched and expects 0; the second expects 11,
            // so the index must be read at each call.
            var op = Furrow.Engine.UI.UiBinding.Create(hooks.Object, hook);
            op.Method.Invoke(hooks, null);
            hooks.LevelIndex = 11;
            op.Method.Invoke(hooks, null);
            Assert.Equal([prefix + "0", prefix + "11"], analytics.Events);
        }
        finally
        {
            SharedState.Reset();
        }
    }
}
