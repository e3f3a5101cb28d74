namespace Furrow.Desktop.Tests;

/// <summary>
/// The input-script lines of the menu's usual ways, as the window tests walk them. The times give each panel room
/// to open on a slow virtual screen; lines after a wait count from it, so what follows a walk counts from its end.
/// </summary>
public static class MenuWalk
{
    /// <summary>A fresh save's welcome card closed, to the main menu.</summary>
    public static readonly string[] PastTheWelcomeCard =
    [
        "0 wait scene MainMenu",
        "0.5 click @Menu/StartPanel/Card/Go",
        "0 wait panel @Menu/MenuPanel",
    ];

    /// <summary>From the main menu: Settings, low detail (the virtual screen of a test machine draws slowly), done.</summary>
    public static readonly string[] LowDetail =
    [
        "0.5 click @Menu/MenuPanel/Settings",
        "0 wait panel @Menu/SettingPanel",
        "0.6 click @Menu/SettingPanel/Card/Low",
        "0.8 click @Menu/SettingPanel/Card/Done",
    ];

    /// <summary>From the main menu: Play, and the showroom's first vehicle taken, to the mode card.</summary>
    public static readonly string[] ToTheModes =
    [
        "0 wait panel @Menu/MenuPanel",
        "0.5 click @Menu/MenuPanel/Play",
        "0 wait panel @Menu/CarSelectionPanel",
        "1.4 click @Menu/CarSelectionPanel/Start",
        "0 wait panel @Menu/ModePanel",
    ];

    /// <summary>From the mode card: a story level's tile, until its scene opens.</summary>
    public static string[] StoryLevel(int level) =>
    [
        "0.4 click @Menu/ModePanel/Story",
        "0 wait panel @Menu/LevelPanel",
        $"0.8 click @Menu/LevelPanel/Grid/Level{level}",
        "0 wait scene GamePlay",
    ];

    /// <summary>From the main menu to a story level's first frame.</summary>
    public static string[] ToStoryLevel(int level) => [.. ToTheModes, .. StoryLevel(level)];

    /// <summary>From the mode card: a parking yard's tile, until its scene opens.</summary>
    public static string[] Yard(int level) =>
    [
        "0.4 click @Menu/ModePanel/Parking",
        "0 wait panel @Menu/ParkingLevelPanel",
        $"0.8 click @Menu/ParkingLevelPanel/Grid/Level{level}",
        "0 wait scene ParkingMode",
    ];
}
