/*
 * Turns the argument array into a GameOptions record and hands it to the caller's run delegate,
 * whose result becomes the exit code. Invoke declares the options, attaches the checks that span
 * several of them, then parses. Any error ends the call with one line on the error writer and
 * BadArguments, before run is reached. Without errors the parse result invokes the action that was
 * chosen: the game's own, the library's help, or PrintVersion.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using Furrow.Game.App;

namespace Furrow.Desktop.Cli;

/// <summary>The game's command line: options, help text and checks between options.</summary>
public static class GameCommandLine
{
    /// <summary>Parses <paramref name="args"/> and runs <paramref name="run"/> with the options, or prints help or errors.</summary>
    public static int Invoke(string[] args, Func<GameOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for saved progress and settings (default: FURROW_DATA_DIR, else the XDG data folder/furrow).",
            HelpName = "DIR",
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles it while playing)." };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Save the last frame as a PNG file before quitting (needs --quit-after).",
            HelpName = "FILE",
        };
        // Nullable, so that an absent option reads as null and stays distinct from a typed 0,
        // which the validator refuses.
        var quitAfter = new Option<float?>("--quit-after")
        {
            Description = "Run this many seconds of frames, then quit.",
            HelpName = "SECONDS",
        };
        var scene = new Option<string?>("--scene")
        {
            Description = "Start in content/scenes/NAME.scene.json instead of the splash.",
            HelpName = "NAME",
        };
        var inputScript = new Option<string?>("--input-script")
        {
            Description = "Play timed input from a file (lines like '1.5 key Up down', '2.2 click @Canvas/MenuPanel/Play', '0 wait scene GamePlay', '4.0 quit').",
            HelpName = "FILE",
        };
        var content = new Option<string?>("--content")
        {
            Description = "Run the scenes, prefabs and fonts of this content folder instead of the one beside the game.",
            HelpName = "DIR",
        };
        var fixedStep = new Option<bool>("--fixed-step")
        {
            Description = "Advance exactly 1/60 s of game time per frame; script and quit times then count game time.",
        };

        var replay = new Option<string?>("--replay")
        {
            Description = "Watch a recorded run (a .replay file from the data folder's replays folder).",
            HelpName = "FILE",
        };
        var verify = new Option<bool>("--verify")
        {
            Description = "With --replay: play it without a window as fast as possible and check that it plays back the same.",
        };
        // The same option objects serve as keys in the validator and the action below. A new
        // option has to be declared, listed here and copied into GameOptions; one missing from
        // this list is not recognised on the command line.
        var root = new RootCommand("Furrow: drive tractors, plough, sow and harvest your farm.")
        {
            dataDir, fullscreen, screenshot, quitAfter, scene, inputScript, content, fixedStep, replay, verify,
        };
        // The version the build set, said the same way in every build (the default would read the entry assembly,
        // which a published single file or a test host may name differently).
        foreach (var version in root.Options.OfType<VersionOption>())
            version.Action = new PrintVersion();
        // Runs during Parse, so what it adds lands in parsed.Errors beside the library's own
        // errors.
        root.Validators.Add(result =>
        {
            // A value that did not parse has its own error already.
            if (result.GetResult(quitAfter) is { } given && (given.Errors.Any() || given.Tokens.Count == 0 || given.Tokens.Any(t => !float.TryParse(t.Value, System.Globalization.CultureInfo.InvariantCulture, out _)))) return;
            var seconds = result.GetValue(quitAfter);
            // Null means the option was not given and passes. The comparison is negated so that
            // NaN fails along with 0 and -1; IsFinite stops infinity, which is above 0.
            if (seconds is { } s && !(s > 0f && float.IsFinite(s)))
                result.AddError("--quit-after needs a number of seconds above 0.");
            if (result.GetValue(verify) && result.GetValue(replay) == null)
                result.AddError("--verify needs --replay FILE.");
            // Tests only for presence: with --quit-after 0 the error above is added, but not this
            // one.
            if (result.GetValue(screenshot) != null && seconds == null)
                result.AddError("--screenshot needs --quit-after SECONDS, to know which frame to save.");
        });
        // Only stores the delegate; it is called by parsed.Invoke at the end, and not when --help
        // or --version was asked for.
        root.SetAction(parsed => run(new GameOptions
        {
            DataDir = parsed.GetValue(dataDir),
            Fullscreen = parsed.GetValue(fullscreen),
            Screenshot = parsed.GetValue(screenshot),
            QuitAfter = parsed.GetValue(quitAfter),
            Scene = parsed.GetValue(scene),
            InputScript = parsed.GetValue(inputScript),
            Content = parsed.GetValue(content),
            FixedStep = parsed.GetValue(fixedStep),
            Replay = parsed.GetValue(replay),
            Verify = parsed.GetValue(verify),
        }));

        // A null writer leaves the configuration's default output in place; tests can pass their
        // own to capture the text.
        var config = new InvocationConfiguration();
        if (output != null) config.Output = output;
        if (error != null) config.Error = error;
        var parsed = root.Parse(args);
        // Only the first error is shown, even when several checks failed.
        if (parsed.Errors.Count > 0)
        {
            // One line, like every other refusal of the game; the whole help after it would bury the reason.
            (error ?? Console.Error).WriteLine($"furrow: {Cut(parsed.Errors[0].Message)} (furrow --help lists the options)");
            return ExitCodes.BadArguments;
        }
        return parsed.Invoke(config);
    }

    /// <summary>An error that quotes what was typed, kept to one short line however long that was.</summary>
    private static string Cut(string message)
    {
        const int shown = 300;
        // Each control character becomes one space, so a line break inside a quoted argument
        // cannot split the message. Trimming comes before the length is measured.
        var line = new string(message.Select(c => char.IsControl(c) ? ' ' : c).ToArray()).Trim();
        // A message of 350 characters keeps its first 300 and gains the ellipsis, 301 in all; one
        // of exactly 300 is left whole.
        return line.Length <= shown ? line : line[..shown] + "…";
    }

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the configuration's output, not straight to the console, so a writer
            // passed to Invoke receives the version too.
            parseResult.InvocationConfiguration.Output.WriteLine($"furrow {GameVersion.Current}");
            return 0;
        }
    }
}
