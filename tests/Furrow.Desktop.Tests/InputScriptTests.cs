/*
 * Checks the input script in two stages: InputScript turns text into an ordered list of
 * ScriptEvent, and ScriptPlayer plays that list into a World. The player tests call Advance with
 * rising times, one call standing for one frame, and look at the world's input and at what the
 * player reports as due. Bad text throws InputScriptException while parsing, whereas a target
 * missing or a wait unmet during play sets Failure on the player. Both messages name the script
 * and the line, which is why each event carries its line number.
 */
using System.Numerics;
using System.Text;
using Furrow.Desktop.Input;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Covers parsing and loading only; no world is built here. Most tests parse literal text under a
/// made-up file name, which comes back in the error messages.
/// </summary>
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
            3.6 pad LeftX -0.25
            3.6 pad righttrigger 1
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
            new ScriptEvent(3.6f, ScriptAction.Pad, Line: 11, Axis: PadAxis.LeftX, Value: -0.25f),
            new ScriptEvent(3.6f, ScriptAction.Pad, Line: 12, Axis: PadAxis.RightTrigger, Value: 1f),
            new ScriptEvent(4.0f, ScriptAction.Quit, Line: 3),
        ], events);
    }

    [Fact]
    public void A_wait_comes_after_every_line_above_it_and_the_lines_below_keep_their_own_order()
    {
        var events = InputScript.Parse("""
            2.0 click @Canvas/Menu/Play
            0.5 key Up down
            1.0 wait scene GamePlay
            0.2 screenshot a.png
            0 wait panel @Canvas/Pause Panel
            0.1 quit
            0 key Up up
            0.3 mouse @Hud/Main Camera down
            """, "play.txt");

        Assert.Equal(
        [
            new ScriptEvent(0.5f, ScriptAction.Key, Key.Up, true, Line: 2),
            new ScriptEvent(2.0f, ScriptAction.ClickObject, Path: "Canvas/Menu/Play", Line: 1),
            new ScriptEvent(1.0f, ScriptAction.WaitScene, Path: "GamePlay", Line: 3),
            new ScriptEvent(0.2f, ScriptAction.Screenshot, Path: "a.png", Line: 4),
            new ScriptEvent(0f, ScriptAction.WaitPanel, Path: "Canvas/Pause Panel", Line: 5),
            new ScriptEvent(0f, ScriptAction.Key, Key.Up, false, Line: 7),
            new ScriptEvent(0.1f, ScriptAction.Quit, Line: 6),
            new ScriptEvent(0.3f, ScriptAction.MouseObject, Down: true, Path: "Hud/Main Camera", Line: 8),
        ], events);
    }

    [Theory]
    [InlineData("soon key Up down", "must start with a time")]
    [InlineData("-1 quit", "must start with a time")]
    [InlineData("1.0", "needs an event")]
    [InlineData("1.0 key Banana down", "unknown key 'Banana'")]
    [InlineData("1.0 key Up sideways", "expected 'down' or 'up'")]
    [InlineData("1.0 key Up", "TIME key NAME down|up")]
    [InlineData("1.0 click 10", "TIME click @Path/To/Button, or TIME click X Y")]
    [InlineData("1.0 click ten 20", "expected a number")]
    [InlineData("1.0 click @", "names every object")]
    [InlineData("1.0 click @Canvas//Play", "names every object")]
    [InlineData("1.0 click @~/Play", "names every object")]
    [InlineData("1.0 mouse 1 2", "TIME mouse X Y down|up")]
    [InlineData("1.0 mouse @Hud/Brake", "expected 'down' or 'up'")]
    [InlineData("1.0 mouse @ down", "names every object")]
    [InlineData("1.0 screenshot", "TIME screenshot FILE.png")]
    [InlineData("1.0 quit now", "TIME quit")]
    [InlineData("1.0 resize 960", "TIME resize WIDTH HEIGHT")]
    [InlineData("1.0 resize 0 540", "at least 1 x 1")]
    [InlineData("1.0 resize 100000 100000", "at most 16384 x 16384")]
    [InlineData("1.0 resize 960.5 540", "whole pixels")]
    [InlineData("1.0 wait", "TIME wait scene NAME")]
    [InlineData("1.0 wait scene A B", "TIME wait scene NAME")]
    [InlineData("1.0 wait panel /Canvas", "names every object")]
    [InlineData("1.0 wait sound beep", "unknown wait 'sound'")]
    [InlineData("1.0 jump", "unknown event 'jump'")]
    [InlineData("1.0 pad LeftX", "TIME pad AXIS VALUE")]
    [InlineData("1.0 pad Wheel 0.5", "unknown pad axis 'Wheel'")]
    [InlineData("1.0 pad LeftY 1.5", "LeftY goes from -1 to 1")]
    [InlineData("1.0 pad LeftTrigger -0.2", "LeftTrigger goes from 0 to 1")]
    [InlineData("1.0 pad RightX NaN", "expected a number")]
    public void A_bad_line_is_named_by_file_and_line(string line, string why)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse($"0.5 quit\n{line}\n", "play.txt"));
        Assert.StartsWith("input script play.txt line 2: ", e.Message);
        Assert.Contains(why, e.Message);
    }

    /// <summary>
    /// Bytes, not strings, because one case is not valid UTF-8 and could not be written as text.
    /// The expected parts are verbatim strings: their backslashes are the visible characters that
    /// the message must contain. The last case expects a long word to be cut with an ellipsis.
    /// </summary>
    public static TheoryData<byte[], string> Garbage => new()
    {
        { "1.0 key \u001b[2J down\n"u8.ToArray(), @"\x1B[2J" },
        { "\u0007\u0000\u0008 quit\n"u8.ToArray(), @"\x07\x00\x08" },
        { [0x31, 0x20, 0xFF, 0xFE, 0x9B, 0x0A], @"\uFFFD" },
        { "1 jump \u0085\u202E\n"u8.ToArray(), @"\x85\u202E" },
        { Encoding.ASCII.GetBytes("1 " + new string('x', 5000)), "xxx…" },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void A_garbage_script_is_shown_escaped_on_one_short_line(byte[] bytes, string escaped)
    {
        // Goes through a real file and Load, so that decoding the bytes is tested along with
        // parsing.
        var file = Path.Combine(FurrowProcess.TempFolder(), "garbage.txt");
        File.WriteAllBytes(file, bytes);

        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(file));

        Assert.Contains(escaped, e.Message);
        // U+FFFD and U+202E are named separately because char.IsControl is false for both, though
        // they too must appear only in escaped form.
        Assert.DoesNotContain(e.Message, c => char.IsControl(c) || c is '\uFFFD' or '\u202E');
        Assert.True(e.Message.Length < 300, $"{e.Message.Length} characters: {e.Message}");
    }

    [Fact]
    public void A_missing_file_is_reported_as_a_script_problem()
    {
        // Load must turn the file system's own exception into an InputScriptException, so callers
        // have one type to catch.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load("/no/such/folder/play.txt"));
        Assert.Contains("/no/such/folder/play.txt", e.Message);
    }
}

/// <summary>
/// Plays scripts against a World without a window or a real clock. The times passed to Advance are
/// chosen by hand, so each test decides which events fall into the same frame.
/// </summary>
public class ScriptPlayerTests
{
    private static ScriptPlayer Player(string script) => new(InputScript.Parse(script, "test"), "test");

    [Fact]
    public void A_press_and_release_due_in_one_frame_are_seen_in_two_frames()
    {
        // Both events are due by 0.2, but the release is held back until the next Advance. If both
        // were applied in one frame, the game would see no press at all.
        var player = Player("0.1 key Up down\n0.12 key Up up\n");
        var world = new World();
        var input = world.Input;

        player.Advance(0.2f, world);
        Assert.True(input.IsDown(Key.Up));
        player.Advance(0.21f, world);
        Assert.False(input.IsDown(Key.Up));
    }

    [Fact]
    public void A_click_presses_at_its_place_and_releases_in_the_next_frame()
    {
        // One click line takes two frames: the press at 1.0 and the release at the next Advance,
        // here 1.02. Finished stays false in between, since the release is still owed.
        var player = Player("1.0 click 640 360\n");
        var world = new World();
        var input = world.Input;

        player.Advance(0.5f, world);
        Assert.False(input.MouseDown);
        player.Advance(1.0f, world);
        Assert.Equal((new Vector2(640, 360), true), (input.MousePosition, input.MouseDown));
        Assert.False(player.Finished);
        player.Advance(1.02f, world);
        Assert.Equal((new Vector2(640, 360), false), (input.MousePosition, input.MouseDown));
        Assert.True(player.Finished);
    }

    [Fact]
    public void Keys_hold_between_events_and_other_keys_change_in_the_same_frame()
    {
        // Only a second change to the same key has to wait a frame; Left and Space both go down in
        // the frame at 0.1. A key stays down until its own "up" line, so Space is still held at
        // the end.
        var player = Player("0.1 key Left down\n0.1 key Space down\n0.5 key Left up\n");
        var world = new World();
        var input = world.Input;

        player.Advance(0.1f, world);
        Assert.True(input.IsDown(Key.Left) && input.IsDown(Key.Space));
        player.Advance(0.3f, world);
        Assert.True(input.IsDown(Key.Left));
        player.Advance(0.6f, world);
        Assert.False(input.IsDown(Key.Left));
        Assert.True(input.IsDown(Key.Space));
    }

    [Fact]
    public void A_pad_line_connects_the_pad_and_holds_its_stick_or_trigger_until_the_next()
    {
        // The pad counts as connected from the first pad line on, not from the start. Each axis
        // keeps its own value: when LeftX returns to 0 at 1.0, RightTrigger stays at 0.75.
        var player = Player("0.5 pad LeftX -0.4\n0.5 pad RightTrigger 0.75\n1.0 pad LeftX 0\n");
        var world = new World();
        var input = world.Input;

        player.Advance(0.2f, world);
        Assert.False(input.GamepadConnected);
        player.Advance(0.5f, world);
        Assert.True(input.GamepadConnected);
        Assert.Equal((-0.4f, 0.75f), (input.Axis(PadAxis.LeftX), input.Axis(PadAxis.RightTrigger)));
        player.Advance(0.8f, world);
        Assert.Equal((-0.4f, 0.75f), (input.Axis(PadAxis.LeftX), input.Axis(PadAxis.RightTrigger)));
        player.Advance(1.0f, world);
        Assert.Equal((0f, 0.75f), (input.Axis(PadAxis.LeftX), input.Axis(PadAxis.RightTrigger)));
    }

    [Fact]
    public void Screenshots_are_due_only_in_their_frame_and_quit_stays_due()
    {
        // ScreenshotsDue holds what came due in the latest Advance, in script order. It is empty
        // again at 0.9, so the caller has to take the list after each frame.
        var player = Player("0.5 screenshot a.png\n0.5 screenshot b.png\n1.0 quit\n");
        var world = new World();
        var input = world.Input;

        player.Advance(0.4f, world);
        Assert.Empty(player.ScreenshotsDue);
        player.Advance(0.5f, world);
        Assert.Equal(["a.png", "b.png"], player.ScreenshotsDue);
        Assert.False(player.QuitDue);
        player.Advance(0.9f, world);
        Assert.Empty(player.ScreenshotsDue);
        player.Advance(1.0f, world);
        Assert.True(player.QuitDue);
    }

    /// <summary>A world showing a menu scene: a canvas with a pause button and a hidden panel, at 1920 x 1080.</summary>
    private static World SceneWorld()
    {
        var world = new World { RethrowErrors = true };
        world.Display.Width = 1920;
        world.Display.Height = 1080;
        // "Level" is a second name for the GamePlay scene, which a wait can use as well.
        world.Scenes.SetBuildList([new SceneInfo("Menu", 0, "", []), new SceneInfo("GamePlay", 1, "", ["Level"])]);
        // The preparer ignores which scene is asked for and builds the same objects each time, so
        // Canvas/Panel exists, hidden, after a change to GamePlay too.
        world.Scenes.Preparer = _ => w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var pause = w.CreateObject("Pause Button", canvas);
            var rect = pause.AddComponent<UiRect>();
            rect.SetAnchor("top-left");
            rect.Offset = new Vector2(20, 20);
            rect.Size = new Vector2(60, 40);
            w.CreateObject("Panel", canvas).SetActive(false);
        };
        world.Scenes.Load("Menu");
        // A load is followed by a step before the scene is used, here and in the test that changes
        // scenes.
        world.Step(1f / 60f);
        return world;
    }

    [Fact]
    public void A_click_on_an_object_presses_the_middle_of_its_box_in_window_pixels()
    {
        var world = SceneWorld();
        var player = Player("0.1 click @Canvas/Pause Button\n");

        player.Advance(0.1f, world);

        // The canvas is scaled by 1.5 to fill 1920 x 1080: the box (20, 20, 60, 40) has its middle at (50, 40).
        Assert.Equal((new Vector2(75, 60), true), (world.Input.MousePosition, world.Input.MouseDown));
        Assert.Null(player.Failure);
    }

    [Fact]
    public void Times_after_a_wait_count_from_the_frame_in_which_it_was_met()
    {
        var world = SceneWorld();
        // At 2.0 the scene is still Menu. The first wait is met at 3.0, where "Level" matches
        // GamePlay, and the second at 4.0, once the panel shows. The key's 1.0 counts from there,
        // so it is due at 5.0 and not yet at 4.9.
        var player = Player("0.5 wait scene Level\n0 wait panel Canvas/Panel\n1.0 key Up down\n");

        player.Advance(2.0f, world);
        world.Scenes.Load("GamePlay");
        world.Step(1f / 60f);
        player.Advance(3.0f, world);
        // Looked up after the scene change, because the new scene has a panel object of its own.
        world.Find("Canvas/Panel")!.SetActive(true);
        player.Advance(4.0f, world);
        player.Advance(4.9f, world);
        Assert.False(world.Input.IsDown(Key.Up));

        player.Advance(5.0f, world);
        Assert.True(world.Input.IsDown(Key.Up));
        Assert.Null(player.Failure);
    }

    [Theory]
    [InlineData("0 wait scene GamePlay", "waited 120 s for scene 'GamePlay'; the scene is 'Menu'")]
    [InlineData("0 wait panel Canvas/Panel", "waited 120 s for panel 'Canvas/Panel' to show; the scene is 'Menu'")]
    [InlineData("1 click @Canvas/Nothing", "no object at 'Canvas/Nothing' to point at in scene 'Menu'")]
    [InlineData("1 mouse @Canvas/Panel down", "'Canvas/Panel' is not shown, so it cannot be pointed at")]
    public void A_wait_never_met_or_a_click_on_nothing_ends_the_run_with_its_line(string line, string why)
    {
        var world = SceneWorld();
        // The key line in front makes the tested line number 2, and the quit far behind it must
        // not come due once the run has failed.
        var player = Player($"0 key Up down\n{line}\n1000 quit\n");

        // Half-second frames up to 200 s go past the 120 s limit of a wait, while the two pointing
        // cases fail at 1 s. The loop stops at the first failure.
        for (var t = 0f; t < 200f && player.Failure == null; t += 0.5f) player.Advance(t, world);

        Assert.Equal($"input script test line 2: {why}", player.Failure);
        Assert.False(player.QuitDue);
    }

    [Fact]
    public void Never_fails_the_run_once_its_object_shows_and_report_writes_what_an_object_shows()
    {
        var world = SceneWorld();
        // "never" stays in force from its time on, while each "report" is written once, in the
        // frame where it is due. A report tells three cases apart: an object that is hidden, one
        // that shows a text, and one that does not exist, which is not a failure.
        var player = Player("0 never @Canvas/Panel\n0.5 report @Canvas/Panel\n0.5 report @Canvas/Pause Button\n0.6 report @Canvas/Nothing\n");
        world.Find("Canvas/Pause Button")!.AddComponent<UiText>().Text = "II";

        player.Advance(0.5f, world);
        Assert.Equal(["report @Canvas/Panel: hidden", "report @Canvas/Pause Button: II"], player.ReportsDue);
        player.Advance(0.6f, world);
        Assert.Equal(["report @Canvas/Nothing: missing"], player.ReportsDue);
        Assert.Null(player.Failure);

        world.Find("Canvas/Panel")!.SetActive(true);
        player.Advance(0.7f, world);
        Assert.Equal("input script test line 1: 'Canvas/Panel' is shown in scene 'Menu'", player.Failure);
    }

    [Theory]
    [InlineData("0 never Canvas/Panel", "expected: TIME never @Path/To/Object")]
    [InlineData("0 report", "expected: TIME report @Path/To/Object")]
    public void Never_and_report_need_an_object(string line, string why)
    {
        // Both lines are refused while parsing. The first lacks the @ before its path, which "wait
        // panel" does not ask for.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(line, "s.txt"));
        Assert.Contains(why, e.Message);
    }
}
