/*
 * Runs GameLog against a fresh temporary folder per test and reads back what it left on disk, on
 * the console writer and in its in-memory tail. Each log is opened with GameLog.Open and, where
 * the file is read, disposed first, so that the file is complete and closed. Together the tests
 * fix the file names, the order in which old runs are shifted, the size cap and the fallback when
 * no file can be made.
 */
using Furrow.Desktop.Logging;

namespace Furrow.Desktop.Tests;

/// <summary>The log file a player can find and send: what goes where, how many runs are kept, how big one gets.</summary>
public class GameLogTests
{
    [Fact]
    public void Info_goes_to_the_file_only_and_warn_to_the_console_too()
    {
        var folder = FurrowProcess.TempFolder();
        var console = new StringWriter();
        using (var log = GameLog.Open(folder, console))
        {
            log.Info("scene MainMenu loaded");
            log.Warn("the sound device could not be opened");
        }

        // Comparing the whole console text, not a part, is what proves that the Info line stayed
        // out of it.
        Assert.Equal("furrow: the sound device could not be opened" + Environment.NewLine, console.ToString());
        var file = File.ReadAllText(Path.Combine(folder, GameLog.FileName));
        Assert.Contains("scene MainMenu loaded", file);
        Assert.Contains("the sound device could not be opened", file);
    }

    [Fact]
    public void Each_start_keeps_the_last_five_runs()
    {
        var folder = FurrowProcess.TempFolder();
        for (var run = 1; run <= 7; run++)
        {
            // Disposed at the end of each pass, so the seven runs follow one another. Run 7 ends
            // in furrow.log, run 6 in furrow.1.log and run 3 in furrow.4.log; runs 1 and 2 are
            // dropped.
            using var log = GameLog.Open(folder, TextWriter.Null);
            log.Info($"run {run}");
        }

        var logs = Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(["furrow.1.log", "furrow.2.log", "furrow.3.log", "furrow.4.log", "furrow.log"], logs);
        Assert.Contains("run 7", File.ReadAllText(Path.Combine(folder, "furrow.log")));
        Assert.Contains("run 6", File.ReadAllText(Path.Combine(folder, "furrow.1.log")));
        Assert.Contains("run 3", File.ReadAllText(Path.Combine(folder, "furrow.4.log")));
    }

    [Fact]
    public void A_run_that_logs_without_end_stops_its_file_at_a_megabyte_and_keeps_its_tail()
    {
        var folder = FurrowProcess.TempFolder();
        var line = new string('x', 500);
        using (var log = GameLog.Open(folder, TextWriter.Null))
        {
            // 5000 lines of over 500 characters come to more than 2.5 million, well past the cap.
            // The tail still ends with message 4999, so it goes on after the file stops.
            for (var i = 0; i < 5000; i++) log.Info($"{i} {line}");
            var tail = log.Tail();
            Assert.Equal(GameLog.TailLines, tail.Count);
            Assert.Contains("4999 ", tail[^1]);
            Assert.Contains("4800 ", tail[0]);
        }

        var size = new FileInfo(Path.Combine(folder, GameLog.FileName)).Length;
        // The margin of 1000 bytes allows for a line of some 500 that no longer fits.
        Assert.InRange(size, GameLog.MaxFileBytes - 1000, GameLog.MaxFileBytes);
        Assert.Contains("the log is full", File.ReadLines(Path.Combine(folder, GameLog.FileName)).Last());
    }

    [Fact]
    public void A_folder_that_takes_no_file_leaves_the_console()
    {
        var notAFolder = Path.Combine(FurrowProcess.TempFolder(), "file");
        File.WriteAllText(notAFolder, "");
        var console = new StringWriter();
        using var log = GameLog.Open(notAFolder, console);

        log.Warn("still said");

        Assert.Null(log.FilePath);
        Assert.Contains("furrow: still said", console.ToString());
        Assert.Single(log.Tail());
    }
}
