namespace Furrow.Engine.Store;

/// <summary>Finds the folder that holds the player's saved settings.</summary>
public static class DataFolder
{
    /// <summary>Environment variable that points the game at another data folder.</summary>
    public const string EnvironmentVariable = "FURROW_DATA_DIR";

    private const string LinuxFolderName = "furrow";
    private const string FolderName = "Furrow";

    /// <summary>
    /// The data folder: <paramref name="commandLineDir"/> (the <c>--data-dir</c> option) when given, else
    /// <c>FURROW_DATA_DIR</c>, else <c>$XDG_DATA_HOME/furrow</c> or <c>~/.local/share/furrow</c> on Linux,
    /// and the platform's local application-data folder + <c>Furrow</c> elsewhere. Always an absolute path;
    /// the folder itself is not created here.
    /// </summary>
    public static string Resolve(string? commandLineDir) =>
        Resolve(commandLineDir, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), Environment.GetFolderPath);

    /// <summary>
    /// Makes the data folder when it is missing. Returns null when it is ready for the game's files, else what
    /// stands in the way, in words for the player ("it is a file, not a folder").
    /// </summary>
    public static string? Prepare(string folder)
    {
        if (File.Exists(folder)) return "it is a file, not a folder";
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    internal static string Resolve(
        string? commandLineDir,
        Func<string, string?> environment,
        bool isLinux,
        Func<Environment.SpecialFolder, string> specialFolder)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir))
            return Path.GetFullPath(commandLineDir);

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);

        if (isLinux)
        {
            // The XDG rules say a relative XDG_DATA_HOME is to be ignored.
            var xdgDataHome = environment("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
                return Path.Combine(xdgDataHome, LinuxFolderName);

            var home = environment("HOME");
            if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
                home = specialFolder(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", LinuxFolderName);
        }

        // Windows: %LOCALAPPDATA%; macOS: ~/Library/Application Support. Settings belong to this machine.
        var appData = specialFolder(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(appData))
            appData = specialFolder(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(appData))
            appData = Path.GetFullPath(".");
        return Path.Combine(appData, FolderName);
    }
}
