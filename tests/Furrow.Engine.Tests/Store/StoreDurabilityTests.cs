using System.Globalization;
using System.Reflection;
using Xunit.Abstractions;

namespace Furrow.Engine.Tests.Store;

/// <summary>
/// Kills a process that is writing settings, hundreds of times at random moments, and checks that every
/// write it had been told was done is still there afterwards, and that each write's group of keys is there
/// whole or not at all. Slowed, the writer pauses after every row inside its commit, so most kills land in
/// the middle of one. Run alone with <c>dotnet test --filter Category=Durability</c>; FURROW_DURABILITY_KILLS
/// (for each run) and FURROW_DURABILITY_SEED change the number of kills and repeat a run.
/// </summary>
[Trait("Category", "Durability")]
public sealed class StoreDurabilityTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, 200)]
    [InlineData(SlowedRowMilliseconds, 100)]
    public void No_acknowledged_write_is_lost_and_no_action_is_half_kept_when_the_writer_is_killed(int slowMilliseconds, int defaultKills)
    {
        int kills = EnvironmentNumber("FURROW_DURABILITY_KILLS") ?? defaultKills;
        int seed = EnvironmentNumber("FURROW_DURABILITY_SEED") ?? Random.Shared.Next();
        int lanes = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        var probe = Metadata("StoreKillProbe");
        Assert.True(File.Exists(probe), $"the kill probe was not built at {probe}");

        using var folder = new TempFolder();
        var tallies = Enumerable.Range(0, lanes)
            .Select(lane => Task.Factory.StartNew(() =>
            {
                var run = new KillProbeLane(probe, Path.Combine(folder.Path, $"lane{lane}"),
                    Path.Combine(folder.Path, $"check{lane}"), seed + lane, slowMilliseconds);
                return run.Run(kills / lanes + (lane < kills % lanes ? 1 : 0));
            }, TaskCreationOptions.LongRunning))
            .ToArray();
        var tally = tallies.Select(task => task.Result).Aggregate((a, b) => a + b);

        var report = Report(tally, seed, lanes, slowMilliseconds);
        output.WriteLine(report);
        WriteResults(report, slowMilliseconds > 0 ? "store-durability-slowed.txt" : "store-durability.txt");

        Assert.True(tally.Problems.Count == 0, string.Join(Environment.NewLine, tally.Problems.Take(20)));
        Assert.Equal(kills, tally.Kills);
        Assert.Equal(0, tally.LostWrites);
        Assert.Equal(0, tally.UnreadableStores);
        Assert.Equal(0, tally.WrongValues);
        Assert.Equal(0, tally.HalfDoneActions);
    }

    private const int SlowedRowMilliseconds = 4;

    private static string Report(DurabilityTally tally, int seed, int lanes, int slowMilliseconds) => string.Create(CultureInfo.InvariantCulture, $"""
        Saved-settings store killed while writing (SIGKILL), {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC
        seed {seed}, {lanes} probes side by side, store: WAL journal, synchronous=NORMAL
        writes slowed:        {(slowMilliseconds > 0 ? $"{slowMilliseconds} ms after each row, inside its commit" : "no")}
        kills:                {tally.Kills} ({tally.Kills - tally.KillsDuringStartUp} while writing, {tally.KillsDuringStartUp} before the first write returned)
        acknowledged writes:  {tally.AcknowledgedWrites} (each sets "k<i mod 50>" and "last" in one group)
        lost writes:          {tally.LostWrites}
        half-done actions:    {tally.HalfDoneActions}
        unreadable stores:    {tally.UnreadableStores}
        values never written: {tally.WrongValues}
        """);

    // The committed figures are refreshed on request only (FURROW_RECORD_RESULTS=1), so a test run leaves the
    // working tree as it found it.
    private static void WriteResults(string report, string fileName)
    {
        if (Environment.GetEnvironmentVariable("FURROW_RECORD_RESULTS") != "1") return;
        var results = Path.Combine(Metadata("RepositoryRoot"), "bench", "results");
        Directory.CreateDirectory(results);
        File.WriteAllText(Path.Combine(results, fileName), report + Environment.NewLine);
    }

    private static string Metadata(string key) =>
        typeof(StoreDurabilityTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(attribute => attribute.Key == key).Value!;

    private static int? EnvironmentNumber(string name) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), CultureInfo.InvariantCulture, out var value) ? value : null;
}
