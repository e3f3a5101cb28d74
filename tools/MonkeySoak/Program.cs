// The long monkey soak. Runs the real game window (under xvfb-run) with seeded random input through every
// scene: the splash and menu, all twelve story levels, all twelve parking yards, and a mix of both. Each run
// is one game process; the runs go in parallel, each for its share of game time. It reports every fault the
// game wrote (logged exceptions, a crash, a bad exit code; none is allowed) and the managed heap and resident
// memory over game time, from the game's own memory report (FURROW_MEMORY_REPORT).
//
//   dotnet build src/Furrow.Desktop -c Release
//   dotnet run --project tools/MonkeySoak -c Release -- [--seed N] [--minutes M] [--runs menu,story,parking,mixed]
//       [--parallel 4] [--report-every 10] [--wall-minutes 120] [--round-trips 240] [--game PATH/furrow.dll] [--out DIR] [--results FILE] [--shots]
//
// --minutes is game time per run; a run still going after --wall-minutes is stopped and reported with the game
// time it covered. Exit code 0 when no run wrote a fault or ended badly, 1 otherwise.

using System.Globalization;
using Furrow.Tools.MonkeySoak;

Options options;
try
{
    options = Options.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine($"soak: {e.Message}");
    return 2;
}
if (!File.Exists(options.Game))
{
    Console.Error.WriteLine($"soak: no game at {options.Game}; build it first: dotnet build src/Furrow.Desktop -c Release");
    return 2;
}

var seconds = options.Minutes * 60f;
var plans = options.Runs.Select((name, i) => (Name: name, Seed: options.Seed * 100 + i + 1, Visits: Plan(name, options.Seed * 100 + i + 1))).ToList();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"soak: seed {options.Seed}, {plans.Count} runs of {options.Minutes:F1} game minutes, {options.Parallel} at a time, logs in {options.Out}"));

// The headless churn runs beside the windows; it is one more process's worth of work only while it lasts.
var churn = Task.Run(() => options.RoundTrips > 0
    ? SceneChurn.Run(Path.Combine(Path.GetDirectoryName(options.Game)!, "content"), options.RoundTrips)
    : []);

var results = new RunResult[plans.Count];
Parallel.For(0, plans.Count, new ParallelOptions { MaxDegreeOfParallelism = options.Parallel }, i =>
{
    var (name, seed, visits) = plans[i];
    results[i] = SoakRun.Run(name, seed, visits, seconds, options);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"soak: {name} done: exit {results[i].ExitCode}, {results[i].FaultCount} faults, {results[i].Covered:F0} s of game time in {results[i].Wall.TotalMinutes:F1} min"));
});

var report = SoakReport.Write(options, results, churn.Result);
Console.WriteLine(report);
if (options.Results != null) File.WriteAllText(options.Results, report);
return results.All(r => r.FaultCount == 0) ? 0 : 1;

// Which places a run visits, in its order.
static IReadOnlyList<(Visit, int)> Plan(string run, int seed)
{
    var levels = Enumerable.Range(1, 12);
    switch (run)
    {
        case "menu":
            // The splash first (the run starts there), then the menu alone; each visit ends back at the main column.
            return Enumerable.Repeat((Visit.Menu, 0), 6).ToList();
        case "story":
            return levels.Select(n => (Visit.Story, n)).ToList();
        case "parking":
            return levels.Select(n => (Visit.Parking, n)).ToList();
        case "mixed":
            var random = new Random(seed);
            return levels.Select(_ => (random.Next(2) == 0 ? Visit.Story : Visit.Parking, random.Next(1, 13))).ToList();
        default:
            throw new ArgumentException($"unknown run '{run}' (runs: menu, story, parking, mixed)");
    }
}
