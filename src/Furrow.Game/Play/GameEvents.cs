namespace Furrow.Game.Play;

/// <summary>
/// Builds the names of the analytics events. Events carry no parameters, so everything is in the name:
/// a fixed prefix joined with text arguments, in which every ".." becomes "_".
/// </summary>
public static class GameEvents
{
    /// <summary>The ten level events of the in-level hooks, plus the menu's level selection.</summary>
    public enum LevelKind { Pause, Resume, Restart, Home, Complete, Fail, Start, Select, Next, SelectVehicle }

    /// <summary>The events the in-level controller records with the mode.</summary>
    public enum ModeLevelKind { Pause, Complete, Fail }

    public const string MainMenu = "main_menu";

    public static string LevelEvent(LevelKind kind, string level) => LevelPrefix(kind) + Clean(level);

    public static string SelectMode(string mode) => "select_mode_" + Clean(mode);

    public static string ModeLevel(ModeLevelKind kind, string mode, string level) =>
        "select_mode_" + Clean(mode) + ModeLevelInfix(kind) + Clean(level);

    private static string LevelPrefix(LevelKind kind) => kind switch
    {
        LevelKind.Pause => "level_pause_",
        LevelKind.Resume => "level_resume_",
        LevelKind.Restart => "level_restart_",
        LevelKind.Home => "level_home_",
        LevelKind.Complete => "level_complete_",
        // The fail events have always been spelled this way; the reports depend on the spelling.
        LevelKind.Fail => "leve_fail_",
        LevelKind.Start => "level_start_",
        LevelKind.Select => "level_select_",
        LevelKind.Next => "level_next_",
        LevelKind.SelectVehicle => "select_vehicle_",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    private static string ModeLevelInfix(ModeLevelKind kind) => kind switch
    {
        ModeLevelKind.Pause => "_level_pause_",
        ModeLevelKind.Complete => "_level_complete_",
        ModeLevelKind.Fail => "_leve_fail_",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    private static string Clean(string argument) => argument.Replace("..", "_", StringComparison.Ordinal);
}
