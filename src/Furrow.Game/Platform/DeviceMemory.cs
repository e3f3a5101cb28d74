using System.Globalization;

namespace Furrow.Game.Platform;

/// <summary>
/// The machine's physical memory in megabytes: the "MemTotal" line of /proc/meminfo where there is one,
/// otherwise what the runtime reports as available to it.
/// </summary>
public sealed class DeviceMemory : IDeviceInfo
{
    private readonly Lazy<int> _megabytes;

    public DeviceMemory() : this(ReadMeminfo, () => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes) { }

    /// <summary>For tests: the text of /proc/meminfo (null when absent) and the runtime's figure in bytes.</summary>
    public DeviceMemory(Func<string?> meminfo, Func<long> runtimeBytes)
    {
        _megabytes = new Lazy<int>(() => Measure(meminfo, runtimeBytes));
    }

    public int SystemMemoryMegabytes => _megabytes.Value;

    private static int Measure(Func<string?> meminfo, Func<long> runtimeBytes)
    {
        try
        {
            var fromFile = ParseMemTotalMegabytes(meminfo());
            if (fromFile > 0) return fromFile;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            var bytes = runtimeBytes();
            return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 0;
        }
        catch
        {
            return 0;
        }
    }

    /// <summary>The "MemTotal: N kB" line in megabytes; 0 when there is none.</summary>
    public static int ParseMemTotalMegabytes(string? text)
    {
        if (text == null) return 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var amount)) return 0;
            var unit = parts.Length > 1 ? parts[1].ToLowerInvariant() : "kb";
            var bytes = unit switch { "kb" => amount * 1024, "mb" => amount * 1024 * 1024, "b" => amount, _ => amount * 1024 };
            return (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
        }
        return 0;
    }

    private static string? ReadMeminfo() => File.Exists("/proc/meminfo") ? File.ReadAllText("/proc/meminfo") : null;
}
