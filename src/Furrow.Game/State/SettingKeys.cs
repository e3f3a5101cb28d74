namespace Furrow.Game.State;

/// <summary>
/// The saved keys of the desktop's own settings (display, adverts, the first-run hint), beside those of
/// <see cref="SavedKeys"/>. A key never saved reads 0 (floats: their default), which always means the default.
/// The key and pad bindings have keys of their own (<see cref="BindingStore"/>).
/// </summary>
public static class SettingKeys
{
    /// <summary><see cref="Furrow.Engine.WindowMode"/>: 0 windowed, 1 borderless, 2 fullscreen.</summary>
    public const string WindowMode = "display.mode";
    /// <summary>Window size or fullscreen resolution in pixels; 0 for 1280 x 720.</summary>
    public const string WindowWidth = "display.width";
    public const string WindowHeight = "display.height";
    /// <summary>1 when the player turned vertical sync off.</summary>
    public const string VSyncOff = "display.vsyncoff";
    /// <summary>Frames per second; 0 for the default cap, -1 for none.</summary>
    public const string FrameCap = "display.framecap";
    /// <summary>1 when the frame-rate readout shows.</summary>
    public const string ShowFps = "display.fps";
    /// <summary>Interface scale, 1 when never saved.</summary>
    public const string InterfaceScale = "display.uiscale";
    /// <summary>
    /// 1 when the player switched banners and interstitials on; they are off otherwise. (The key "ads.off" of
    /// earlier versions, when adverts were on by default, is no longer read: off is now what it asked for.)
    /// </summary>
    public const string AdvertsOn = "ads.on";
    /// <summary>How quickly the steering keys turn the wheels, 1 (also when never saved) as tuned; 0.5 to 2.</summary>
    public const string SteeringSensitivity = "controls.steersensitivity";
    /// <summary>1 when the player switched off the ghost of the best run in the parking yards.</summary>
    public const string GhostOff = "race.ghostoff";
    /// <summary>1 once the first level has shown its key hint.</summary>
    public const string KeyHintShown = "hint.keys";

    public const int DefaultFrameCap = 60;
    public const int NoFrameCap = -1;
}
