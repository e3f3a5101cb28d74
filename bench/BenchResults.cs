namespace Furrow.Bench;

/// <summary>Where every benchmark keeps its figures: one text file each under bench/results, beside the code.</summary>
internal static class BenchResults
{
    /// <summary>The bench folder of the checkout the benchmark was built from.</summary>
    public static string BenchFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (dir.Name == "bench") return dir.FullName;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "bench"))) return Path.Combine(dir.FullName, "bench");
        return AppContext.BaseDirectory;
    }

    public static void Write(string fileName, IEnumerable<string> lines)
    {
        var results = Path.Combine(BenchFolder(), "results");
        Directory.CreateDirectory(results);
        File.WriteAllLines(Path.Combine(results, fileName), lines);
    }
}
