using System.Globalization;
using Furrow.Game.Menu;

namespace Furrow.Game.App;

/// <summary>
/// What the player is playing, in words, for the reports made outside the game (a crash report, the memory
/// lines of a long run): the mode and the level last chosen. Read only; the menu and the result panels set them.
/// </summary>
public static class PlayStatus
{
    /// <summary>The mode's own name ("parking", "pickDrop", "free").</summary>
    public static string Mode => MenuUiHandler.myMode.ToString();

    /// <summary>The level, 1 to 12; "0" until one has been chosen.</summary>
    public static string Level => MenuUiHandler.levelNo.ToString(CultureInfo.InvariantCulture);
}
