/*
 * Follows a crash report from the text scrubber, through CrashReporter in this process, to a real
 * game made to crash by its input script. PathScrubber is tried on single strings first; the
 * second test then checks that its effect reaches the written report, along with the log tail. The
 * last test needs a display and runs the game three times on one data folder, in a fixed order:
 * the crash, the start that mentions the report, and the start that keeps quiet.
 */
using Furrow.Desktop.Cli;
using Furrow.Desktop.Crash;
using Furrow.Desktop.Logging;

namespace Furrow.Desktop.Tests;

/// <summary>What a crash leaves behind: a report in the data folder that says where the player was and what failed, and nothing of theirs.</summary>
public class CrashReportTests
{
    /// <summary>
    /// A path outside known folders is cut up to the next space, so "my script.txt" leaves its
    /// second word behind. A source path in a stack trace keeps its file name and line number,
    /// which a maintainer needs, while other paths lose their file name too. The last row guards
    /// against taking fractions and "and/or" for paths.
    /// </summary>
    [Theory]
    [InlineData("/home/alice/.local/share/furrow/crash-1.txt", "<data folder>/crash-1.txt")]
    [InlineData("cannot read /home/alice/Downloads/my script.txt", "cannot read <path> script.txt")]
    [InlineData("settings in '/home/alice/saves/x.db' are damaged", "settings in '<path>' are damaged")]
    [InlineData(@"C:\Users\alice\Desktop\run.txt: not found", "<path>: not found")]
    [InlineData(@"share \\nas\alice\furrow", "share <path>")]
    [InlineData("/games/furrow/content/scenes/MainMenu.scene.json:12 bad", "<game folder>/content/scenes/MainMenu.scene.json:12 bad")]
    [InlineData("at Furrow.Desktop.Window.GameWindow.Loop() in /src/alice/Furrow.Desktop/Window/GameWindow.cs:line 140", "at Furrow.Desktop.Window.GameWindow.Loop() in <path>/GameWindow.cs:line 140")]
    [InlineData("one frame is 1/60 s and/or less; 3 / 4 hits", "one frame is 1/60 s and/or less; 3 / 4 hits")]
    public void The_players_paths_leave_no_trace_but_the_data_and_game_folders_are_named(string text, string scrubbed)
    {
        // The game folder is given with a trailing slash and the data folder without; the expected
        // texts have exactly one slash after the placeholder either way.
        var scrubber = new PathScrubber("/home/alice/.local/share/furrow", "/games/furrow/");

        Assert.Equal(scrubbed, scrubber.Scrub(text));
    }

    [Fact]
    public void A_report_holds_the_fault_and_the_log_tail_without_the_players_paths_and_is_told_once()
    {
        var data = FurrowProcess.TempFolder();
        var console = new StringWriter();
        using var log = GameLog.Open(data, console);
        for (var i = 0; i < 250; i++) log.Info($"line {i}");
        log.Info("opened /home/alice/Documents/taxes.ods");
        var reporter = new CrashReporter(data, log) { Renderer = "llvmpipe (LLVM 15.0.6, 256 bits)" };

        Exception fault;
        // Thrown and caught rather than just constructed, because an exception gets its stack
        // trace only when thrown. The check for this method's name in the report depends on it.
        try
        {
            throw new IOException("could not read /home/alice/Documents/taxes.ods");
        }
        catch (IOException e)
        {
            fault = e;
        }
        var path = reporter.Report(fault, "frame loop");
        // A second fault gets the first report's path back, and its message must not appear in
        // that file.
        var again = reporter.Report(new InvalidOperationException("a second fault while going down"), "frame loop");

        Assert.NotNull(path);
        Assert.Equal(path, again);
        Assert.Equal(data, Path.GetDirectoryName(path));
        var report = File.ReadAllText(path);
        Assert.Contains($"version: {Furrow.Game.App.GameVersion.Current}", report);
        Assert.Contains("renderer: llvmpipe", report);
        Assert.Contains("System.IO.IOException: could not read <path>", report);
        Assert.Contains(nameof(A_report_holds_the_fault_and_the_log_tail_without_the_players_paths_and_is_told_once), report);
        Assert.Contains($"last {GameLog.TailLines} log lines:", report);
        Assert.Contains("line 249", report);
        Assert.DoesNotContain("line 50\n", report);
        Assert.DoesNotContain("alice", report);
        Assert.DoesNotContain(data, report);
        Assert.DoesNotContain("a second fault", report);
        // The 251 info entries must stay off the console, leaving the notice of the report as its
        // single line.
        Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, console.ToString());

        var nextStart = new StringWriter();
        // Two separate reporters share the folder, so the fact that the player has been told
        // cannot be kept in either object.
        new CrashReporter(data, GameLog.ConsoleOnly(nextStart)).TellAboutWaitingReport();
        new CrashReporter(data, GameLog.ConsoleOnly(nextStart)).TellAboutWaitingReport();
        Assert.Single(nextStart.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, nextStart.ToString());
    }

    [Fact]
    public void A_forced_crash_in_the_window_leaves_a_report_a_panel_and_a_word_at_the_next_start()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "crash.txt");
        var panel = Path.Combine(dir, "panel.png");
        File.WriteAllLines(script,
        [
            .. MenuWalk.PastTheWelcomeCard,
            "0.3 crash",
        ]);

        // The command line refuses --screenshot without --quit-after, which also ends the run
        // should the scripted crash not happen.
        var crashed = FurrowProcess.Run(["--fixed-step", "--input-script", script, "--data-dir", data, "--quit-after", "60", "--screenshot", panel]);

        Assert.True(crashed.ExitCode == ExitCodes.Crashed, $"furrow exited {crashed.ExitCode}: {crashed.Errors}");
        var report = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
        var lines = crashed.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("error")).ToList();
        Assert.Contains(report, Assert.Single(lines));
        var text = File.ReadAllText(report);
        Assert.Contains("scene: MainMenu", text);
        Assert.Contains("renderer: ", text);
        Assert.Contains("a crash asked for by the input script", text);
        Assert.Contains("GameWindow.Loop", text);
        // This folder is the parent of both the data folder and the script, so one check covers
        // the paths of both.
        Assert.DoesNotContain(dir, text);
        // The panel stands in for the game's picture: a plain card, not the menu.
        var image = PngImage.Read(panel);
        Assert.True(image.DistinctColours() < 40, $"the panel has {image.DistinctColours()} colours, like a drawn scene");
        Assert.Contains("crash-", File.ReadAllText(Path.Combine(data, "furrow.log")));

        // Both starts use the crashed run's data folder, and their order matters: the first uses
        // up the notice, so the second must not repeat it.
        var next = FurrowProcess.Run(["--fixed-step", "--quit-after", "0.3", "--data-dir", data]);
        var after = FurrowProcess.Run(["--fixed-step", "--quit-after", "0.3", "--data-dir", data]);

        Assert.Equal(0, next.ExitCode);
        Assert.Contains($"its report is waiting in {report}", next.Errors);
        Assert.DoesNotContain("waiting", after.Errors);
    }
}
