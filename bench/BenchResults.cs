namespace Furrow.Bench;

/// <summary>Where every benchmark keeps its figures: one text file each under bench/results, beside the code.</summary>
internal static class BenchResults
{
    /// <summary>
    /// Set by the test suite (<c>FURROW_BENCH_SMOKE=1</c>): the bench runs a few frames of each of its parts, so a bench
    /// that no longer runs fails a test. Its figures then mean nothing: none is written, and no missed goal fails it.
    /// </summary>
    public static bool Smoke { get; } = Environment.GetEnvironmentVariable("FURROW_BENCH_SMOKE") == "1";

    /// <summary><paramref name="count"/> frames, rounds or steps, or <paramref name="smoke"/> of them in a smoke run.</summary>
    public static int Frames(int count, int smoke = 3) => Smoke ? Math.Min(count, smoke) : count;

    /// <summary>The bench's exit code: 1 when a goal is missed, except in a smoke run.</summary>
    public static int ExitCode(bool goalsMet) => goalsMet || Smoke ? 0 : 1;

    /// <summary>The bench folder of the checkout the benchmark was built from.</summary>
    public static string BenchFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (dir.Name == "bench") return dir.FullName;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "bench"))) return Path.Combine(dir.FullName, "bench");
        return AppContext.BaseDirectory;
    }

    /// <summary>The autopilot's recorded wins kept with the tests, a replay per story level and parking yard.</summary>
    public static string RecordedWins() => Path.Combine(BenchFolder(), "..", "tests", "Furrow.Game.Tests", "Replays", "Wins");

    public static void Write(string fileName, IEnumerable<string> lines)
    {
        if (Smoke) return;
        var results = Path.Combine(BenchFolder(), "results");
        Directory.CreateDirectory(results);
        File.WriteAllLines(Path.Combine(results, fileName), lines);
    }
}
