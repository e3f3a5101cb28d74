using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Furrow.Desktop.Logging;
using Furrow.Engine;
using Furrow.Game.App;

namespace Furrow.Desktop.Crash;

/// <summary>
/// Writes a report when the game stops on a fault: an exception out of the frame loop or out of start-up, an
/// exception on another thread, or a fatal error that the window library reports before it would end the process.
/// The report goes to the data folder as crash-TIME.txt with the version, the system, the renderer, where the player
/// was (scene, mode, level), the fault and its stack and the last lines of the log, every path of the player's
/// outside the data folder taken out (<see cref="PathScrubber"/>). Nothing the player typed is in it: the game logs
/// no text input, and the command line is left out. The player is told in one line where it is, and the next start
/// says once that it is waiting.
/// </summary>
public sealed class CrashReporter(string? dataFolder, GameLog log)
{
    public const string WaitingMarker = "crash-waiting";
    private const int KeptReports = 10;

    private readonly object _gate = new();
    private readonly PathScrubber _scrubber = PathScrubber.ForThisMachine(dataFolder);
    private bool _written;

    /// <summary>The running game, once there is one: where the player was is read from it.</summary>
    public World? World { get; set; }

    /// <summary>The window's GL_RENDERER, once a window is open.</summary>
    public string? Renderer { get; set; }

    /// <summary>The last replay kept this run (or the one being watched), for the report; null while there is none.</summary>
    public string? LastReplay { get; set; }

    /// <summary>The report written this run, if any.</summary>
    public string? ReportPath { get; private set; }

    /// <summary>
    /// Writes the report of <paramref name="fault"/> and tells the player, once per run (a fault while reporting a
    /// fault is not reported again). Returns the report's path, or null when the data folder takes no file, in which
    /// case the fault itself is said on the console.
    /// </summary>
    public string? Report(Exception fault, string where) => Report(Describe(fault), where);

    /// <summary>As <see cref="Report(Exception, string)"/>, for a fault that is only a message (a native library's).</summary>
    public string? Report(string fault, string where)
    {
        lock (_gate)
        {
            if (_written) return ReportPath;
            _written = true;
            var text = Compose(fault, where);
            ReportPath = TryWrite(text);
            if (ReportPath != null)
                log.Warn($"the game stopped because of an error; a report is in {ReportPath} (sending it to us helps fix it)");
            else
                log.Warn($"the game stopped because of an error ({FirstLine(_scrubber.Scrub(fault))}); no report could be written");
            return ReportPath;
        }
    }

    /// <summary>At start-up: says once that the last run left a report that has not been mentioned yet.</summary>
    public void TellAboutWaitingReport()
    {
        if (dataFolder == null) return;
        var marker = Path.Combine(dataFolder, WaitingMarker);
        try
        {
            if (!File.Exists(marker)) return;
            var name = Path.GetFileName(File.ReadAllText(marker).Trim());
            File.Delete(marker);
            var report = Path.Combine(dataFolder, name);
            if (name.StartsWith("crash-", StringComparison.Ordinal) && File.Exists(report))
                log.Warn($"the last run stopped because of an error; its report is waiting in {report} (sending it to us helps fix it)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A marker that cannot be read or removed is not worth a word at every start.
        }
    }

    private string Compose(string fault, string where)
    {
        var text = new StringBuilder();
        text.AppendLine("Furrow crash report");
        text.AppendLine($"version: {GameVersion.Current}");
        text.AppendLine($"time: {DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC");
        text.AppendLine($"os: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        text.AppendLine($"runtime: {RuntimeInformation.FrameworkDescription}{(RuntimeFeature.IsDynamicCodeSupported ? "" : ", native")}");
        text.AppendLine($"renderer: {Renderer ?? "no window yet"}");
        var scene = World?.Scenes.ActiveScene?.Name;
        text.AppendLine($"scene: {scene ?? "none yet"}");
        text.AppendLine($"mode: {PlayStatus.Mode}");
        text.AppendLine($"level: {PlayStatus.Level}");
        text.AppendLine($"last replay: {LastReplay ?? "none this run"}");
        text.AppendLine($"where: {where}");
        text.AppendLine();
        text.AppendLine("fault:");
        text.AppendLine(fault.TrimEnd());
        text.AppendLine();
        var tail = log.Tail();
        text.AppendLine($"last {tail.Count} log lines:");
        foreach (var line in tail) text.AppendLine(line);
        return _scrubber.Scrub(text.ToString());
    }

    private string? TryWrite(string text)
    {
        if (dataFolder == null) return null;
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(dataFolder, $"crash-{stamp}.txt");
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(dataFolder, $"crash-{stamp}-{n}.txt");
            File.WriteAllText(path, text);
            File.WriteAllText(Path.Combine(dataFolder, WaitingMarker), Path.GetFileName(path));
            DropOldReports();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A game that crashes at every start must not fill the disk with reports: the newest few are kept.</summary>
    private void DropOldReports()
    {
        var reports = Directory.GetFiles(dataFolder!, "crash-*.txt").Order(StringComparer.Ordinal).ToList();
        foreach (var old in reports.Take(Math.Max(0, reports.Count - KeptReports))) File.Delete(old);
    }

    /// <summary>The fault with its inner faults and stacks, as the runtime writes it.</summary>
    private static string Describe(Exception fault) => fault.ToString();

    private static string FirstLine(string text) => text.Split('\n', 2)[0].TrimEnd();
}
