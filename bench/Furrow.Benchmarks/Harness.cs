using System.Diagnostics;

namespace Furrow.Benchmarks;

/// <summary>Times a piece of work with a warm-up and several repetitions, keeping the best (least disturbed) run.</summary>
internal static class Harness
{
    public static double BestMicros(Action run, int repetitions = 7)
    {
        run(); // warm-up: tiered compilation, caches, pools
        var best = double.MaxValue;
        for (var i = 0; i < repetitions; i++)
        {
            var watch = Stopwatch.StartNew();
            run();
            watch.Stop();
            best = Math.Min(best, watch.Elapsed.TotalMicroseconds);
        }
        return best;
    }
}
