namespace Furrow.Engine;

/// <summary>
/// The engine's default logger. Lines go to <see cref="Sink"/> while <see cref="Enabled"/>;
/// the last lines are also kept so tests can read them.
/// </summary>
public sealed class Log
{
    private const int KeptLines = 256;
    private readonly Queue<string> _recent = new();

    /// <summary>When false, <see cref="Write"/> drops every line.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Where written lines and warnings go (the window sends them to standard error).</summary>
    public Action<string>? Sink { get; set; }

    /// <summary>
    /// Where <see cref="Write"/>'s lines go instead of <see cref="Sink"/>, when set: the game's own notes
    /// ("TimeKhtm", "car2") are for a log, not for the player's console, which keeps warnings only.
    /// </summary>
    public Action<string>? InfoSink { get; set; }

    /// <summary>The most recent lines written while enabled, oldest first.</summary>
    public IReadOnlyCollection<string> Recent => _recent;

    public void Write(string line)
    {
        if (!Enabled) return;
        if (_recent.Count == KeptLines) _recent.Dequeue();
        _recent.Enqueue(line);
        (InfoSink ?? Sink)?.Invoke(line);
    }

    /// <summary>Engine-level warnings bypass the off switch: a broken file must always be reported.</summary>
    public void Warn(string line)
    {
        if (_recent.Count == KeptLines) _recent.Dequeue();
        _recent.Enqueue(line);
        Sink?.Invoke(line);
    }
}
