using System.Diagnostics;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Every bench runs a few frames of each of its parts, so a bench that no longer starts or crashes on today's content
/// fails here rather than on the day someone wants its figures. Smoke runs time nothing and write no figures.
/// </summary>
public class BenchSmokeTests
{
    public static TheoryData<string> Benches => new()
    {
        "Furrow.Benchmarks", "Furrow.Engine.Bench", "Furrow.Game.Bench", "Furrow.Window.Bench", "Furrow.Render.Bench", "Furrow.Startup.Bench",
    };

    [Theory]
    [MemberData(nameof(Benches))]
    public void Bench_RunsItsSmokeRun(string bench) => AssertSmokeRun(bench, []);

    [Fact]
    public void HeadlessSpeedBench_RunsItsSmokeRun() => AssertSmokeRun("Furrow.Engine.Bench", ["--speed"]);

    [Fact]
    public void ReplayBench_RunsItsSmokeRun() => AssertSmokeRun("Furrow.Engine.Bench", ["--replays"]);

    [Fact]
    public void GhostBench_RunsItsSmokeRun() => AssertSmokeRun("Furrow.Window.Bench", ["--ghost"]);

    private static void AssertSmokeRun(string bench, string[] arguments)
    {
        // .../tests/Furrow.Desktop.Tests/bin/<Configuration>/<framework>/: the benches are built beside, in the same configuration.
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var dll = Path.Combine(FurrowProcess.RepositoryRoot, "bench", bench, "bin", framework.Parent!.Name, framework.Name, bench + ".dll");
        Assert.True(File.Exists(dll), $"{bench} is not built at {dll}");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["FURROW_BENCH_SMOKE"] = "1";
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(300_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{bench} {string.Join(' ', arguments)} did not finish its smoke run in 300 s");
        }
        Assert.True(process.ExitCode == 0, $"{bench} {string.Join(' ', arguments)} exited {process.ExitCode}\n{output.Result}\n{errors.Result}");
    }
}
