using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Furrow.Engine.Store;

namespace Furrow.Tools.MonkeySoak;

/// <summary>One memory line the game printed.</summary>
/// <remarks><paramref name="Process"/> counts the game's starts within the run, from 0.</remarks>
public sealed record MemorySample(float Time, string Scene, string Mode, int Level, double Heap, double GcHeap, double Committed, double Rss, string Collections, int Process = 0);

/// <summary>What one game process did: its exit, the faults it wrote, its memory over game time.</summary>
public sealed record RunResult(
    string Name, int Seed, float PlannedSeconds, int ExitCode, bool Stopped, TimeSpan Wall,
    IReadOnlyList<string> Faults, IReadOnlyList<string> OtherErrors, IReadOnlyList<MemorySample> Samples)
{
    public float Covered => Samples.Count == 0 ? 0 : Samples[^1].Time;

    /// <summary>Times the game was started again after the monkey quit it from the menu.</summary>
    public int Restarts { get; init; }

    /// <summary>A crash, a bad exit code, or a logged exception; a run stopped at the wall limit is none of these.</summary>
    public int FaultCount => Faults.Count + (ExitCode != 0 && !Stopped ? 1 : 0);
}

/// <summary>
/// Runs the game once under a virtual screen with a monkey script, a save in which every level stands open,
/// and the game's memory report switched on; keeps its standard error and memory lines.
/// </summary>
public static partial class SoakRun
{
    // Lines of standard error that are not faults: the machine has no sound card.
    private static readonly string[] Expected = ["no sound device found"];

    [GeneratedRegex(@"^memory t=(\S+) scene=(\S+) mode=(\S+) level=(\S+) heap=(\S+) gcheap=(\S+) committed=(\S+) rss=(\S+) gc=(\S+)$")]
    private static partial Regex MemoryLine();

    /// <summary>Times the game is started again after the monkey found its way to "Quit".</summary>
    private const int MaxRestarts = 30;

    public static RunResult Run(string name, int seed, IReadOnlyList<(Visit, int)> visits, float seconds, Options options)
    {
        var dir = Path.Combine(options.Out, name);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        OpenEveryLevel(data);
        var (text, end) = MonkeyScript.Write(seed, visits, seconds, options.Shots ? Path.Combine(dir, "shots") : null);
        if (options.Shots) Directory.CreateDirectory(Path.Combine(dir, "shots"));
        File.WriteAllText(Path.Combine(dir, "monkey.txt"), text);
        var fromSplash = visits[0].Item1 == Visit.Menu;

        var samples = new List<MemorySample>();
        var faults = new List<string>();
        var other = new List<string>();
        var clock = Stopwatch.StartNew();
        using var log = new StreamWriter(Path.Combine(dir, "stderr.txt")) { AutoFlush = true };
        using var memory = new StreamWriter(Path.Combine(dir, "memory.txt")) { AutoFlush = true };
        var exitCode = 0;
        var stopped = false;
        var restarts = 0;
        // Game time of the whole run at which the running game process started, and how far into its own
        // script the monkey's events begin (a restarted game first picks low quality again).
        var from = 0f;
        var lead = 0f;
        var scriptPath = Path.Combine(dir, "monkey.txt");
        while (true)
        {
            var segmentStart = samples.Count;
            var left = TimeSpan.FromMinutes(options.WallMinutes) - clock.Elapsed;
            (exitCode, stopped) = RunGame(scriptPath, data, dir, end - from + lead + 30f, fromSplash, left, options, line =>
            {
                var m = MemoryLine().Match(line);
                if (!m.Success) return;
                lock (samples)
                {
                    memory.WriteLine(line);
                    samples.Add(new MemorySample(from + F(m, 1) - lead, m.Groups[2].Value, m.Groups[3].Value, int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture),
                        F(m, 5), F(m, 6), F(m, 7), F(m, 8), m.Groups[9].Value, restarts));
                }
            }, line =>
            {
                lock (faults)
                {
                    log.WriteLine(line);
                    if (Expected.Any(line.Contains)) return;
                    // A fault is a logged exception in game code or an exception that reached the runtime.
                    if (line.Contains("error in ", StringComparison.Ordinal) || line.Contains("Exception", StringComparison.Ordinal) ||
                        line.Contains("Unhandled", StringComparison.Ordinal))
                        faults.Add(line);
                    else if (!line.StartsWith("   at ", StringComparison.Ordinal))
                        other.Add(line);
                }
            });
            lock (samples)
            {
                var reached = samples.Count > segmentStart ? samples[^1].Time : from;
                // A clean exit well before the script's end: the monkey pressed "Quit" (arrows and Enter reach it
                // too). A player would start the game again, so the run goes on from there in a new process.
                if (stopped || exitCode != 0 || reached >= end - 2 * options.ReportEvery || restarts == MaxRestarts) break;
                restarts++;
                memory.WriteLine($"# the game quit at about t={reached:F0}; started again");
                from = reached;
                (var rest, lead) = MonkeyScript.Continue(text, from, fromSplash);
                scriptPath = Path.Combine(dir, $"monkey-{restarts}.txt");
                File.WriteAllText(scriptPath, rest);
            }
        }
        clock.Stop();
        lock (samples) lock (faults)
            return new RunResult(name, seed, end, stopped ? -1 : exitCode, stopped, clock.Elapsed,
                faults.ToList(), other.Distinct().ToList(), samples.ToList()) { Restarts = restarts };
    }

    private static (int ExitCode, bool Stopped) RunGame(string scriptPath, string data, string dir, float quitAfter, bool fromSplash, TimeSpan wall,
        Options options, Action<string> output, Action<string> error)
    {
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dir,
        };
        // A screen larger than the biggest size the monkey asks for, so every resize is granted.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", "dotnet", options.Game, "--fixed-step",
                     "--input-script", scriptPath, "--data-dir", data, "--quit-after", quitAfter.ToString("F0", CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        if (!fromSplash)
        {
            // Runs that steer to levels start at the menu and without adverts, so the steering clicks land.
            start.ArgumentList.Add("--scene");
            start.ArgumentList.Add("MainMenu");
            start.Environment["FURROW_NO_ADS"] = "1";
        }
        // The software renderer would start a thread per core in every game; on a shared machine a few do.
        start.Environment["LP_NUM_THREADS"] = "2";
        start.Environment["FURROW_MEMORY_REPORT"] = options.ReportEvery.ToString(CultureInfo.InvariantCulture);

        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is { } line) output(line); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) error(line); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var stopped = wall <= TimeSpan.Zero || !process.WaitForExit(wall);
        if (stopped)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, true);
        }
        process.WaitForExit(); // drains the redirected streams
        return (process.ExitCode, false);
    }

    private static float F(Match m, int group) => float.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    // The welcome panel already closed, every story level and parking yard open, coins to buy the showroom.
    private static void OpenEveryLevel(string data)
    {
        var store = SqliteSettingsStore.Open(data, line => Console.Error.WriteLine($"soak: {line}"));
        store.SetInt("startpanel", 1);
        store.SetInt("levels", 12);
        store.SetInt("levelss", 12);
        store.SetInt("coins", 50000);
        (store as IDisposable)?.Dispose();
    }
}
