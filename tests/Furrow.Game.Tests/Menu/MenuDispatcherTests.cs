/*
 * Checks what the menu does with the text commands its buttons send to SelectionMethod_Call. A
 * test builds a MenuRig, which loads the main menu scene and runs its first frame, then puts
 * panels, volume or control scheme in a known state, sends a command and reads the result from the
 * scene, the fake services and static fields such as MenuUiHandler.levelNo. Because those statics
 * outlive a rig, values are seeded after the rig is built, as its constructor resets shared state.
 * Commands with delayed effects also need the world run forward in time.
 */
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Vehicles;

namespace Furrow.Game.Tests.Menu;

public class MenuDispatcherTests
{
    /// <summary>
    /// The level starts at 9, so an expected 9 marks a rejected text. Accepted texts may differ in
    /// case and have white space around them, as "LEVEL12\t" gives 12. A leading zero, an inner
    /// space, a sign, a missing number or extra words leave 9 standing, as do 0 and 13, just
    /// outside the range.
    /// </summary>
    [Theory]
    [InlineData("level5", 5)]
    [InlineData(" Level5", 5)]
    [InlineData("LEVEL12\t", 12)]
    [InlineData("level1", 1)]
    [InlineData("level10", 10)]
    [InlineData("level13", 9)]
    [InlineData("level0", 9)]
    [InlineData("level01", 9)]
    [InlineData("level 5", 9)]
    [InlineData("level-1", 9)]
    [InlineData("level", 9)]
    [InlineData("mylevel5", 9)]
    [InlineData("level5 level6", 9)]
    public void LevelCommand_SelectsOnlyTheLevelsOneToTwelve_AsWholeTexts(string command, int expectedLevel)
    {
        using var rig = new MenuRig();
        MenuUiHandler.levelNo = 9;
        rig.Menu.SelectionMethod_Call(command);
        Assert.Equal(expectedLevel, MenuUiHandler.levelNo);
        Assert.Equal(0, rig.World.Routines.Count);
    }

    /// <summary>
    /// Rows name panels by text because this static data has no rig to take objects from; Panels
    /// turns the names into objects inside the test. The fourth column is compared as an ordered
    /// list, so hiding the old banner has to come before showing the new one.
    /// </summary>
    public static TheoryData<string, string[], string[], string[]> PanelCommands => new()
    {
        // command, panels shown after, panels hidden after, advert calls in order
        { "play", ["CarSelectionPanel"], ["MenuPanel"], [] },
        { "  PLAY ", ["CarSelectionPanel"], ["MenuPanel"], [] },
        { "backfromselection", ["MenuPanel"], ["CarSelectionPanel"], [] },
        { "BackFromLevel", ["CarSelectionPanel"], ["LevelPanel"], [] },
        { "setting", ["SettingPanel"], ["MenuPanel"], ["hide TopRight", "show BottomLeftRectangle"] },
        { "cont", ["MenuPanel"], ["SettingPanel"], ["hide BottomLeftRectangle", "show TopRight"] },
        { "exit", ["QuitPanel"], ["MenuPanel"], ["hide TopRight", "show BottomLeftRectangle"] },
        { "No", ["MenuPanel"], ["QuitPanel"], ["hide BottomLeftRectangle", "show TopRight"] },
    };

    [Theory]
    [MemberData(nameof(PanelCommands))]
    public void PanelCommand_SwitchesPanelsAndBanners(string command, string[] shown, string[] hidden, string[] adCalls)
    {
        using var rig = new MenuRig();
        var panels = Panels(rig);
        // Every listed panel starts in the opposite state, so the checks below pass only if the
        // command really switches it.
        foreach (var name in hidden) panels[name].SetActive(true);
        foreach (var name in shown) panels[name].SetActive(false);
        // The menu's start has already placed its own banners, and those calls would otherwise
        // precede the command's.
        rig.Ads.Calls.Clear();

        rig.Menu.SelectionMethod_Call(command);

        foreach (var name in shown) Assert.True(panels[name].ActiveSelf, name + " should be shown");
        foreach (var name in hidden) Assert.False(panels[name].ActiveSelf, name + " should be hidden");
        Assert.Equal(adCalls, rig.Ads.Calls);
    }

    /// <summary>
    /// Besides empty, blank and null texts, the rows cover near misses such as "plays" and "play
    /// now", which show that a command has to match as a whole, and words such as "AGREE" that
    /// change nothing here.
    /// </summary>
    [Theory]
    [InlineData("backfrommode")]
    [InlineData("AGREE")]
    [InlineData(" missions ")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("plays")]
    [InlineData("play now")]
    [InlineData("sound on")]
    public void CommandWithoutEffect_ChangesNothing(string? command)
    {
        using var rig = new MenuRig();
        // Level, scheme and volume get values that differ from the usual starting ones, so a
        // command that put defaults back would be noticed.
        MenuUiHandler.levelNo = 4;
        VehicleControls.Scheme = ControlScheme.SteeringWheel;
        rig.World.Audio.ListenerVolume = 0.5f;
        var before = Snapshot(rig);
        rig.Ads.Calls.Clear();

        rig.Menu.SelectionMethod_Call(command!);
        // Mode commands take about two seconds to load their scene, so three seconds would bring
        // out a delayed effect as well.
        rig.Run(3f);

        Assert.Equal(before, Snapshot(rig));
        Assert.Empty(rig.Ads.Calls);
        Assert.Empty(rig.Web.Opened);
        // This one event comes from the menu's start; the analytics list is not cleared as the
        // advert list is.
        Assert.Equal(["main_menu"], rig.Analytics.Events);
        Assert.Equal(0.5f, rig.World.Audio.ListenerVolume);
        Assert.Equal(4, MenuUiHandler.levelNo);
        Assert.Equal(ControlScheme.SteeringWheel, VehicleControls.Scheme);
        Assert.Equal(GameScenes.MainMenu, rig.World.Scenes.ActiveScene?.Name);
    }

    /// <summary>
    /// A command bears the name of the button it hides: "soundon" sets the volume to 0 and puts
    /// SoundOff in place of SoundOn, and "soundoff" does the reverse with volume 1.
    /// </summary>
    [Theory]
    [InlineData("soundon", 0f, "SoundOff", "SoundOn")]
    [InlineData("soundoff", 1f, "SoundOn", "SoundOff")]
    [InlineData("musicon", 0f, "MusicOff", "MusicOn")]
    [InlineData("musicoff", 1f, "MusicOn", "MusicOff")]
    public void SoundCommand_SetsTheMasterVolumeAndSwapsItsPair(string command, float volume, string shown, string hidden)
    {
        using var rig = new MenuRig();
        // Half volume is neither of the expected results, so both 0 and 1 have to be set by the
        // command.
        rig.World.Audio.ListenerVolume = 0.5f;
        var buttons = Panels(rig);
        buttons[shown].SetActive(false);
        buttons[hidden].SetActive(true);

        rig.Menu.SelectionMethod_Call(command);

        Assert.Equal(volume, rig.World.Audio.ListenerVolume);
        Assert.True(buttons[shown].ActiveSelf);
        Assert.False(buttons[hidden].ActiveSelf);
    }

    /// <summary>
    /// Both button pairs write the same listener volume. "musicon" sets 0, then "soundoff" sets 1,
    /// yet the music pair still shows MusicOff, because a command swaps just its own pair.
    /// </summary>
    [Fact]
    public void MusicOffThenSoundOn_LastButtonDecidesTheOneMasterVolume()
    {
        using var rig = new MenuRig();
        rig.Menu.SelectionMethod_Call("musicon");
        rig.Menu.SelectionMethod_Call("soundoff");
        Assert.Equal(1f, rig.World.Audio.ListenerVolume);
        Assert.True(rig.Menu.MusicOff!.ActiveSelf);
    }

    /// <summary>
    /// The number is an index into rig.Children, the controller's children in scene order, so
    /// reordering them in the scene breaks these rows. A null scheme means the command must leave
    /// the scheme as it was.
    /// </summary>
    [Theory]
    [InlineData("touch", 6, ControlScheme.TouchScreen)]
    [InlineData("steer", 6, ControlScheme.SteeringWheel)]
    [InlineData("tilt", 4, null)]
    public void ControlCommand_ClosesItsPanelOpensChildOne_AndSetsTheScheme(string command, int closedChild, ControlScheme? scheme)
    {
        // Running from both schemes proves that "touch" and "steer" set theirs whatever came
        // before, and that "tilt" keeps either one. The scheme is assigned after the rig is built
        // because the constructor sets TouchScreen.
        foreach (var before in new[] { ControlScheme.TouchScreen, ControlScheme.SteeringWheel })
        {
            using var rig = new MenuRig();
            VehicleControls.Scheme = before;
            rig.Children[closedChild].SetActive(true);
            rig.Children[1].SetActive(false);

            rig.Menu.SelectionMethod_Call(command);

            Assert.False(rig.Children[closedChild].ActiveSelf);
            Assert.True(rig.Children[1].ActiveSelf);
            Assert.Equal(scheme ?? before, VehicleControls.Scheme);
        }
    }

    /// <summary>
    /// Without a level command the event carries 0, and after "level7" it carries 7. The free mode
    /// records no level event even though "level2" came first.
    /// </summary>
    public static TheoryData<string[], string, MenuUiHandler.mode, string[]> ModeCommands => new()
    {
        // commands, scene loaded, mode, analytics events after "main_menu"
        { ["parking"], "GamePlay", MenuUiHandler.mode.parking, ["level_select_0"] },
        { ["level7", "pickdrop"], "ParkingMode", MenuUiHandler.mode.pickDrop, ["level_select_7"] },
        { ["Level3 ", " PARKING"], "GamePlay", MenuUiHandler.mode.parking, ["level_select_3"] },
        { ["level2", "free"], "GamePlay", MenuUiHandler.mode.free, [] },
    };

    [Theory]
    [MemberData(nameof(ModeCommands))]
    public void ModeCommand_ShowsNoticeThenLoadingThenLoadsThePlayScene(string[] commands, string scene, MenuUiHandler.mode mode, string[] events)
    {
        using var rig = new MenuRig();
        rig.Children[1].SetActive(true);
        rig.Children[3].SetActive(true);
        rig.Ads.Calls.Clear();

        foreach (var c in commands) rig.Menu.SelectionMethod_Call(c);

        Assert.Equal(mode, MenuUiHandler.myMode);
        Assert.Equal(["main_menu", .. events], rig.Analytics.Events);
        Assert.False(rig.Menu.MenuPanel!.ActiveSelf);
        Assert.True(rig.Menu.AdPanel!.ActiveSelf);
        Assert.Equal(["hide all"], rig.Ads.Calls);
        // Child 3 was switched on above; of the three modes, free alone switches it off.
        Assert.Equal(mode != MenuUiHandler.mode.free, rig.Children[3].ActiveSelf);

        // After one second the notice gives way to the loading panel and the interstitial is asked
        // for, but the menu scene is still the active one. The call list keeps growing from "hide
        // all", which also pins the order.
        rig.Run(1f);
        Assert.False(rig.Menu.AdPanel.ActiveSelf);
        Assert.True(rig.Menu.LoadingPanel!.ActiveSelf);
        Assert.Equal(["hide all", "interstitial", "show AdaptiveTop"], rig.Ads.Calls);
        Assert.Equal(GameScenes.MainMenu, rig.World.Scenes.ActiveScene?.Name);

        // The scene changes about a second after the loading panel appears. One more frame is
        // stepped before the check, and the controller is then gone together with its scene.
        rig.Run(1f);
        rig.Step();
        Assert.Equal(scene, rig.World.Scenes.ActiveScene?.Name);
        Assert.True(rig.Menu.IsDestroyed);
    }

    [Fact]
    public void ModeCommand_WithoutNetwork_SkipsTheEventButStillLoads()
    {
        using var rig = new MenuRig();
        // The network goes away after the rig has started the menu, so "main_menu" is already
        // recorded and just the level event is missing.
        rig.Network.IsReachable = false;
        rig.Menu.SelectionMethod_Call("level4");
        rig.Menu.SelectionMethod_Call("parking");
        rig.Run(2.1f);
        Assert.Equal(["main_menu"], rig.Analytics.Events);
        Assert.Equal("GamePlay", rig.World.Scenes.ActiveScene?.Name);
        Assert.Equal(4, MenuUiHandler.levelNo);
    }

    [Fact]
    public void Yes_QuitsTheGame()
    {
        using var rig = new MenuRig();
        rig.Menu.SelectionMethod_Call(" YES");
        Assert.True(rig.World.QuitRequested);
    }

    [Theory]
    [InlineData("rateus", "store")]
    [InlineData("More", "maker")]
    [InlineData("policy", "privacy")]
    public void WebCommand_OpensItsAddressSetting(string command, string which)
    {
        using var rig = new MenuRig();
        // The links are replaced after the rig is built, since its constructor installs a fresh
        // GameLinks. The command must therefore read the current links when it runs.
        var links = new Furrow.Game.Platform.GameLinks
        {
            StorePage = "https://s.example/store", MakerPage = "https://s.example/maker", PrivacyPolicy = "https://s.example/privacy",
        };
        Furrow.Game.Platform.GameLinks.Current = links;
        rig.Menu.SelectionMethod_Call(command);
        Assert.Equal(["https://s.example/" + which], rig.Web.Opened);
    }

    /// <summary>
    /// Gives the names used in the test rows their scene objects; it needs a rig whose menu has
    /// started.
    /// </summary>
    private static Dictionary<string, Furrow.Engine.SceneObject> Panels(MenuRig rig) => new()
    {
        ["MenuPanel"] = rig.Menu.MenuPanel!,
        ["CarSelectionPanel"] = rig.Menu.CarSelectionPanel!,
        ["LevelPanel"] = rig.Menu.LevelPanel!,
        ["SettingPanel"] = rig.Menu.SettingPanel!,
        ["QuitPanel"] = rig.Menu.QuitPanel!,
        ["SoundOn"] = rig.Menu.SoundOn!,
        ["SoundOff"] = rig.Menu.SoundOff!,
        ["MusicOn"] = rig.Menu.MusicOn!,
        ["MusicOff"] = rig.Menu.MusicOff!,
    };

    /// <summary>The active flag of every object under the controller, in hierarchy order.</summary>
    private static string Snapshot(MenuRig rig)
    {
        var parts = new List<string>();
        void Walk(Furrow.Engine.SceneObject o)
        {
            // An active A with an inactive child B gives "A+ B-". The walk goes on below inactive
            // objects, so the flags of hidden children count too.
            parts.Add(o.Name + (o.ActiveSelf ? "+" : "-"));
            foreach (var c in o.Children) Walk(c);
        }
        // The walk starts at each root of the world, so a change outside the menu's own object
        // also alters the text.
        foreach (var r in rig.World.Roots) Walk(r);
        return string.Join(" ", parts) + $" mode={MenuUiHandler.myMode}";
    }
}
