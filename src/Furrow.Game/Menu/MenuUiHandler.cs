using Furrow.Engine;

namespace Furrow.Game.Menu;

/// <summary>The main menu's controller. Its class-wide fields carry the player's choices into the play scenes.</summary>
public sealed class MenuUiHandler : Component
{
    /// <summary>The play modes. The names are the game's own: 0 is the story mode, 1 the parking mode.</summary>
#pragma warning disable CS8981 // the game's own lower-case name
    public enum mode
#pragma warning restore CS8981
    {
        parking = 0,
        pickDrop = 1,
        free = 2,
    }

    /// <summary>Chosen level, 1 to 12; 0 until one has been chosen.</summary>
    public static int levelNo;

    /// <summary>Mode of the current or next play scene.</summary>
    public static mode myMode;

    /// <summary>Vehicle shown in the showroom and driven in the level, 1 to 3.</summary>
    public static int carNumber;

    /// <summary>Chosen flag, 0 to 4.</summary>
    public static int flagcount;

    public static MenuUiHandler? Instance;
}
