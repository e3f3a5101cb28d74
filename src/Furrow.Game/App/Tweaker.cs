using Furrow.Engine;
using Furrow.Engine.Scenes;

namespace Furrow.Game.App;

/// <summary>
/// The one settings keeper of the process. It survives scene loads and, after each load, switches engine
/// logging off, lifts the vertical-sync wait on phones, keeps the screen awake and sets the frame rate.
/// </summary>
public sealed class Tweaker : Component
{
    /// <summary>Whether the game's log is switched off after every scene load (default true).</summary>
    public bool disableLogging = true;
    /// <summary>Whether the wait for the display's refresh is lifted after every scene load (default true); on phones
    /// only, so on the desktop it does nothing and the player's own vertical-sync setting holds.</summary>
    public bool disableVSync = true;
    /// <summary>Frames per second asked of the display after every scene load (default 60). The desktop window
    /// follows the player's frame cap instead.</summary>
    public int targetFrameRate = 60;
    /// <summary>Whether the screen is kept from going to sleep after every scene load (default true); a phone setting
    /// the desktop window does not act on.</summary>
    public bool disableScreenTimeout = true;

    public static Tweaker? instance;

    private bool _subscribed;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            World.Destroy(Object);
            return;
        }
        instance = this;
        World.KeepAcrossLoads(Object);
        // The engine raises the notification of this keeper's own scene after Awake, so it applies here too.
        World.Scenes.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) World.Scenes.SceneLoaded -= OnSceneLoaded;
        _subscribed = false;
    }

    private void OnSceneLoaded(SceneInfo scene, LoadSceneMode mode)
    {
        if (disableLogging) DisableLogging();
        if (disableVSync && World.Display.IsMobilePlatform) World.Display.VSyncCount = 0;
        if (disableScreenTimeout) World.Display.SleepTimeout = DisplaySettings.NeverSleep;
        World.Display.TargetFrameRate = targetFrameRate;
        World.Log.Write("OnSceneLoaded: " + scene.Name);
        World.Log.Write(mode.ToString());
    }

    public void DisableLogging() => World.Log.Enabled = false;

    public void DisableVSync()
    {
        if (World.Display.IsMobilePlatform) World.Display.VSyncCount = 0;
    }

    public void DisableScreenTimeout() => World.Display.SleepTimeout = DisplaySettings.NeverSleep;
}
