/*
 * Starts the game as a separate process and judges it from outside, by its exit code, its output
 * and the screenshots it leaves. Most tests follow one path: write an input script or arguments,
 * run to the end, check the exit code, then read the picture with PngImage. The last three cover
 * starts that must fail, and compare the exit code and the error text instead. Tests that need a
 * window call RequireDisplay first.
 */
using Furrow.Desktop.Cli;

namespace Furrow.Desktop.Tests;

/// <summary>The real game in a real window (under Xvfb on servers): it opens, draws, and leaves pictures with content.</summary>
public class WindowSmokeTests
{
    [Theory]
    [InlineData("splash", "0.5")]
    [InlineData("menu", "2.5")]
    public void Screenshot_after_some_seconds_shows_a_drawn_scene(string name, string seconds)
    {
        FurrowProcess.RequireDisplay();
        var file = Path.Combine(FurrowProcess.TempFolder(), $"{name}.png");

        var result = FurrowProcess.Run(["--fixed-step", "--quit-after", seconds, "--screenshot", file, "--data-dir", FurrowProcess.TempFolder()]);

        // The exit code is checked before the picture so that a failed start shows the game's own
        // errors and not just a missing file.
        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        Assert.True(File.Exists(file), $"no screenshot at {file}; errors: {result.Errors}");
        var image = PngImage.Read(file);
        // Nothing here asks for a size, so this also fixes the size the window opens at.
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // A lit scene with sky, ground and text has many shades; a blank or failed frame has one or two.
        Assert.True(image.DistinctColours() >= 40, $"{name}: only {image.DistinctColours()} colours");
        // Colours alone could be many but nearly alike; the spread also asks for light and dark
        // parts.
        Assert.True(image.BrightnessSpread() > 12, $"{name}: brightness spread {image.BrightnessSpread():F1} is nearly flat");
    }

    [Fact]
    public void Input_script_takes_screenshots_on_time_and_quits_by_itself()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        var script = Path.Combine(dir, "play.txt");
        // Each line is a time in seconds and an action; the line starting with # is a note. The
        // screenshot paths are absolute, so the pictures land in the test's folder wherever the
        // game runs.
        File.WriteAllLines(script,
        [
            "# splash, then the menu once the splash has moved on, its welcome panel closed",
            "0.3 key Down down",
            "0.35 key Down up",
            $"0.5 screenshot {Path.Combine(dir, "early.png")}",
            .. MenuWalk.PastTheWelcomeCard,
            $"0.5 screenshot {Path.Combine(dir, "late.png")}",
            "0.6 quit",
        ]);

        // No --quit-after: only the script's quit ends the run.
        var result = FurrowProcess.Run(["--fixed-step", "--input-script", script, "--data-dir", dir]);

        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        // Reading throws if the file is missing, so this also checks that each screenshot was
        // taken. One that came out in another size could not be compared pixel by pixel below.
        var early = PngImage.Read(Path.Combine(dir, "early.png"));
        var late = PngImage.Read(Path.Combine(dir, "late.png"));
        // The splash and the menu are different screens.
        Assert.True(early.DifferenceFrom(late) > 0.1, $"the two screenshots are {early.DifferenceFrom(late):P0} different");
    }

    [Fact]
    public void A_resized_window_draws_at_its_new_size()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        var script = Path.Combine(dir, "resize.txt");
        var shot = Path.Combine(dir, "small.png");
        // The screenshot comes 0.4 s after the resize, so the window has frames in which to take
        // its new size.
        File.WriteAllLines(script, ["0.2 resize 960 540", $"0.6 screenshot {shot}", "0.7 quit"]);

        var result = FurrowProcess.Run(["--fixed-step", "--input-script", script, "--data-dir", dir]);

        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        var image = PngImage.Read(shot);
        // The picture's own size is the proof that drawing followed the window; a run that kept
        // the old size would leave 1280 x 720.
        Assert.Equal((960, 540), (image.Width, image.Height));
        Assert.True(image.DistinctColours() >= 40, $"only {image.DistinctColours()} colours after the resize");
    }

    [Fact]
    public void A_resize_beyond_the_screen_is_kept_within_it()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        var script = Path.Combine(dir, "resize.txt");
        var shot = Path.Combine(dir, "big.png");
        File.WriteAllLines(script, ["0.2 resize 16000 16000", $"0.6 screenshot {shot}", "0.7 quit"]);

        var result = FurrowProcess.Run(["--fixed-step", "--input-script", script, "--data-dir", dir]);

        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        var image = PngImage.Read(shot);
        // No screen of a test machine is 16000 pixels wide: the window grew to the screen and no further.
        Assert.True(image.Width is >= 1280 and < 16000 && image.Height is >= 720 and < 16000, $"the window is {image.Width} x {image.Height}");
        // The size could be right with nothing drawn, so the content is checked as well.
        Assert.True(image.DistinctColours() >= 40, $"only {image.DistinctColours()} colours after the resize");
    }

    /// <summary>
    /// This test does not call RequireDisplay, since a missing display is the very case it checks.
    /// Both variables are set to null because either one could lead the game to a display.
    /// </summary>
    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_2()
    {
        var result = FurrowProcess.Run(["--quit-after", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(ExitCodes.NoDisplay, result.ExitCode);
        // The whole error text must equal the message, so a second line, such as a stack trace or
        // a library's own complaint, fails the test.
        Assert.Equal(DisplayCheck.NoDisplayMessage, result.Errors.Trim());
        Assert.Equal("", result.Output);
    }

    [Fact]
    public void A_broken_scene_file_stops_the_game_with_its_one_line_and_exit_3()
    {
        FurrowProcess.RequireDisplay();
        // The loader checks every scene at start-up, so a broken file among the others is found before any window.
        var dir = FurrowProcess.TempFolder();
        // The broken file goes into a copy, so the real content folder and the tests that read it
        // are untouched.
        var content = FurrowProcess.CopyOfContent(dir);
        File.WriteAllText(Path.Combine(content, "scenes", "BrokenForWindowTest.scene.json"),
            "{\n  \"scene\": \"BrokenForWindowTest\",\n  \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"NoSuchComponent\" } ] } ]\n}\n");

        // The arguments do not name the broken scene: it has to be found although nobody asked to
        // play it.
        var result = FurrowProcess.Run(["--content", content, "--quit-after", "1", "--data-dir", dir]);

        Assert.Equal(ExitCodes.BrokenScene, result.ExitCode);
        // Empty entries are dropped so that the newline at the end does not count as a second
        // line.
        var lines = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        // The 3 is the line of the text written above on which the unknown component stands, so
        // the message must point to the place and not only to the file.
        Assert.Contains("BrokenForWindowTest.scene.json:3", lines[0]);
        Assert.Contains("NoSuchComponent", lines[0]);
    }

    [Fact]
    public void A_content_folder_without_scenes_is_refused_by_name()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();

        var result = FurrowProcess.Run(["--content", dir, "--quit-after", "1", "--data-dir", dir]);

        Assert.Equal(ExitCodes.BadArguments, result.ExitCode);
        // The message repeats the folder as it was given, so the user can see which path was
        // refused.
        Assert.Equal($"furrow: --content {dir}: no scenes folder in it", result.Errors.Trim());
    }
}
