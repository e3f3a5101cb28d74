using System.Globalization;
using Furrow.Engine;
using Furrow.Game.App;

namespace Furrow.Desktop.Window;

/// <summary>
/// With FURROW_MEMORY_REPORT=SECONDS set, prints one line of the process's memory every SECONDS of game time
/// (and at the first frame) to standard output, for long runs that watch memory grow or settle:
/// <c>memory t=12.00 scene=GamePlay mode=parking level=3 heap=41.2 gcheap=52.0 committed=60.1 rss=250.3 gc=12/4/1</c>
/// (sizes in MB; heap is what the collector counts live or not yet collected, gcheap the heap after the last
/// collection, committed what the collector holds from the system, rss the resident memory of the whole process,
/// which includes the window library's and the software renderer's own buffers; gc counts collections of
/// generations 0/1/2).
/// </summary>
public sealed class MemoryReport(float interval, TextWriter output)
{
    public const string Variable = "FURROW_MEMORY_REPORT";

    private float _next;

    /// <summary>The report the environment asks for, or null when the variable is unset or not a positive number.</summary>
    public static MemoryReport? FromEnvironment(Func<string, string?> environment, TextWriter output) =>
        float.TryParse(environment(Variable), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && float.IsFinite(seconds)
            ? new MemoryReport(seconds, output)
            : null;

    /// <summary>Prints a line when <paramref name="gameTime"/> has reached the next report time.</summary>
    public void Update(float gameTime, World world)
    {
        if (gameTime < _next) return;
        _next = gameTime + interval;
        var info = GC.GetGCMemoryInfo();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory t={gameTime:F2} scene={world.Scenes.ActiveScene?.Name ?? "-"} mode={PlayStatus.Mode} level={PlayStatus.Level} " +
            $"heap={Megabytes(GC.GetTotalMemory(false))} gcheap={Megabytes(info.HeapSizeBytes)} committed={Megabytes(info.TotalCommittedBytes)} " +
            $"rss={Megabytes(Environment.WorkingSet)} gc={GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
        output.Flush();
    }

    private static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture);
}
