using Furrow.Engine.Scenes.Files;

namespace Furrow.Game.Replays;

/// <summary>
/// Where a parking yard finds the best run its ghost drives: the window's kept replays, played with the content
/// the game runs on. A best run recorded with other content or another version, or one that cannot be read or
/// played, gives no ghost and one line; none kept gives no ghost and says nothing. The last answer is kept, track
/// or none, so trying a yard again costs nothing (and says nothing again) until its best run changes.
/// </summary>
public sealed class GhostSource(Func<SceneFileLoader> loader, string contentHash, string gameVersion, Func<int, string> bestOfYard, Action<string> say)
{
    private (string Path, long Length, DateTime Written, GhostTrack? Track)? _kept;

    /// <summary>How many tracks have been made: each is a whole playback of a best run.</summary>
    public int Made { get; private set; }

    /// <summary>The track of a yard's best run, or null when it has none that can drive a ghost.</summary>
    public GhostTrack? TrackOf(int yard)
    {
        var path = bestOfYard(yard);
        FileInfo file;
        try
        {
            file = new FileInfo(path);
            if (!file.Exists) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
        if (_kept is { } kept && kept.Path == path && kept.Length == file.Length && kept.Written == file.LastWriteTimeUtc) return kept.Track;
        var track = Make(yard, path);
        _kept = (path, file.Length, file.LastWriteTimeUtc, track);
        return track;
    }

    private GhostTrack? Make(int yard, string path)
    {
        try
        {
            var run = ReplayFile.Load(path);
            var header = run.Header;
            if (header.Content != contentHash || header.Game != gameVersion)
            {
                say($"no ghost in yard {yard}: its best run was recorded with other content or another version ({path})");
                return null;
            }
            if (header.Mode != 1 || header.Level != yard)
            {
                say($"no ghost in yard {yard}: {path} is a run of another level");
                return null;
            }
            var track = GhostTrack.Record(run, loader());
            Made++;
            return track;
        }
        catch (ReplayException e)
        {
            say($"no ghost in yard {yard}: {e.Message}");
        }
        // The ghost is a nicety: whatever stops its run from playing costs the ghost, never the player's run.
        catch (Exception e)
        {
            say($"no ghost in yard {yard}: its best run could not be played ({e.GetType().Name}: {e.Message})");
        }
        return null;
    }
}
