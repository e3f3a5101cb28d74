/*
 * Turns the finished runs and the headless churn into one plain-text report, which the caller
 * prints and may save. Write goes from the whole to the detail: totals, a table row per run,
 * resident memory minute by minute, scenes seen, churn figures, then the faults and error lines of
 * runs that need a look. Drift supplies the two slope columns of the table. Each run's samples
 * must be in time order, since the first and last entries are taken as the start and end of the
 * run.
 */
using System.Globalization;
using System.Text;

namespace Furrow.Tools.MonkeySoak;

/// <summary>The soak's figures as text: faults, game time, heap and resident memory at start, warm and end.</summary>
public static class SoakReport
{
    /// <summary>Game seconds after which the first scenes, meshes, textures and the JIT have warmed up.</summary>
    private const float WarmAt = 120f;

    public static string Write(Options options, IReadOnlyList<RunResult> results, IReadOnlyList<(double LiveMegabytes, int Components)> churn)
    {
        var text = new StringBuilder();
        void Line(string line) => text.AppendLine(line);
        // Taking a FormattableString keeps the number formatting open until here, so decimals get
        // a point on any machine. An interpolated string handed straight to Line is formatted in
        // the current culture instead, so lines with decimals go through F.
        string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

        Line(F($"Monkey soak, seed {options.Seed}: {results.Count} game processes in parallel (at most {options.Parallel} at once), each for {options.Minutes:F1} min of game time at --fixed-step (1/60 s a frame), under Xvfb."));
        Line(F($"Game time covered: {results.Sum(r => r.Covered) / 60f:F1} min in all. Faults (logged exceptions, crashes, bad exit codes): {results.Sum(r => r.FaultCount)}.{(results.Any(r => r.Stopped) ? F($" Runs stopped at the wall limit of {options.WallMinutes:F0} min (not a fault): {string.Join(", ", results.Where(r => r.Stopped).Select(r => r.Name))}.") : "")}"));
        if (results.Any(r => r.Restarts > 0))
            Line($"The monkey quit the game from the menu (its Quit button, reached by click or by arrows and Enter) and the game was started again: {string.Join(", ", results.Where(r => r.Restarts > 0).Select(r => $"{r.Name} {r.Restarts}x"))}; memory starts afresh in each new process.");
        Line("Memory in MB. heap = managed heap the collector counts (live and not yet collected), gcheap = heap after the last collection,");
        Line(F($"rss = resident memory of the whole process. start = first frame, warm = {WarmAt:F0} s of game time, end = last report;"));
        Line("drift = least-squares slope of rss (and gcheap) over the second half of the run (of its last game process), MB per game minute.");
        Line("");
        Line(F($"{"run",-8} {"seed",5} {"exit",4} {"faults",6} {"game s",7} {"wall min",8}  {"heap start/warm/end",21}  {"gcheap start/warm/end",21}  {"rss start/warm/end/max",26}  {"rss drift",9} {"gcheap drift",12}"));
        foreach (var r in results)
        {
            // Without samples the indexing below would throw, yet the exit code and fault count
            // still have to be shown.
            if (r.Samples.Count == 0)
            {
                Line(F($"{r.Name,-8} {r.Seed,5} {r.ExitCode,4} {r.FaultCount,6} no memory reports"));
                continue;
            }
            var first = r.Samples[0];
            // A run whose reports end before 120 s has no warm sample; its last one stands in, so
            // warm equals end.
            var warm = r.Samples.FirstOrDefault(s => s.Time >= WarmAt) ?? r.Samples[^1];
            var last = r.Samples[^1];
            Line(F($"{r.Name,-8} {r.Seed,5} {r.ExitCode,4} {r.FaultCount,6} {r.Covered,7:F0} {r.Wall.TotalMinutes,8:F1}  {first.Heap,6:F1} {warm.Heap,6:F1} {last.Heap,6:F1}  {first.GcHeap,6:F1} {warm.GcHeap,6:F1} {last.GcHeap,6:F1}  {first.Rss,6:F0} {warm.Rss,6:F0} {last.Rss,6:F0} {r.Samples.Max(s => s.Rss),6:F0}  {Drift(r, s => s.Rss),9:F2} {Drift(r, s => s.GcHeap),12:F2}"));
        }

        Line("");
        Line("Resident memory (MB) every game minute, and what the run was in at the time:");
        foreach (var r in results)
        {
            var marks = new List<string>();
            // The loop ends at the first minute with no sample at or after it: with a last report
            // at 185 s, minutes 0 to 3 get a mark and minute 4 (240 s) stops it.
            for (var minute = 0; ; minute++)
            {
                var s = r.Samples.FirstOrDefault(x => x.Time >= minute * 60f);
                if (s == null) break;
                // A mark joins size and place: 212 MB in story level 3 reads "212S3".
                var where = s.Scene switch { "GamePlay" => $"S{s.Level}", "ParkingMode" => $"P{s.Level}", "MainMenu" => "M", "Splash" => "L", _ => "?" };
                marks.Add(F($"{s.Rss:F0}{where}"));
            }
            Line($"  {r.Name,-8} {string.Join(' ', marks)}");
        }
        Line("  (L splash, M menu, S story level, P parking yard, with the level number the game held then)");

        // Sorted as text, so "story 10" comes before "story 2".
        var visited = results.SelectMany(r => r.Samples).Select(s => s.Scene switch
        {
            "GamePlay" => $"story {s.Level}", "ParkingMode" => $"parking {s.Level}", _ => s.Scene,
        }).Distinct().Order().ToList();
        Line("");
        Line($"Scenes seen in the memory reports: {string.Join(", ", visited)}.");

        if (churn.Count > 0)
        {
            Line("");
            Line(F($"Headless scene churn: {churn.Count} round trips from the menu into a story level or parking yard (each of the 12 in turn, 5 s of play) and back;"));
            // Relies on the order in SceneChurn.Run, where even trips load a story level and odd
            // ones a yard. Any churn has a trip 0, so story has an entry; a single round trip
            // leaves parking empty, hence the NaN below.
            var story = churn.Where((_, i) => i % 2 == 0).ToList();
            var parking = churn.Where((_, i) => i % 2 == 1).ToList();
            Line(F($"live managed heap after a full collection, back from a story level: first {story[0].LiveMegabytes:F2} MB, last {story[^1].LiveMegabytes:F2} MB; back from a parking yard: first {(parking.Count > 0 ? parking[0].LiveMegabytes : double.NaN):F2} MB, last {(parking.Count > 0 ? parking[^1].LiveMegabytes : double.NaN):F2} MB;"));
            Line(F($"components alive in the menu after each trip: {churn.Min(c => c.Components)} to {churn.Max(c => c.Components)}."));
        }

        // Stopped runs and those with only other error output are listed too, though neither
        // raises the fault count.
        foreach (var r in results.Where(r => r.FaultCount > 0 || r.Stopped || r.OtherErrors.Count > 0))
        {
            Line("");
            Line(F($"{r.Name}: exit {r.ExitCode}{(r.Stopped ? " (stopped at the wall limit)" : "")}; logs in {Path.Combine(options.Out, r.Name)}"));
            foreach (var fault in r.Faults.Take(10)) Line($"  fault: {fault}");
            foreach (var line in r.OtherErrors.Take(10)) Line($"  stderr: {line}");
        }
        return text.ToString();
    }

    /// <summary>
    /// Least-squares slope in MB per minute, times being divided by 60. Values 200, 201, 202 at
    /// minutes 8, 9, 10 give sxy 2 and sxx 2, so 1.00.
    /// </summary>
    private static double Drift(RunResult r, Func<MemorySample, double> value)
    {
        // Over the last game process only: a restarted game begins again from its first-frame memory.
        var last = r.Samples.Where(s => s.Process == r.Samples[^1].Process).ToList();
        // Halfway between this process's first sample and the game time covered: a first sample at
        // 300 s and 900 s covered keep samples from 600 s on, leaving early growth out.
        var half = last.Where(s => s.Time >= (last[0].Time + r.Covered) / 2).ToList();
        // Under three points a slope says little, so the table shows NaN.
        if (half.Count < 3) return double.NaN;
        var mx = half.Average(s => s.Time / 60.0);
        var my = half.Average(value);
        var sxy = half.Sum(s => (s.Time / 60.0 - mx) * (value(s) - my));
        var sxx = half.Sum(s => (s.Time / 60.0 - mx) * (s.Time / 60.0 - mx));
        return sxx == 0 ? double.NaN : sxy / sxx;
    }
}
