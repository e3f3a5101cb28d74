namespace Furrow.Game.Replays;

/// <summary>
/// The way from the game's buttons to the window's replays: a result panel or a level tile asks to watch a run, and
/// the window, which keeps the runs, plays it. Without a window (tests) nothing is kept and no button shows.
/// </summary>
public static class ReplayRequests
{
    /// <summary>Set by the window: whether a run of a level is kept (mode, level, "last" or "best").</summary>
    public static Func<int, int, string, bool>? Kept { get; set; }

    /// <summary>The run asked for and not yet taken by the window.</summary>
    public static (int Mode, int Level, string Which)? Pending { get; private set; }

    public static bool IsKept(int mode, int level, string which) => Kept?.Invoke(mode, level, which) == true;

    public static void Ask(int mode, int level, string which) => Pending = (mode, level, which);

    public static (int Mode, int Level, string Which)? Take()
    {
        var pending = Pending;
        Pending = null;
        return pending;
    }
}
