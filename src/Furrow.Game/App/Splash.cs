using Furrow.Engine;

namespace Furrow.Game.App;

/// <summary>The first screen: shows the title for a second, then moves on to the main menu.</summary>
public sealed class Splash : Component
{
    protected override void Start()
    {
        // The game may come back here with time stopped (a paused level); the wait below needs it running.
        Clock.TimeScale = 1f;
        Invoke(nameof(ScenLoad), 1f);
    }

    /// <summary>Loads the main menu in the background; it replaces this scene once it is ready.</summary>
    public void ScenLoad() => World.Scenes.LoadInBackground(GameScenes.MainMenu);
}
