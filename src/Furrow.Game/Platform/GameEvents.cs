namespace Furrow.Game.Platform;

/// <summary>
/// The names of the analytics events. Events carry no parameters: everything is in the name, built from a
/// fixed prefix and text arguments. A ".." inside an argument becomes "_" before joining, so a level or mode
/// text can never fake a separator.
/// </summary>
public static class GameEvents
{
    public const string MainMenu = "main_menu";

    public const string LevelSelectPrefix = "level_select_";
    public const string SelectModePrefix = "select_mode_";

    /// <summary>The mode texts the menu's mode buttons report.</summary>
    public const string StoryModeText = "story Mode";
    public const string ParkingModeText = "parking Mode";

    /// <summary>A level event: its prefix ("level_select_", "level_pause_", ...) and the level's number.</summary>
    public static string Level(string prefix, int level) => prefix + Clean(level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A level event with a level text given as is.</summary>
    public static string Level(string prefix, string level) => prefix + Clean(level);

    public static string LevelSelect(int level) => Level(LevelSelectPrefix, level);

    public static string SelectMode(string mode) => SelectModePrefix + Clean(mode);

    /// <summary>A mode-level event, e.g. "select_mode_parking_level_pause_3"; <paramref name="kind"/> is "_level_pause_" etc.</summary>
    public static string ModeLevel(string kind, string mode, int level) =>
        SelectModePrefix + Clean(mode) + kind + Clean(level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Replaces every ".." of an argument with "_".</summary>
    public static string Clean(string? argument) => (argument ?? "").Replace("..", "_", StringComparison.Ordinal);
}
