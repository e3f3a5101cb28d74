using Furrow.Engine.Scenes;

namespace Furrow.Game.App;

/// <summary>The game's scenes, in build order, and where their files live under content/.</summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string GamePlay = "GamePlay";
    public const string Gameplay = "Gameplay";
    public const string ParkingMode = "ParkingMode";

    public static IReadOnlyList<SceneInfo> BuildList { get; } =
    [
        new(Splash, 0, "scenes/Splash.scene.json", []),
        new(MainMenu, 1, "scenes/MainMenu.scene.json", []),
        // The menu asks for "GamePlay" and the level controller reloads "Gameplay": one scene, two names.
        new(GamePlay, 2, "scenes/GamePlay.scene.json", [Gameplay]),
        new(ParkingMode, 3, "scenes/ParkingMode.scene.json", []),
    ];
}
