using System.Security.Cryptography;
using Furrow.Game.App;

namespace Furrow.Game.Replays;

/// <summary>
/// Where the window keeps its replays: the last run and the best won run of each level, in the data folder's
/// replays folder, and nothing else, so the folder stays small (two files a level, 48 at most).
/// </summary>
public sealed class ReplayLibrary(string folder, Action<string> warn)
{
    public string Folder { get; } = folder;

    /// <summary>This build's version, as a replay's header names it.</summary>
    public static string GameVersion => Furrow.Game.App.GameVersion.Current;

    public static string Name(int mode, int level, string which) =>
        $"{(mode == 1 ? "yard" : mode == 2 ? "free" : "story")}-{level:00}-{which}.replay";

    public string LastOf(int mode, int level) => Path.Combine(Folder, Name(mode, level, "last"));

    public string BestOf(int mode, int level) => Path.Combine(Folder, Name(mode, level, "best"));

    /// <summary>Keeps a finished run as its level's last, and as its best when it won in fewer seconds than the best so far.</summary>
    public void Keep(ReplayHeader header, string ending, int seconds, ReadOnlySpan<byte> text)
    {
        try
        {
            var last = LastOf(header.Mode, header.Level);
            ReplayFile.Save(last, text);
            if (ending != "complete") return;
            var best = BestOf(header.Mode, header.Level);
            if (File.Exists(best) && BestSeconds(best) is { } held && held <= seconds) return;
            File.Copy(last, best, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"the replay of this run could not be kept in {Folder} ({e.Message})");
        }
    }

    private static int? BestSeconds(string path)
    {
        try
        {
            return ReplayFile.Load(path).Seconds;
        }
        catch (ReplayException)
        {
            return null;
        }
    }

    /// <summary>A hash of every file of a content folder, names and bytes, so a replay knows what it was recorded with.</summary>
    /// <summary>The largest content file hashed whole: past the largest font and scene file the game reads.</summary>
    private const long MaxHashedBytes = 64L * 1024 * 1024;

    public static string ContentHash(string contentFolder)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var root = Path.GetFullPath(contentFolder);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(root, file).Replace('\\', '/') + "\n"));
            // A FIFO, a device or a link out of the folder is never read (the loader refuses it in its own line):
            // what it is stands in for what it holds.
            if (Furrow.Engine.PlainFile.Problem(file, MaxHashedBytes, within: root) is { } notPlain)
                sha.AppendData(System.Text.Encoding.UTF8.GetBytes(notPlain));
            else
                sha.AppendData(File.ReadAllBytes(file));
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset())[..16];
    }
}
