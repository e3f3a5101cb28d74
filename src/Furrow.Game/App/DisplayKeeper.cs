using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.State;

namespace Furrow.Game.App;

/// <summary>
/// Keeps the player's display and advert settings: lays the saved ones over the world's display when the game
/// starts, saves any change (from the Display panel or the F11 key) in the frame it is made, and carries the
/// frame-rate readout, shown while the player wants it. It outlives scene loads.
/// </summary>
public sealed class DisplayKeeper : Component
{
    public const string ObjectName = "DisplayKeeper";
    public const int ReadoutSortOrder = 900;

    /// <summary>The sizes the Display panel offers, smallest first; only those that fit the screen are offered.</summary>
    public static readonly (int Width, int Height)[] WindowSizes =
        [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>
    /// The sizes of <see cref="WindowSizes"/> that fit the screen (all of them while its size is not known); a
    /// screen smaller than every one of them is offered its own size.
    /// </summary>
    public static (int Width, int Height)[] SizesThatFit(DisplaySettings display)
    {
        if (display.ScreenWidth <= 0 || display.ScreenHeight <= 0) return WindowSizes;
        var fit = Array.FindAll(WindowSizes, s => Fits(display, s.Width, s.Height));
        return fit.Length > 0 ? fit : [(display.ScreenWidth, display.ScreenHeight)];
    }

    public static bool Fits(DisplaySettings display, int width, int height) =>
        display.ScreenWidth <= 0 || display.ScreenHeight <= 0 || (width <= display.ScreenWidth && height <= display.ScreenHeight);

    public static readonly int[] FrameCaps = [30, 60, 120, 144, SettingKeys.NoFrameCap];

    public static readonly float[] InterfaceScales = [1f, 0.9f, 0.8f, 0.7f];

    private Snapshot _saved;
    private SceneObject? _readout;

    private readonly record struct Snapshot(WindowMode Mode, int Width, int Height, int VSync, int FrameCap, bool Fps, float Scale, bool Adverts);

    /// <summary>Reads the saved settings into <paramref name="world"/> and puts the keeper in place.</summary>
    public static DisplayKeeper Install(World world)
    {
        Load(world);
        var root = world.CreateObject(ObjectName);
        world.KeepAcrossLoads(root);
        root.AddComponent(new Canvas { SortOrder = ReadoutSortOrder });
        var keeper = root.AddComponent<DisplayKeeper>();
        keeper._readout = Readout(world, root);
        keeper._saved = keeper.Now();
        return keeper;
    }

    /// <summary>The saved settings, laid over the display and the adverts.</summary>
    public static void Load(World world)
    {
        var prefs = world.Prefs;
        var display = world.Display;
        var mode = prefs.GetInt(SettingKeys.WindowMode);
        display.WindowMode = Enum.IsDefined(typeof(WindowMode), mode) ? (WindowMode)mode : WindowMode.Windowed;
        var width = prefs.GetInt(SettingKeys.WindowWidth);
        var height = prefs.GetInt(SettingKeys.WindowHeight);
        // A size no monitor has (a damaged save) falls back to the reference size.
        (display.WindowWidth, display.WindowHeight) = width is >= 320 and <= 16384 && height is >= 200 and <= 16384 ? (width, height) : WindowSizes[0];
        display.VSyncCount = prefs.GetInt(SettingKeys.VSyncOff) == 1 ? 0 : 1;
        var cap = prefs.GetInt(SettingKeys.FrameCap);
        display.FrameCap = cap == 0 ? SettingKeys.DefaultFrameCap : cap == SettingKeys.NoFrameCap ? 0 : Math.Clamp(cap, 15, 1000);
        display.ShowFps = prefs.GetInt(SettingKeys.ShowFps) == 1;
        display.AntiAliasing = AntiAliasingChoice.ForDisplay(AntiAliasingChoice.Read(world));
        var scale = prefs.GetFloat(SettingKeys.InterfaceScale, 1f);
        display.InterfaceScale = float.IsFinite(scale) ? Math.Clamp(scale, 0.5f, 1f) : 1f;
        Services.Ads.BannersAndInterstitials = prefs.GetInt(SettingKeys.AdvertsOn) == 1;
    }

    protected override void Update()
    {
        var display = World.Display;
        _readout?.SetActive(display.ShowFps);
        // A saved size larger than this screen (another monitor, a damaged save) would open a window past its
        // edges: the largest size that fits takes its place.
        if (!Fits(display, display.WindowWidth, display.WindowHeight))
            (display.WindowWidth, display.WindowHeight) = SizesThatFit(display)[^1];
        var now = Now();
        if (now == _saved) return;
        Save(now);
        _saved = now;
    }

    private Snapshot Now()
    {
        var d = World.Display;
        return new Snapshot(d.WindowMode, d.WindowWidth, d.WindowHeight, d.VSyncCount, d.FrameCap, d.ShowFps, d.InterfaceScale, Services.Ads.BannersAndInterstitials);
    }

    private void Save(Snapshot s)
    {
        var prefs = World.Prefs;
        // Only what changed is written: each write is a commit of the store.
        if (s.Mode != _saved.Mode) prefs.SetInt(SettingKeys.WindowMode, (int)s.Mode);
        if (s.Width != _saved.Width || s.Height != _saved.Height)
        {
            prefs.SetInt(SettingKeys.WindowWidth, s.Width);
            prefs.SetInt(SettingKeys.WindowHeight, s.Height);
        }
        if (s.VSync != _saved.VSync) prefs.SetInt(SettingKeys.VSyncOff, s.VSync > 0 ? 0 : 1);
        if (s.FrameCap != _saved.FrameCap) prefs.SetInt(SettingKeys.FrameCap, s.FrameCap > 0 ? s.FrameCap : SettingKeys.NoFrameCap);
        if (s.Fps != _saved.Fps) prefs.SetInt(SettingKeys.ShowFps, s.Fps ? 1 : 0);
        if (s.Scale != _saved.Scale) prefs.SetFloat(SettingKeys.InterfaceScale, s.Scale);
        if (s.Adverts != _saved.Adverts) prefs.SetInt(SettingKeys.AdvertsOn, s.Adverts ? 1 : 0);
    }

    private static SceneObject Readout(World world, SceneObject root)
    {
        var readout = world.CreateObject("FpsReadout", root);
        var rect = readout.AddComponent<UiRect>();
        rect.SetAnchor("bottom-left");
        rect.Offset = new Vector2(8f, -4f);
        rect.Size = new Vector2(420f, 24f);
        var text = readout.AddComponent<UiText>();
        text.FontSize = 18f;
        text.Align = TextAlign.Left;
        text.Wrap = false;
        text.Shadow = true;
        readout.AddComponent<AdvertKeepClear>();
        var fps = readout.AddComponent<FpsScript>();
        fps.fpsText = text;
        readout.SetActive(world.Display.ShowFps);
        return readout;
    }
}
