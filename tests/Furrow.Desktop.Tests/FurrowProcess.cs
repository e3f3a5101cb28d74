using System.Diagnostics;

namespace Furrow.Desktop.Tests;

/// <summary>Runs the built game as a separate process, as a player's shell would.</summary>
public static class FurrowProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The repository root: the first folder above the tests that holds the solution.</summary>
    public static string RepositoryRoot { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Furrow.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no Furrow.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>The game's build output of the same configuration as these tests (which reference it, so it is built).</summary>
    public static string GameAssembly
    {
        get
        {
            // .../tests/Furrow.Desktop.Tests/bin/<Configuration>/<framework>/
            var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var configuration = framework.Parent!.Name;
            var path = Path.Combine(RepositoryRoot, "src", "Furrow.Desktop", "bin", configuration, framework.Name, "furrow.dll");
            if (!File.Exists(path)) throw new FileNotFoundException($"the game is not built at {path}; run dotnet build first", path);
            return path;
        }
    }

    /// <summary>Variable naming a published game's executable; the window tests then run that build instead of the dll.</summary>
    public const string PublishedGameVariable = "FURROW_TEST_GAME";

    /// <summary>
    /// The release executable to test, when <see cref="PublishedGameVariable"/> names one: the whole window suite can
    /// be run against a trimmed, precompiled build (<c>FURROW_TEST_GAME=/tmp/furrow/furrow xvfb-run -a dotnet test</c>).
    /// </summary>
    public static string? PublishedGame =>
        Environment.GetEnvironmentVariable(PublishedGameVariable) is { Length: > 0 } path ? Path.GetFullPath(path) : null;

    /// <summary>Runs the game (or another build of it, <paramref name="gameAssembly"/>) to its end.</summary>
    public static Result Run(IEnumerable<string> arguments, IDictionary<string, string?>? environment = null, int timeoutSeconds = 180,
        string? gameAssembly = null)
    {
        var published = gameAssembly == null ? PublishedGame : null;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(published ?? dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (published == null) start.ArgumentList.Add(gameAssembly ?? GameAssembly);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (key, value) in environment)
            {
                if (value == null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"furrow {string.Join(' ', arguments)} did not finish in {timeoutSeconds} s");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Window tests need a screen; without one they fail and say how to get one.</summary>
    public static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Assert.Fail("the window tests need a display and DISPLAY is not set: run them under a virtual screen, " +
                        "e.g. xvfb-run -a dotnet test Furrow.slnx");
    }

    /// <summary>
    /// A copy of the game's content folder in <paramref name="dir"/>, for a test that adds or alters scenes and
    /// runs it with --content: the build output stays as it was, however the test ends.
    /// </summary>
    public static string CopyOfContent(string dir)
    {
        var source = Path.Combine(RepositoryRoot, "content");
        var target = Path.Combine(dir, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return target;
    }

    public static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "furrow-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
