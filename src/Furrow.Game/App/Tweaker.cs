using Furrow.Engine;
using Furrow.Engine.Scenes;

namespace Furrow.Game.App;

/// <summary>
/// The one settings keeper of the process. It survives scene loads and, after each load, switches engine
/// logging off, lifts the vertical-sync wait on phones, keeps the screen awake and sets the frame rate.
/// </summary>
public sealed class Tweaker : Component
{
    public bool disableLogging = true;
    public bool disableVSync = true;
    public int targetFrameRate = 60;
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
