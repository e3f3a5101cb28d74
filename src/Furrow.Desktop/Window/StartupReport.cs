using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Furrow.Desktop.Window;

/// <summary>
/// When the steps of start-up happened, for the start-up bench: with FURROW_STARTUP_REPORT=1 the game writes one
/// line to standard error once the main menu's first frame is on screen, each step as a monotonic timestamp in
/// milliseconds (the same clock as <see cref="Stopwatch.GetTimestamp"/> in any process on the machine, so the bench
/// can set them against the moment it started the game).
/// </summary>
public sealed class StartupReport
{
    public const string Variable = "FURROW_STARTUP_REPORT";
    public const string Prefix = "furrow: start-up";

    private readonly List<(string Step, long At)> _steps = new(12);
    private bool _written;

    /// <summary>This run's report, made on first use when FURROW_STARTUP_REPORT=1, else null.</summary>
    public static StartupReport? Current { get; } = FromEnvironment();

    public static StartupReport? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) == "1" ? new StartupReport() : null;

    public void Mark(string step)
    {
        if (!_written) _steps.Add((step, Stopwatch.GetTimestamp()));
    }

    /// <summary>Marks the step once, however often it is asked.</summary>
    public void MarkOnce(string step)
    {
        foreach (var (name, _) in _steps) if (name == step) return;
        Mark(step);
    }

    public void Write(TextWriter to)
    {
        if (_written) return;
        _written = true;
        var line = new StringBuilder(Prefix);
        foreach (var (step, at) in _steps)
            line.Append(' ').Append(step).Append('=').Append((at * 1000.0 / Stopwatch.Frequency).ToString("F1", CultureInfo.InvariantCulture));
        to.WriteLine(line.ToString());
        to.Flush();
    }

    /// <summary>Reads a line written by <see cref="Write"/> back into its steps, in milliseconds.</summary>
    public static IReadOnlyDictionary<string, double>? Parse(string line)
    {
        if (!line.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var steps = new Dictionary<string, double>();
        foreach (var part in line[Prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = part.IndexOf('=');
            if (equals > 0 && double.TryParse(part[(equals + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
                steps[part[..equals]] = ms;
        }
        return steps;
    }
}
