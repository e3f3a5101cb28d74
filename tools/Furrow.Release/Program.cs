/*
 * Turns the command line into a list of targets, then publishes and packs them one after another.
 * Arguments are checked and the repository found first, and the icons are painted before the loop
 * because both the publisher and the packager are handed paths to them. Each archive is recorded
 * with its compilation and time for the closing summary, and the optional smoke run comes last.
 * Failures travel as exceptions up to Main, which turns the expected kinds into exit code 1.
 */
using System.Diagnostics;
using System.Xml.Linq;

namespace Furrow.Release;

/// <summary>
/// Makes the player's archives: <c>dotnet run --project tools/Furrow.Release -c Release</c> builds every target into
/// artifacts/release/. Options: <c>--target RID</c> (again for more; default all four), <c>--compilation aot|r2r|jit</c>
/// (default: Native AOT where this machine can compile it, ReadyToRun elsewhere), <c>--out DIR</c>, and <c>--smoke</c>,
/// which unpacks the Linux archive and starts it with no .NET about (needs a display: run under xvfb-run).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (Exception e) when (e is ReleaseException or ArgumentException)
        {
            // Only ReleaseException and ArgumentException, subclasses included, end as this one
            // line; any other exception, such as an IOException, goes unhandled.
            Console.Error.WriteLine($"furrow-release: {e.Message}");
            return 1;
        }
    }

    private static int Run(string[] args)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var repository = FindRepository();
        var targets = new List<Target>();
        // Null lets each target choose for itself in the loop; a given value applies to all of
        // them.
        Compilation? compilation = null;
        var outFolder = Path.Combine(repository, "artifacts", "release");
        var smoke = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Advances i onto the value, so the loop's own i++ then steps past it: with "--target
            // linux-x64 --smoke", i goes 0, 1, then 2. When nothing follows, i stays put and the
            // message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--target": targets.Add(Target.Named(Value())); break;
                case "--compilation": compilation = ParseCompilation(Value()); break;
                // A relative folder is taken from the current directory, not from the repository
                // root.
                case "--out": outFolder = Path.GetFullPath(Value()); break;
                case "--smoke": smoke = true; break;
                default: throw new ArgumentException($"unknown option '{args[i]}' (--target RID, --compilation aot|r2r|jit, --out DIR, --smoke)");
            }
        }
        if (targets.Count == 0) targets.AddRange(Target.All);
        // Checked after the default targets are filled in, so --smoke alone passes, and before
        // anything is built.
        if (smoke && !targets.Any(t => t.Platform == Platform.Linux))
            throw new ArgumentException("--smoke runs the linux-x64 archive; add --target linux-x64");

        var version = ReadVersion(repository);
        var work = Path.Combine(repository, "artifacts", "release-work");
        var icons = Path.Combine(work, "icons");
        IconPainter.WriteAll(icons);
        var publisher = new Publisher(repository, work, Say);
        var packager = new Packager(repository, work, version, icons);
        var made = new List<(Target Target, Compilation Compilation, string Archive, TimeSpan Took)>();
        foreach (var target in targets)
        {
            var clock = Stopwatch.StartNew();
            var how = compilation ?? (target.CanCompileNatively ? Compilation.NativeAot : Compilation.ReadyToRun);
            // Reached only when aot was asked for by name, since the default never picks it for
            // such a target.
            if (how == Compilation.NativeAot && !target.CanCompileNatively)
                throw new ArgumentException($"Native AOT cannot build {target.Rid} on this machine; use --compilation r2r for it");
            var published = publisher.Publish(target, how, Path.Combine(icons, "furrow.ico"), []);
            // The elements are evaluated left to right, so the elapsed time covers packing as well
            // as publishing.
            made.Add((target, how, packager.Pack(target, published, outFolder), clock.Elapsed));
        }

        Console.WriteLine($"Furrow {version}: archives in {outFolder}");
        foreach (var (target, how, archive, took) in made)
            Console.WriteLine($"  {Path.GetFileName(archive),-36} {new FileInfo(archive).Length / 1048576.0,6:F1} MB  {how,-10} built in {took.TotalSeconds:F0} s");

        if (smoke) new SmokeRun(version, Say).Check(made.First(m => m.Target.Platform == Platform.Linux).Archive);
        return 0;
    }

    private static Compilation ParseCompilation(string value) => value switch
    {
        "aot" => Compilation.NativeAot,
        "r2r" => Compilation.ReadyToRun,
        "jit" => Compilation.Jit,
        _ => throw new ArgumentException($"--compilation is aot, r2r or jit, not '{value}'"),
    };

    private static void Say(string line) => Console.WriteLine(line);

    /// <summary>The version the build uses, from the one place it is set.</summary>
    private static string ReadVersion(string repository)
    {
        var props = XDocument.Load(Path.Combine(repository, "Directory.Build.props"));
        // A missing element gives null and a blank one trims to length 0; both fail the pattern
        // and throw.
        return props.Descendants("Version").FirstOrDefault()?.Value.Trim() is { Length: > 0 } version
            ? version
            : throw new ReleaseException("Directory.Build.props sets no <Version>");
    }

    private static string FindRepository()
    {
        // Climbs from the current directory to the root first, then from the program's own folder.
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Furrow.slnx"))) return dir.FullName;
        throw new ReleaseException("run it from inside the Furrow repository (no Furrow.slnx found above here)");
    }
}
