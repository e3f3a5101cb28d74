namespace Furrow.Release;

/// <summary>What the player's operating system expects of one archive.</summary>
public enum Platform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>One release target: its runtime identifier and how its archive is laid out.</summary>
public sealed record Target(string Rid, Platform Platform)
{
    public static readonly IReadOnlyList<Target> All =
    [
        new("linux-x64", Platform.Linux),
        new("win-x64", Platform.Windows),
        new("osx-arm64", Platform.MacOS),
        new("osx-x64", Platform.MacOS),
    ];

    public static Target Named(string rid) =>
        All.FirstOrDefault(t => t.Rid == rid)
        ?? throw new ArgumentException($"no release target '{rid}'; the targets are {string.Join(", ", All.Select(t => t.Rid))}");

    public string Executable => Platform == Platform.Windows ? "furrow.exe" : "furrow";

    /// <summary>Zip for Windows, where it opens with a double click; a tarball elsewhere, which keeps the executable bit.</summary>
    public string ArchiveExtension => Platform == Platform.Windows ? ".zip" : ".tar.gz";

    /// <summary>Native AOT compiles only for the operating system it runs on; the other targets are precompiled IL.</summary>
    public bool CanCompileNatively => Platform == Platform.Linux && OperatingSystem.IsLinux()
        || Platform == Platform.Windows && OperatingSystem.IsWindows()
        || Platform == Platform.MacOS && OperatingSystem.IsMacOS();
}
