using System.Numerics;
using Furrow.Desktop.Input;
using Furrow.Engine.Input;

namespace Furrow.Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void Every_event_kind_is_read_and_events_come_in_time_order()
    {
        var events = InputScript.Parse("""
            # a comment, then a blank line

            4.0 quit
            1.5 key Up down
            2.0 KEY up UP
            2.2 click 640 360
            2.3 mouse 100.5 200 down
            3.0 screenshot out/x.png
            2.2 key Space down
            3.5 resize 960 540
            """, "play.txt");

        Assert.Equal(
        [
            new ScriptEvent(1.5f, ScriptAction.Key, Key.Up, true, Line: 4),
            new ScriptEvent(2.0f, ScriptAction.Key, Key.Up, false, Line: 5),
            new ScriptEvent(2.2f, ScriptAction.Click, Position: new Vector2(640, 360), Line: 6),
            new ScriptEvent(2.2f, ScriptAction.Key, Key.Space, true, Line: 9),
            new ScriptEvent(2.3f, ScriptAction.Mouse, Down: true, Position: new Vector2(100.5f, 200), Line: 7),
            new ScriptEvent(3.0f, ScriptAction.Screenshot, Path: "out/x.png", Line: 8),
            new ScriptEvent(3.5f, ScriptAction.Resize, Position: new Vector2(960, 540), Line: 10),
            new ScriptEvent(4.0f, ScriptAction.Quit, Line: 3),
        ], events);
    }

    [Theory]
    [InlineData("soon key Up down", "must start with a time")]
    [InlineData("-1 quit", "must start with a time")]
    [InlineData("1.0", "needs an event")]
    [InlineData("1.0 key Banana down", "unknown key 'Banana'")]
    [InlineData("1.0 key Up sideways", "expected 'down' or 'up'")]
    [InlineData("1.0 key Up", "TIME key NAME down|up")]
    [InlineData("1.0 click 10", "TIME click X Y")]
    [InlineData("1.0 click ten 20", "expected a number")]
    [InlineData("1.0 mouse 1 2", "TIME mouse X Y down|up")]
    [InlineData("1.0 screenshot", "TIME screenshot FILE.png")]
    [InlineData("1.0 quit now", "TIME quit")]
    [InlineData("1.0 resize 960", "TIME resize WIDTH HEIGHT")]
    [InlineData("1.0 resize 0 540", "at least 1 x 1")]
    [InlineData("1.0 jump", "unknown event 'jump'")]
    public void A_bad_line_is_named_by_file_and_line(string line, string why)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse($"0.5 quit\n{line}\n", "play.txt"));
        Assert.StartsWith("input script play.txt line 2: ", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_as_a_script_problem()
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load("/no/such/folder/play.txt"));
        Assert.Contains("/no/such/folder/play.txt", e.Message);
    }
}

public class ScriptPlayerTests
{
    private static ScriptPlayer Player(string script) => new(InputScript.Parse(script, "test"));

    [Fact]
    public void A_press_and_release_due_in_one_frame_are_seen_in_two_frames()
    {
        var player = Player("0.1 key Up down\n0.12 key Up up\n");
        var input = new InputState();

        player.Advance(0.2f, input);
        Assert.True(input.IsDown(Key.Up));
        player.Advance(0.21f, input);
        Assert.False(input.IsDown(Key.Up));
    }

    [Fact]
    public void A_click_presses_at_its_place_and_releases_in_the_next_frame()
    {
        var player = Player("1.0 click 640 360\n");
        var input = new InputState();

        player.Advance(0.5f, input);
        Assert.False(input.MouseDown);
        player.Advance(1.0f, input);
        Assert.Equal((new Vector2(640, 360), true), (input.MousePosition, input.MouseDown));
        Assert.False(player.Finished);
        player.Advance(1.02f, input);
        Assert.Equal((new Vector2(640, 360), false), (input.MousePosition, input.MouseDown));
        Assert.True(player.Finished);
    }

    [Fact]
    public void Keys_hold_between_events_and_other_keys_change_in_the_same_frame()
    {
        var player = Player("0.1 key Left down\n0.1 key Space down\n0.5 key Left up\n");
        var input = new InputState();

        player.Advance(0.1f, input);
        Assert.True(input.IsDown(Key.Left) && input.IsDown(Key.Space));
        player.Advance(0.3f, input);
        Assert.True(input.IsDown(Key.Left));
        player.Advance(0.6f, input);
        Assert.False(input.IsDown(Key.Left));
        Assert.True(input.IsDown(Key.Space));
    }

    [Fact]
    public void Screenshots_are_due_only_in_their_frame_and_quit_stays_due()
    {
        var player = Player("0.5 screenshot a.png\n0.5 screenshot b.png\n1.0 quit\n");
        var input = new InputState();

        player.Advance(0.4f, input);
        Assert.Empty(player.ScreenshotsDue);
        player.Advance(0.5f, input);
        Assert.Equal(["a.png", "b.png"], player.ScreenshotsDue);
        Assert.False(player.QuitDue);
        player.Advance(0.9f, input);
        Assert.Empty(player.ScreenshotsDue);
        player.Advance(1.0f, input);
        Assert.True(player.QuitDue);
    }
}
