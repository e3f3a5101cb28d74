using System.Globalization;

namespace Furrow.Tools.MonkeySoak;

/// <summary>The soak's command line.</summary>
public sealed record Options
{
    public int Seed { get; init; } = 1;
    public float Minutes { get; init; } = 15f;
    public IReadOnlyList<string> Runs { get; init; } = ["menu", "story", "parking", "mixed"];
    /// <summary>At most this many game processes at once: the machine is shared.</summary>
    public int Parallel { get; init; } = 4;
    /// <summary>Game seconds between memory lines.</summary>
    public float ReportEvery { get; init; } = 10f;
    public string Game { get; init; } = Path.Combine(RepositoryRoot(), "src", "Furrow.Desktop", "bin", "Release", "net10.0", "furrow.dll");
    public string Out { get; init; } = Path.Combine(Path.GetTempPath(), "furrow-soak");
    public string? Results { get; init; }
    /// <summary>Round trips of the headless scene churn (menu, a level or yard, menu); 0 skips it.</summary>
    public int RoundTrips { get; init; } = 240;
    /// <summary>Screenshots on arriving at each visit and on coming back to the menu, to check the steering.</summary>
    public bool Shots { get; init; }

    /// <summary>
    /// Wall minutes after which a run is stopped and reported with the game time it covered: on a busy machine the
    /// software renderer can fall far below real time. A stopped run is not a fault.
    /// </summary>
    public double WallMinutes { get; init; } = 120;

    public static Options Parse(string[] args)
    {
        var options = new Options();
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            options = args[i] switch
            {
                "--seed" => options with { Seed = int.Parse(Value(), CultureInfo.InvariantCulture) },
                "--minutes" => options with { Minutes = Positive(float.Parse(Value(), CultureInfo.InvariantCulture), "--minutes") },
                "--runs" => options with { Runs = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) },
                "--parallel" => options with { Parallel = Math.Clamp(int.Parse(Value(), CultureInfo.InvariantCulture), 1, 4) },
                "--report-every" => options with { ReportEvery = Positive(float.Parse(Value(), CultureInfo.InvariantCulture), "--report-every") },
                "--game" => options with { Game = Path.GetFullPath(Value()) },
                "--out" => options with { Out = Path.GetFullPath(Value()) },
                "--wall-minutes" => options with { WallMinutes = Positive(float.Parse(Value(), CultureInfo.InvariantCulture), "--wall-minutes") },
                "--round-trips" => options with { RoundTrips = Math.Max(0, int.Parse(Value(), CultureInfo.InvariantCulture)) },
                "--shots" => options with { Shots = true },
                "--results" => options with { Results = Path.GetFullPath(Value()) },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return options;
    }

    private static float Positive(float value, string name) =>
        value > 0 && float.IsFinite(value) ? value : throw new ArgumentException($"{name} needs a number above 0");

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Furrow.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
