/*
 * Drives the Controls and Display panels of a complete menu world, mostly by pressing their
 * buttons by path, tapping keys and reading back the text the rows show. The usual path is to open
 * a world over a MemorySettingsStore, change a setting, then check the label, the live value and
 * the store. A restart is played by opening a second world over the same store, so what the second
 * world knows has to come from saved values. Services.Ads and VehicleControls.SteeringSensitivity
 * are static and outlive a world, so the tests that touch them fetch them again or set them back.
 */
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Scenes.Files;
using Furrow.Engine.Store;
using Furrow.Engine.UI;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.State;
using Furrow.Game.Tests.Platform.Fakes;
using Furrow.Vehicles;

using static Furrow.Game.Tests.Menu.MenuScene;

namespace Furrow.Game.Tests.Menu;

/// <summary>The Controls and Display panels of the main menu scene, used through their own buttons and keys.</summary>
public sealed class ControlsPanelTests
{
    /// <summary>
    /// Takes the place of the statically imported MenuScene.Open inside this class, which is why
    /// the call below is qualified. The result stands past the welcome card on either kind of
    /// store: a first run is closed with Escape, while a store that has already been played opens
    /// without the card and gets no key.
    /// </summary>
    private static World Open(ISettingsStore store, bool houseAds = false)
    {
        var world = MenuScene.Open(store, houseAds ? new AdSettings() : null);
        if (Get(world, "StartPanel").ActiveSelf) Tap(world, Key.Escape); // past the welcome card of a first run
        return world;
    }

    /// <summary>
    /// Reads the label the player sees, not the binding behind it. The action is a binding id such
    /// as drive.camera, and the cell is Key0 or Key1 for keys or Pad0 for the gamepad.
    /// </summary>
    private static string Cell(World world, string action, string cell) =>
        Get(world, $"ControlsPanel/Card/Bindings/{action}/{cell}/Text").GetComponent<UiText>()!.Text;

    /// <summary>
    /// Each row names a second cell to watch, because binding a key can empty the cell that held
    /// it. Key.C given to drive.accelerate leaves drive.camera at "—", whereas Key.Up given to
    /// menu.press empties menu.up but not drive.accelerate, since a key is only taken from an owner
    /// in the same group.
    /// </summary>
    [Theory]
    // cell clicked, key then pressed -> what the cell shows, and what the taken key's old owner shows
    [InlineData("drive.accelerate", "Key0", Key.Q, "Q", "drive.camera", "Key0", "C")]
    [InlineData("drive.accelerate", "Key0", Key.C, "C", "drive.camera", "Key0", "—")] // taken from the camera
    [InlineData("drive.accelerate", "Key1", Key.Escape, "W", "menu.back", "Key0", "Esc")] // Escape cancels
    [InlineData("drive.accelerate", "Key1", Key.Delete, "—", "drive.accelerate", "Key0", "↑")] // Delete empties
    [InlineData("menu.press", "Key1", Key.Up, "↑", "menu.up", "Key0", "—")]
    [InlineData("menu.press", "Key1", Key.Up, "↑", "drive.accelerate", "Key0", "↑")] // the driving group keeps its Up
    public void Rebinding_ClickACellThenAKey_ShowsItAndKeepsItAcrossARestart(
        string action, string cell, Key key, string shown, string otherAction, string otherCell, string otherShown)
    {
        var store = new MemorySettingsStore();
        var world = Open(store);
        Press(world, "MenuPanel/Controls");
        Press(world, $"ControlsPanel/Card/Bindings/{action}/{cell}");
        // The cell must already be listening here, otherwise the tap that follows would be handled
        // as an ordinary menu key.
        Assert.Equal(KeyBindingsPanel.Listening, Cell(world, action, cell));
        Tap(world, key);

        Assert.Equal(shown, Cell(world, action, cell));
        Assert.Equal(otherShown, Cell(world, otherAction, otherCell));
        // Matters most for the Escape row: Escape is also the default menu.back key, so if the
        // press reached the menu as well as the cell, the panel would have closed.
        Assert.True(Get(world, "ControlsPanel").ActiveSelf, "the key being bound did not work the menu");

        // A new world over the same store shows both cells again, so the key that was taken away
        // has to be saved as well as the one that was given.
        var again = Open(store);
        Assert.Equal(shown, Cell(again, action, cell));
        Assert.Equal(otherShown, Cell(again, otherAction, otherCell));
    }

    [Fact]
    public void Rebinding_APadCell_TakesThePadInput_AndResetBringsEveryDefaultBack()
    {
        var store = new MemorySettingsStore();
        var world = Open(store);
        Press(world, "MenuPanel/Controls");
        Press(world, "ControlsPanel/Card/Bindings/drive.engine/Pad0");
        Tap(world, Key.Q); // a key does not bind a pad cell
        Assert.Equal(KeyBindingsPanel.ListeningPad, Cell(world, "drive.engine", "Pad0"));
        // The trigger is an axis, so it is pulled to 1 for one step and let go for the next, as a
        // press and release. The pad is marked as connected first.
        world.Input.GamepadConnected = true;
        world.Input.SetAxis(PadAxis.RightTrigger, 1f);
        world.Step(Frame);
        world.Input.SetAxis(PadAxis.RightTrigger, 0f);
        world.Step(Frame);
        Assert.Equal("RT", Cell(world, "drive.engine", "Pad0"));
        // RT was the default for drive.accelerate, so binding it to drive.engine empties that
        // cell, just as with keys.
        Assert.Equal("—", Cell(world, "drive.accelerate", "Pad0"));

        Press(world, "ControlsPanel/Card/Reset");
        Assert.Equal("Y", Cell(world, "drive.engine", "Pad0"));
        Assert.Equal("RT", Cell(world, "drive.accelerate", "Pad0"));
        // Read from a fresh world, so the reset has to reach the store and not only the labels on
        // screen.
        Assert.Equal("RT", Cell(Open(store), "drive.accelerate", "Pad0"));
    }

    /// <summary>
    /// Back, Touch and Steer each leave the Controls panel for MenuPanel, and each has to show
    /// TopBar again. A new way out of the card belongs in these rows.
    /// </summary>
    [Theory]
    [InlineData("ControlsPanel/Card/Back")]
    [InlineData("ControlsPanel/Card/Touch")]
    [InlineData("ControlsPanel/Card/Steer")]
    public void ControlsPanel_HidesTheCoinPillOverItsCard_AndEveryWayOutBringsItBack(string way)
    {
        var world = Open(new MemorySettingsStore());
        Press(world, "MenuPanel/Controls");
        Assert.False(Get(world, "TopBar").ActiveSelf);
        Press(world, way);
        Assert.True(Get(world, "MenuPanel").ActiveSelf);
        Assert.True(Get(world, "TopBar").ActiveSelf);
    }

    [Fact]
    public void ReboundMenuKeys_MoveThroughTheMenu_AndTheOldOnesNoLonger()
    {
        var store = new MemorySettingsStore();
        var world = Open(store);
        var back = world.Bindings.Find("menu.back")!;
        // Slot 0 is the action's Key0 cell. The key is set on the bindings directly, without the
        // panel, so the rest of the test is only about which key the menu obeys.
        world.Bindings.SetKey(back, 0, Key.Q);
        Press(world, "MenuPanel/Controls");

        // Escape was the key in that slot until now, so the panel staying open shows that the menu
        // reads the live bindings and not a fixed key.
        Tap(world, Key.Escape);
        Assert.True(Get(world, "ControlsPanel").ActiveSelf);
        Tap(world, Key.Q);
        Assert.False(Get(world, "ControlsPanel").ActiveSelf);
        Assert.True(Get(world, "MenuPanel").ActiveSelf);
    }

    /// <summary>
    /// A row steps to its next choice with each press and wraps at the end: from Windowed, three
    /// presses go through Borderless and Fullscreen and back to Windowed. The presses count from
    /// the defaults, so changing a default or the order of the choices changes these rows.
    /// </summary>
    [Theory]
    // button pressed, times -> what its row says, and the display after a restart
    [InlineData("WindowMode", 1, "Borderless")]
    [InlineData("WindowMode", 2, "Fullscreen")]
    [InlineData("WindowMode", 3, "Windowed")]
    [InlineData("WindowSize", 3, "1920 x 1080")]
    [InlineData("VSync", 1, "Off")]
    [InlineData("FrameCap", 1, "120 FPS")]
    [InlineData("FrameCap", 3, "No cap")]
    [InlineData("Fps", 1, "Shown")]
    [InlineData("InterfaceScale", 2, "80%")]
    public void DisplaySetting_AppliesAtOnce_AndIsThereAfterARestart(string row, int presses, string shown)
    {
        var store = new MemorySettingsStore();
        var world = Open(store);
        Press(world, "MenuPanel/Settings");
        Press(world, "SettingPanel/Card/Display");
        for (var i = 0; i < presses; i++) Press(world, $"DisplayPanel/Card/{row}/Value");
        var text = Get(world, $"DisplayPanel/Card/{row}/Value/Text").GetComponent<UiText>()!;
        Assert.Equal(shown, text.Text);
        var display = world.Display;
        // Copied into a tuple before the second world opens, so that all seven values are compared
        // and a row that disturbs a setting other than its own on reload is caught too.
        var expected = (display.WindowMode, display.WindowWidth, display.WindowHeight, display.VSyncCount, display.FrameCap, display.ShowFps, display.InterfaceScale);

        var again = Open(store);
        var d = again.Display;
        Assert.Equal(expected, (d.WindowMode, d.WindowWidth, d.WindowHeight, d.VSyncCount, d.FrameCap, d.ShowFps, d.InterfaceScale));
        // The saved flag alone is not enough: the readout object in the new world has to be
        // switched on or off to match it.
        Assert.Equal(d.ShowFps, again.Find(DisplayKeeper.ObjectName + "/FpsReadout")!.ActiveSelf);
        Press(again, "MenuPanel/Settings");
        Press(again, "SettingPanel/Card/Display");
        Assert.Equal(shown, Get(again, $"DisplayPanel/Card/{row}/Value/Text").GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// The offered sizes are 1280 x 720, 1366 x 768, 1600 x 900 and 1920 x 1080, cut down to those
    /// the screen can hold. On a 1366 x 768 screen the window starts at 1280 x 720, so three
    /// presses give 1366 x 768, 1280 x 720 and 1366 x 768 again.
    /// </summary>
    [Theory]
    // screen, size before (0: none saved), presses -> sizes the row steps through
    [InlineData(1280, 720, 0, 0, "1280 x 720|1280 x 720")]
    [InlineData(1366, 768, 0, 0, "1366 x 768|1280 x 720|1366 x 768")]
    [InlineData(1920, 1080, 0, 0, "1366 x 768|1600 x 900|1920 x 1080|1280 x 720")]
    [InlineData(1920, 1080, 1500, 800, "1600 x 900|1920 x 1080")] // from a size dragged by hand, the next larger
    [InlineData(1024, 600, 0, 0, "1024 x 600|1024 x 600")] // a screen smaller than every size is offered its own
    public void WindowSizes_OnlyThoseThatFitTheScreenAreOffered(int screenW, int screenH, int width, int height, string steps)
    {
        var store = new MemorySettingsStore();
        // With a width of 0 nothing is written, so the window starts at its default of 1280 x 720.
        if (width > 0)
        {
            store.SetInt(SettingKeys.WindowWidth, width);
            store.SetInt(SettingKeys.WindowHeight, height);
        }
        var world = Open(store);
        world.Display.ScreenWidth = screenW;
        world.Display.ScreenHeight = screenH;
        // The screen size is only set after the world is open, so a step has to run before the row
        // is used, letting the display take the new screen into account.
        world.Step(1f / 60f);
        Press(world, "MenuPanel/Settings");
        Press(world, "SettingPanel/Card/Display");
        var text = Get(world, "DisplayPanel/Card/WindowSize/Value/Text").GetComponent<UiText>()!;
        var seen = new List<string>();
        // The expected list also sets the number of presses, one for each size between the bars.
        // Listing one size more than there are choices shows the wrap.
        foreach (var _ in steps.Split('|'))
        {
            Press(world, "DisplayPanel/Card/WindowSize/Value");
            seen.Add(text.Text);
            Assert.True(world.Display.WindowWidth <= screenW && world.Display.WindowHeight <= screenH);
        }
        Assert.Equal(steps, string.Join('|', seen));
    }

    [Fact]
    public void WindowSize_ASavedSizeLargerThanTheScreenShrinksToFit_AndAHandResizedWindowIsWhatTheRowShowsAndSaves()
    {
        var store = new MemorySettingsStore();
        store.SetInt(SettingKeys.WindowWidth, 1920);
        store.SetInt(SettingKeys.WindowHeight, 1080);
        var world = Open(store);
        world.Display.ScreenWidth = 1366;
        world.Display.ScreenHeight = 768;
        world.Step(1f / 60f);
        // The saved 1920 x 1080 is larger than the screen in both directions, and one step brings
        // the window down to the screen's own size.
        Assert.Equal((1366, 768), (world.Display.WindowWidth, world.Display.WindowHeight));
        world.Step(1f / 60f);
        // The smaller size also replaces the saved one, which is looked at after a further step.
        Assert.Equal(1366, store.GetInt(SettingKeys.WindowWidth));

        Press(world, "MenuPanel/Settings");
        Press(world, "SettingPanel/Card/Display");
        // The window tells the display of a size dragged by hand the way it tells of its own.
        (world.Display.WindowWidth, world.Display.WindowHeight) = (1100, 650);
        world.Step(1f / 60f);
        // 1100 x 650 is not among the offered sizes, yet the row shows it as it is and does not
        // round it to a neighbour.
        Assert.Equal("1100 x 650", Get(world, "DisplayPanel/Card/WindowSize/Value/Text").GetComponent<UiText>()!.Text);
        Assert.Equal((1100, 650), (store.GetInt(SettingKeys.WindowWidth), store.GetInt(SettingKeys.WindowHeight)));
    }

    [Fact]
    public void InterfaceScale_ShrinksTheInterface_KeepingItInTheWindow()
    {
        var world = Open(new MemorySettingsStore());
        // The scale at the default setting is the upper limit. A setting of 0.8 multiplies it,
        // while 1.5 leaves it where it was. Both are read back without a step in between.
        var full = world.Ui.Scale;
        world.Display.InterfaceScale = 0.8f;
        Assert.Equal(full * 0.8f, world.Ui.Scale, 4);
        world.Display.InterfaceScale = 1.5f; // more would push the reference layout out of the window
        Assert.Equal(full, world.Ui.Scale, 4);
    }

    [Fact]
    public void AdvertSwitch_OffOnAFreshSave_SwitchedOnIsSaved_SwitchedOffClosesWhatShows_RewardedStays()
    {
        var store = new MemorySettingsStore();
        var world = Open(store, houseAds: true);
        // Opening a world with house adverts puts its own HouseAds in the static Services.Ads, so
        // it has to be fetched again after the second Open below. The one held here belongs to the
        // first world.
        var ads = (HouseAds)Services.Ads;
        Assert.False(ads.BannersAndInterstitials);
        Press(world, "MenuPanel/Settings");
        Press(world, "SettingPanel/Card/Display");
        Assert.Equal("Off", Get(world, "DisplayPanel/Card/Adverts/Value/Text").GetComponent<UiText>()!.Text);
        Assert.Equal(0, ads.View.AdvertsShown);

        Press(world, "DisplayPanel/Card/Adverts/Value");
        Assert.Equal("On", Get(world, "DisplayPanel/Card/Adverts/Value/Text").GetComponent<UiText>()!.Text);
        // The switch changes its label at once, but the saved value is only checked after a step.
        world.Step(1f / 60f);
        Assert.Equal(1, store.GetInt(SettingKeys.AdvertsOn));

        Open(store, houseAds: true);
        var again = (HouseAds)Services.Ads;
        Assert.True(again.BannersAndInterstitials);
        // Clears the banners first, so that the interstitial is the only advert up and the count
        // of 0 at the end is not upset by an earlier banner.
        again.HideAllBanners();
        again.ShowInterstitial();
        Assert.True(again.View.InterstitialShowing);
        // Switching off closes the open interstitial without waiting for a step, and a banner
        // asked for afterwards is not shown. Rewarded videos do not depend on this switch.
        again.BannersAndInterstitials = false;
        Assert.False(again.View.InterstitialShowing);
        again.ShowBanner(AdPlacement.TopRight);
        Assert.Equal(0, again.View.AdvertsShown);
        Assert.True(again.IsRewardedVideoReady);
    }

    /// <summary>
    /// Zero is what an unsaved number reads as, so it has to mean the default: a cap of 0 gives 60
    /// FPS, and no cap is saved as -1 and becomes 0 on the display. VSync is saved inverted for the
    /// same reason, so a saved 1 gives a VSyncCount of 0. Mode 9, size 5 x 5 and edge choice 7 are
    /// out of range and fall back.
    /// </summary>
    [Theory]
    // saved values -> the display that starts (a damaged value falls back to its default)
    [InlineData(2, 1920, 1080, 1, 144, 2, WindowMode.Fullscreen, 1920, 1080, 0, 144, AntiAliasing.On)]
    [InlineData(9, 5, 5, 0, 0, 7, WindowMode.Windowed, 1280, 720, 1, 60, AntiAliasing.Automatic)]
    [InlineData(1, 0, 0, 0, -1, 1, WindowMode.Borderless, 1280, 720, 1, 0, AntiAliasing.Off)]
    public void SavedDisplay_IsLaidOverTheDefaults(int mode, int width, int height, int vsyncOff, int cap, int antialias,
        WindowMode wantedMode, int wantedWidth, int wantedHeight, int vsync, int wantedCap, AntiAliasing wantedEdges)
    {
        var store = new MemorySettingsStore();
        store.SetInt(SettingKeys.WindowMode, mode);
        store.SetInt(SettingKeys.WindowWidth, width);
        store.SetInt(SettingKeys.WindowHeight, height);
        store.SetInt(SettingKeys.VSyncOff, vsyncOff);
        store.SetInt(SettingKeys.FrameCap, cap);
        store.SetInt(AntiAliasingChoice.SavedKey, antialias);
        // A bare world without the menu scene is enough, as DisplayKeeper.Load reads the store and
        // fills in the display by itself. No step runs before the check.
        var world = new World(store);
        DisplayKeeper.Load(world);
        var d = world.Display;
        Assert.Equal((wantedMode, wantedWidth, wantedHeight, vsync, wantedCap, wantedEdges),
            (d.WindowMode, d.WindowWidth, d.WindowHeight, d.VSyncCount, d.FrameCap, d.AntiAliasing));
    }

    [Fact]
    public void LockedLevels_SayWhatOpensThem()
    {
        var world = Open(new MemorySettingsStore());
        // Level 1 has no lock, so the numbering starts at 2 and each lock names the level before
        // it: Lock2 says to finish level 1. The texts are read while both panels are still closed.
        for (var level = 2; level <= 12; level++)
        {
            Assert.Equal($"Finish level {level - 1} first", Get(world, $"LevelPanel/Grid/Lock{level}/Needs").GetComponent<UiText>()!.Text);
            Assert.Equal($"Finish yard {level - 1} first", Get(world, $"ParkingLevelPanel/Grid/Lock{level}/Needs").GetComponent<UiText>()!.Text);
        }
    }

    [Fact]
    public void SteeringSensitivity_TheSliderSetsIt_ItIsKeptAcrossARestart_AndResetBringsItBack()
    {
        var store = new MemorySettingsStore();
        var world = Open(store);
        Press(world, "MenuPanel/Controls");
        string Shown(World w) => Get(w, "ControlsPanel/Card/SteeringValue").GetComponent<UiText>()!.Text;
        Assert.Equal("100%", Shown(world));
        Assert.Equal(1f, VehicleControls.SteeringSensitivity);

        // A click four fifths along the slider, with the mouse as a player does.
        var box = world.Ui.BoxOf(Get(world, "ControlsPanel/Card/SteeringSlider"));
        // BoxOf answers in layout units while the mouse is in window pixels, hence the
        // multiplication by the interface scale.
        world.Input.MousePosition = new System.Numerics.Vector2(box.X + box.W * 0.8f, box.Center.Y) * world.Ui.Scale;
        world.Input.SetMouseButton(true);
        world.Step(Frame);
        world.Input.SetMouseButton(false);
        world.Step(Frame);
        // The slider runs from 0.5 to 2, so four fifths along is 0.5 + 0.8 x 1.5 = 1.7, shown as
        // 170%.
        Assert.Equal("170%", Shown(world));
        Assert.Equal(1.7f, VehicleControls.SteeringSensitivity, 3);
        Assert.Equal(1.7f, store.GetFloat(SettingKeys.SteeringSensitivity, 1f), 3);

        // The sensitivity is static and would still be 1.7 in the next world. Setting it to 1
        // first means the 1.7 seen after Open can only have come from the store.
        VehicleControls.SteeringSensitivity = 1f;
        var again = Open(store);
        Assert.Equal(1.7f, VehicleControls.SteeringSensitivity, 3);
        Press(again, "MenuPanel/Controls");
        Assert.Equal("170%", Shown(again));
        Assert.Equal(1.7f, Get(again, "ControlsPanel/Card/SteeringSlider").GetComponent<UiSlider>()!.Value, 3);

        Press(again, "ControlsPanel/Card/Reset");
        Assert.Equal("100%", Shown(again));
        Assert.Equal(1f, VehicleControls.SteeringSensitivity);
        Assert.Equal(1f, store.GetFloat(SettingKeys.SteeringSensitivity, 1f));
    }

    /// <summary>
    /// The bounds are 0.5 and 2, so 40 becomes 2 and -3 becomes 0.5. NaN needs a case of its own,
    /// since it compares false with both bounds and would pass through an ordinary clamp; it falls
    /// back to 1.
    /// </summary>
    [Theory]
    // saved value -> the sensitivity the game drives with
    [InlineData(float.NaN, 1f)]
    [InlineData(40f, 2f)]
    [InlineData(-3f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    public void SteeringSensitivity_ADamagedSave_IsKeptInBounds(float saved, float used)
    {
        var store = new MemorySettingsStore();
        store.SetFloat(SettingKeys.SteeringSensitivity, saved);
        Open(store);
        Assert.Equal(used, VehicleControls.SteeringSensitivity);
        // Put back to the default because the static value is shared with whatever test runs next
        // in the process.
        VehicleControls.SteeringSensitivity = 1f;
    }
}
