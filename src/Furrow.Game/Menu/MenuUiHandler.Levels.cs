
namespace Furrow.Game.Menu;

// The story levels' grid: choosing a level and opening the ones reached.
public sealed partial class MenuUiHandler
{
    /// <summary>1 to 12 for the texts "level1" to "level12" exactly; 0 for anything else.</summary>
    private static int LevelOf(string command)
    {
        if (!command.StartsWith("level", StringComparison.Ordinal)) return 0;
        var digits = command.AsSpan(5);
        for (var n = 1; n <= 12; n++)
            if (digits.SequenceEqual(n.ToString(System.Globalization.CultureInfo.InvariantCulture))) return n;
        return 0;
    }

    /// <summary>Opens the story levels up to the progress value <paramref name="a"/>.</summary>
    internal void unlock(int a) => LevelUnlocks.Open(LevelBtns, LockImage, a);
}
