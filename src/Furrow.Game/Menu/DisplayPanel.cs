using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.App;
using Furrow.Game.Platform;

namespace Furrow.Game.Menu;

/// <summary>
/// The Display panel of the settings: each row's button steps its setting to the next choice and says the
/// choice now. The window follows at once, and <see cref="DisplayKeeper"/> saves it.
/// </summary>
public sealed class DisplayPanel : Component
{
    /// <summary>The window row's text: "Windowed", "Borderless" or "Fullscreen".</summary>
    public UiText? WindowModeText;
    /// <summary>The size row's text, the window's width and height in pixels, as "1280 x 720"; it follows a window
    /// resized by hand.</summary>
    public UiText? WindowSizeText;
    /// <summary>The vertical-sync row's text: "On" or "Off".</summary>
    public UiText? VSyncText;
    /// <summary>The frame-cap row's text: the cap, as "60 FPS", or "No cap".</summary>
    public UiText? FrameCapText;
    /// <summary>The frame-rate readout row's text: "Shown" or "Hidden".</summary>
    public UiText? FpsText;
    /// <summary>The interface-size row's text, a percentage of the size that just fits the window, as
    /// "100%".</summary>
    public UiText? InterfaceScaleText;
    /// <summary>The adverts row's text: "On" or "Off", whether banners and between-level adverts show.</summary>
    public UiText? AdvertsText;

    protected override void OnEnable() => Refresh();

    public void NextWindowMode()
    {
        var display = World.Display;
        display.WindowMode = display.WindowMode switch
        {
            WindowMode.Windowed => WindowMode.Borderless,
            WindowMode.Borderless => WindowMode.Fullscreen,
            _ => WindowMode.Windowed,
        };
        Refresh();
    }

    /// <summary>
    /// The next size that fits the screen; from a size set by dragging the window's edges, the next larger one
    /// (or the smallest after the largest).
    /// </summary>
    public void NextWindowSize()
    {
        var display = World.Display;
        var sizes = DisplayKeeper.SizesThatFit(display);
        var area = (long)display.WindowWidth * display.WindowHeight;
        var next = Array.FindIndex(sizes, s => (long)s.Width * s.Height > area);
        (display.WindowWidth, display.WindowHeight) = sizes[next < 0 ? 0 : next];
        Refresh();
    }

    /// <summary>Keeps the size row true when the window is resized by hand while the panel is open.</summary>
    protected override void Update()
    {
        var d = World.Display;
        if (d.WindowWidth != _shownWidth || d.WindowHeight != _shownHeight) Refresh();
    }

    private int _shownWidth, _shownHeight;

    public void ToggleVSync()
    {
        // Any count above 0 is treated as on, so a count of 2 also turns to 0.
        World.Display.VSyncCount = World.Display.VSyncCount > 0 ? 0 : 1;
        Refresh();
    }

    public void NextFrameCap()
    {
        var caps = DisplayKeeper.FrameCaps;
        // The display holds "no cap" as 0 or less while the list holds it as NoFrameCap, so it is
        // translated before the search and turned back into 0 below.
        var now = World.Display.FrameCap > 0 ? World.Display.FrameCap : State.SettingKeys.NoFrameCap;
        var next = caps[(Array.IndexOf(caps, now) + 1) % caps.Length];
        World.Display.FrameCap = next > 0 ? next : 0;
        Refresh();
    }

    public void ToggleFps()
    {
        World.Display.ShowFps = !World.Display.ShowFps;
        Refresh();
    }

    public void NextInterfaceScale()
    {
        var scales = DisplayKeeper.InterfaceScales;
        // Scales are floats, so they are matched within 0.01 instead of exactly; with no match the
        // index is -1 and the step goes to the first scale.
        var at = Array.FindIndex(scales, s => MathF.Abs(s - World.Display.InterfaceScale) < 0.01f);
        World.Display.InterfaceScale = scales[(at + 1) % scales.Length];
        Refresh();
    }

    public void ToggleAdverts()
    {
        Services.Ads.BannersAndInterstitials = !Services.Ads.BannersAndInterstitials;
        Refresh();
    }

    private void Refresh()
    {
        var d = World.Display;
        Set(WindowModeText, d.WindowMode switch
        {
            WindowMode.Borderless => "Borderless",
            WindowMode.Fullscreen => "Fullscreen",
            _ => "Windowed",
        });
        (_shownWidth, _shownHeight) = (d.WindowWidth, d.WindowHeight);
        Set(WindowSizeText, $"{d.WindowWidth} x {d.WindowHeight}");
        Set(VSyncText, d.VSyncCount > 0 ? "On" : "Off");
        Set(FrameCapText, d.FrameCap > 0 ? $"{d.FrameCap} FPS" : "No cap");
        Set(FpsText, d.ShowFps ? "Shown" : "Hidden");
        Set(InterfaceScaleText, $"{MathF.Round(d.InterfaceScale * 100f)}%");
        Set(AdvertsText, Services.Ads.BannersAndInterstitials ? "On" : "Off");
    }

    private static void Set(UiText? text, string value)
    {
        if (text != null) text.Text = value;
    }
}
