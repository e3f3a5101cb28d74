using System.Text.RegularExpressions;

namespace Furrow.Desktop.Crash;

/// <summary>
/// Takes the player's own paths out of text that leaves their machine in a crash report. The data folder and the
/// game's folder are named by what they are (what lies below them is the game's own); any other absolute path (their
/// home, a file passed on the command line, a folder in an error message) becomes "&lt;path&gt;" whole. Whatever is
/// left says what failed, not whose machine it was.
/// </summary>
public sealed partial class PathScrubber
{
    private readonly List<(string Path, string Name)> _known = [];

    public PathScrubber(string? dataFolder, string? gameFolder)
    {
        // Longest first: the data folder may lie inside the game's folder (a portable install), or the other way.
        Add(dataFolder, "<data folder>");
        Add(gameFolder, "<game folder>");
        _known.Sort((a, b) => b.Path.Length.CompareTo(a.Path.Length));
    }

    private void Add(string? folder, string name)
    {
        if (string.IsNullOrWhiteSpace(folder)) return;
        var trimmed = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (trimmed.Length > 1) _known.Add((trimmed, name));
    }

    public static PathScrubber ForThisMachine(string? dataFolder) => new(dataFolder, AppContext.BaseDirectory);

    public string Scrub(string text)
    {
        foreach (var (path, name) in _known)
        {
            text = text.Replace(path, name, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
            // Paths written with the other slash (a Windows path in forward slashes, say) are the same folder.
            text = text.Replace(path.Replace('\\', '/'), name, StringComparison.OrdinalIgnoreCase);
        }
        text = WindowsPath().Replace(text, Hidden);
        text = UnixPath().Replace(text, Hidden);
        return text;
    }

    /// <summary>A path hidden whole; a source file of the game (in a stack trace of a developer's build) keeps its name.</summary>
    private static string Hidden(Match path) =>
        path.Value.EndsWith(".cs", StringComparison.Ordinal) ? "<path>/" + path.Value.Split('/', '\\')[^1] : "<path>";

    // C:\Users\someone\x or \\server\share\x, up to a quote, a space or the end.
    [GeneratedRegex(@"(?:\b[A-Za-z]:|\\\\[^\s\\/'""]+)[\\/][^\s'""<>|:]*")]
    private static partial Regex WindowsPath();

    // /home/someone/x: a slash that starts a word and at least one more step after it. Words like "and/or" or
    // "1/60 s" are not at a word start and stay; the names put in above are left alone.
    [GeneratedRegex(@"(?<![\w.~<>*/])/(?:[^\s/'""<>:]+/)+[^\s/'""<>:]*|(?<![\w.~<>*/])/[^\s/'""<>:]+(?=[\s'"":]|$)")]
    private static partial Regex UnixPath();
}
