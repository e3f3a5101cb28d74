using Furrow.Bench;
using System.Diagnostics;
using Furrow.Desktop.Window;
using Raylib_cs;

namespace Furrow.Startup.Bench;

/// <summary>
/// How long the game keeps the player waiting at start-up. Starts the real game several times, each with a fresh
/// data folder, and reads the moments it reports (window open, fonts, sound, the splash's first frame, the end of
/// the splash's one-second wait, the main menu built, its first frame). In the same run, as the baseline, a bare
/// Raylib-cs program opens the same window and shows one frame. Prints the medians and writes them to
/// bench/results/startup.txt. Exits 1 when the first menu frame comes more than 0.3 s after the splash's wait.
/// Run it under a display: <c>xvfb-run -a dotnet run -c Release --project bench/Furrow.Startup.Bench</c>.
/// <c>--against PATH/furrow.dll</c> also starts another build of the game (an older one, say) in the same rounds,
/// so the two can be compared on the same machine at the same moment; <c>--build NAME=PATH</c> (again for more) does
/// the same for a published build, PATH being its executable (or a furrow.dll to run through dotnet), which is how
/// the release builds are set side by side: <c>--build aot=/tmp/aot/furrow --build r2r=/tmp/r2r/furrow</c>.
/// </summary>
public static class Program
{
    private static readonly int Rounds = BenchResults.Frames(7, 1);
    private const double GoalMs = 300;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static int Main(string[] args)
    {
        if (args.Contains("--bare")) return BareWindow();

        var game = GameAssembly();
        var others = new List<(string Name, string Path)>();
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--against") others.Add((Path.GetFullPath(args[i + 1]), Path.GetFullPath(args[i + 1])));
            if (args[i] == "--build" && args[i + 1].Split('=', 2) is [var name, var path]) others.Add((name, Path.GetFullPath(path)));
        }
        var bare = new List<double>();
        var runs = new List<IReadOnlyDictionary<string, double>>();
        var otherRuns = others.Select(_ => new List<IReadOnlyDictionary<string, double>>()).ToList();
        // Interleaved, so a busy moment of the machine falls on each alike.
        for (var round = 0; round < Rounds; round++)
        {
            bare.Add(Launch("dotnet", [typeof(Program).Assembly.Location, "--bare"])["frame"]);
            runs.Add(LaunchGame(game));
            for (var o = 0; o < others.Count; o++) otherRuns[o].Add(LaunchGame(others[o].Path));
        }
        var bareFrame = bare.Order().ToList()[bare.Count / 2];
        var (afterWait, lines) = Summary(runs, bareFrame);
        for (var o = 0; o < others.Count; o++)
        {
            lines.Add($"the same rounds with {others[o].Name}{(others[o].Name == others[o].Path ? "" : $" ({others[o].Path})")}:");
            lines.AddRange(Summary(otherRuns[o], bareFrame).Lines.Select(l => "  " + l));
        }
        foreach (var line in lines) Console.WriteLine(line);
        BenchResults.Write("startup.txt", lines);
        return BenchResults.ExitCode(afterWait <= GoalMs);
    }

    private static (double AfterWait, List<string> Lines) Summary(List<IReadOnlyDictionary<string, double>> runs, double bareFrame)
    {
        double Median(Func<IReadOnlyDictionary<string, double>, double> of)
        {
            var values = runs.Select(of).Order().ToList();
            return values[values.Count / 2];
        }
        var afterWait = Median(r => r["menu"] - r["wait"]);
        var splash = Median(r => r["splash"]);
        var lines = new List<string>
        {
            $"first menu frame after the splash wait: {afterWait:F0} ms (goal <= {GoalMs:F0} ms); median of {runs.Count} starts",
            $"  the menu's preparation and build (to the end of its first step): {Median(r => r["menu-built"] - r["wait"]):F0} ms; its first frame drawn: {Median(r => r["menu"] - r["menu-built"]):F0} ms",
            $"process start to the splash's first frame: {splash:F0} ms; a bare Raylib-cs window's first frame: {bareFrame:F0} ms; {splash / bareFrame:F2}x the bare window (goal <= 1.30x)",
            $"  game code entered {Median(r => r["main"]):F0} ms, save store open {Median(r => r["store"]):F0} ms, window open {Median(r => r["window"]):F0} ms, " +
            $"fonts ready {Median(r => r["fonts"]):F0} ms,",
            $"  content checked and the first scene queued {Median(r => r["booted"]):F0} ms, sound ready {Median(r => r["audio"]):F0} ms (each since process start)",
            $"process start to the first menu frame: {Median(r => r["menu"]):F0} ms (goal <= 1300 ms; of which the splash's own wait is 1000 ms)",
        };
        return (afterWait, lines);
    }

    /// <summary>One start of a build of the game: a furrow.dll through dotnet, a published executable by itself.</summary>
    private static IReadOnlyDictionary<string, double> LaunchGame(string path)
    {
        // The run is ended as soon as its figures are in; the limit only stops a game that never reaches the menu. A
        // scripted run never stands still for the window manager's focus, which another window (a test's, when the
        // smoke run shares a screen with the window suite) may have taken.
        var folder = FreshFolder();
        var script = Path.Combine(folder, "quit.txt");
        File.WriteAllText(script, "30 quit\n");
        string[] options = ["--input-script", script, "--data-dir", Path.Combine(folder, "data")];
        return path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? Launch("dotnet", [path, .. options]) : Launch(path, options);
    }

    /// <summary>Starts a program and returns its reported moments, in milliseconds since it was started.</summary>
    private static IReadOnlyDictionary<string, double> Launch(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment[StartupReport.Variable] = "1";
        start.Environment["FURROW_NO_ADS"] = "1";
        var started = Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        IReadOnlyDictionary<string, double>? steps = null;
        var deadline = DateTime.UtcNow + Patience;
        while (steps == null && DateTime.UtcNow < deadline)
        {
            var line = process.StandardError.ReadLine();
            if (line == null) break;
            steps = StartupReport.Parse(line);
        }
        // The figures are in; the rest of the run does not matter.
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        if (steps == null) throw new InvalidOperationException($"{program} reported no start-up (exit {process.ExitCode})");
        return steps.ToDictionary(s => s.Key, s => s.Value - started);
    }

    /// <summary>The baseline: the same window and one cleared frame, reported the way the game reports its own.</summary>
    private static int BareWindow()
    {
        var report = new StartupReport();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        report.Mark("frame");
        report.Write(Console.Error);
        Raylib.CloseWindow();
        return 0;
    }

    private static string GameAssembly()
    {
        // The game as built next to this bench, in the same configuration.
        var configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        var path = Path.Combine(BenchResults.BenchFolder(), "..", "src", "Furrow.Desktop", "bin", configuration, "net10.0", "furrow.dll");
        if (!File.Exists(path)) throw new FileNotFoundException($"build the game first: {path}");
        return Path.GetFullPath(path);
    }

    private static string FreshFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "furrow-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
