namespace Furrow.Game.State;

/// <summary>The keys of the saved-settings store. Integer keys read 0 and float keys 1.0 when absent.</summary>
public static class SavedKeys
{
    /// <summary>The player's coins.</summary>
    public const string Coins = "coins";
    /// <summary>Story progress: 1 + the highest story level completed; 0 while none is.</summary>
    public const string Levels = "levels";
    /// <summary>Parking progress, same rule.</summary>
    public const string ParkingLevels = "levelss";
    /// <summary>1 once vehicle 2 is bought.</summary>
    public const string Car2Bought = "car1";
    /// <summary>1 once vehicle 3 is bought.</summary>
    public const string Car3Bought = "car2";
    /// <summary>In-level controls: 1 steering wheel, 0 touch buttons.</summary>
    public const string Control = "control";
    /// <summary>1 once the start panel has been closed.</summary>
    public const string StartPanel = "startpanel";
    /// <summary>Music volume, 0 to 1.</summary>
    public const string MusicVolume = "Vvalue";
    /// <summary>Sound-effect volume, 0 to 1.</summary>
    public const string EffectsVolume = "Svalue";

    /// <summary>Volumes read this when never saved.</summary>
    public const float DefaultVolume = 1f;
}
