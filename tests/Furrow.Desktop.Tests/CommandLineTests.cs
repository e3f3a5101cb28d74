/*
 * Checks how a command line becomes GameOptions, an exit code and text, and how the environment
 * decides whether a display or sound device is worth trying. Nothing here starts the game: Parse
 * hands GameCommandLine a callback in its place, and the probes get lookups backed by small
 * dictionaries and arrays. The real environment therefore has no say in the results, apart from
 * the operating system, which the probe tests ask about.
 */
using Furrow.Desktop.Audio;
using Furrow.Desktop.Cli;

namespace Furrow.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Runs the command line with a callback that keeps the options and returns 42. A code of 42
    /// with options set thus proves that the game would have started and that its own exit code is
    /// passed on; null options prove that the callback was never reached.
    /// </summary>
    private static (int Code, GameOptions? Options, string Output, string Errors) Parse(params string[] args)
    {
        GameOptions? seen = null;
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = GameCommandLine.Invoke(args, o => { seen = o; return 42; }, output, errors);
        return (code, seen, output.ToString(), errors.ToString());
    }

    [Fact]
    public void Every_option_reaches_the_game()
    {
        var (code, options, _, _) = Parse("--data-dir", "/tmp/saves", "--fullscreen", "--screenshot", "a.png", "--quit-after", "2.5",
            "--scene", "ParkingMode", "--input-script", "play.txt", "--content", "/tmp/content", "--fixed-step");

        Assert.Equal(42, code);
        // Compares by value against a fresh object, so an option that is parsed but not carried
        // over, or one that lands in the wrong property, fails here.
        Assert.Equal(new GameOptions
        {
            DataDir = "/tmp/saves", Fullscreen = true, Screenshot = "a.png", QuitAfter = 2.5f, Scene = "ParkingMode",
            InputScript = "play.txt", Content = "/tmp/content", FixedStep = true,
        }, options);
    }

    [Fact]
    public void Version_says_the_build_version_without_starting_the_game()
    {
        var (code, options, output, _) = Parse("--version");

        Assert.Equal(0, code);
        Assert.Null(options);
        Assert.Equal($"furrow {Furrow.Game.App.GameVersion.Current}", output.Trim());
        // The pattern has no end anchor, so a suffix after the three numbers is allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", Furrow.Game.App.GameVersion.Current);
    }

    [Fact]
    public void No_options_start_the_game_as_a_player_would()
    {
        var (code, options, _, _) = Parse();
        Assert.Equal(42, code);
        Assert.Equal(new GameOptions(), options);
    }

    [Fact]
    public void Help_lists_the_options_without_starting_the_game()
    {
        var (code, options, output, _) = Parse("--help");
        Assert.Equal(0, code);
        Assert.Null(options);
        foreach (var option in new[] { "--data-dir", "--fullscreen", "--screenshot", "--quit-after", "--scene", "--input-script", "--content", "--fixed-step" })
            Assert.Contains(option, output);
    }

    /// <summary>
    /// Each row pairs the arguments with a piece of text the message must hold: the rule that was
    /// broken, the bad value, or the name of the option at fault.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --quit-after")]
    [InlineData(new[] { "--quit-after", "0" }, "above 0")]
    [InlineData(new[] { "--quit-after", "soon" }, "soon")]
    [InlineData(new[] { "--no-such-option" }, "--no-such-option")]
    [InlineData(new[] { "--quit-after" }, "--quit-after")]
    [InlineData(new[] { "--content" }, "--content")]
    public void Bad_command_lines_are_refused_with_a_reason(string[] args, string reason)
    {
        var (code, options, output, errors) = Parse(args);
        Assert.Equal(ExitCodes.BadArguments, code);
        // Assert.Single also returns the line it found, so this demands exactly one non-empty line
        // and then looks for the reason in it.
        Assert.Null(options);
        // One line, without the help after it.
        Assert.Contains(reason, Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("", output);
    }

    [Fact]
    public void A_bad_value_a_megabyte_long_is_refused_in_one_short_line()
    {
        // 1 << 20 is 1,048,576 characters. Echoing the value whole, as a message may do with a
        // short one like "soon", would break the 400-character limit.
        var (code, _, _, errors) = Parse("--quit-after", new string('x', 1 << 20));
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.True(errors.Trim().Length < 400, $"{errors.Length} characters");
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":99", null, true)]
    // The window library speaks X11 only: a Wayland desktop gives it DISPLAY through XWayland.
    [InlineData(null, "wayland-0", false)]
    [InlineData(":0", "wayland-0", true)]
    public void A_display_is_found_from_the_environment(string? display, string? wayland, bool expected)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var found = DisplayCheck.HasDisplay(name => environment.GetValueOrDefault(name));
        // The rows describe Linux only; on other systems a display is expected whatever the
        // variables say.
        Assert.Equal(OperatingSystem.IsLinux() ? expected : true, found);
    }

    [Theory]
    [InlineData(null, new string[0], new string[0], false)]
    [InlineData("unix:/run/pulse", new string[0], new string[0], true)]
    [InlineData(null, new[] { "/run/user/1/pulse/native" }, new string[0], true)]
    [InlineData(null, new[] { "/run/user/1/pipewire-0" }, new string[0], true)]
    [InlineData(null, new string[0], new[] { "/dev/snd/controlC0", "/dev/snd/pcmC0D0c" }, false)]
    [InlineData(null, new string[0], new[] { "/dev/snd/controlC0", "/dev/snd/pcmC0D0p" }, true)]
    public void A_sound_device_is_only_tried_where_one_may_exist(string? pulseServer, string[] files, string[] devices, bool expected)
    {
        var environment = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulseServer, ["XDG_RUNTIME_DIR"] = "/run/user/1" };
        // The file check answers from the row's list, and the device listing ignores the folder it
        // is asked for. The runtime folder is fixed at /run/user/1, so the socket rows must lie
        // under it. In the last two rows only the final letter differs: ALSA ends capture devices
        // in c and playback devices in p, and a capture device alone is not enough.
        var found = SoundDeviceProbe.MayHaveDevice(name => environment.GetValueOrDefault(name), files.Contains, _ => devices);
        Assert.Equal(OperatingSystem.IsLinux() ? expected : true, found);
    }
}
