/*
 * Plays the main menu built from its scene file, from a new player's first coins through buying a
 * vehicle and changing settings to the start of a level. Further tests check the scene's wiring:
 * the commands on level buttons, the showroom models, the locks, and whether each panel can be
 * worked by keyboard alone. Most find objects by path through MenuScene's helpers, so renaming an
 * object in the scene breaks them. Saved state lives in a MemorySettingsStore, and opening a
 * second world over the same store shows what lasts.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes.Files;
using Furrow.Engine.Store;
using Furrow.Engine.UI;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Tests.Platform.Fakes;

using static Furrow.Game.Tests.Menu.MenuScene;

namespace Furrow.Game.Tests.Menu;

/// <summary>The main menu as the scene file builds it, played through its own buttons.</summary>
public sealed class MainMenuSceneTests
{
    /// <summary>
    /// The panels tested for keyboard use, and the set that tests switch off to leave just one
    /// showing. A panel missing here gets no keyboard check and is not closed by those loops.
    /// </summary>
    private static readonly string[] Panels =
    [
        "StartPanel", "MenuPanel", "CarSelectionPanel", "ModePanel", "SettingPanel", "LevelPanel", "ControlsPanel",
        "ParkingLevelPanel", "QuitPanel",
    ];

    [Fact]
    public void FreshPlayer_EarnsCoins_BuysVehicleTwo_KeepsVolumes_PicksAFlag_AndStartsLevelOne()
    {
        var store = new MemorySettingsStore();
        var world = Open(store, houseAds: new AdSettings { RewardedSeconds = 5f });
        var menu = world.FindComponent<MenuUiHandler>()!;
        Assert.True(Get(world, "StartPanel").ActiveSelf);
        Assert.False(Get(world, "MenuPanel").ActiveSelf);

        Tap(world, Furrow.Engine.Input.Key.Escape); // the welcome panel closes with its back key too
        Assert.Equal(500, store.GetInt("coins"));
        Assert.True(Get(world, "MenuPanel").ActiveSelf);
        Assert.Equal("500$", menu.totalCoins!.Text);

        Press(world, "MenuPanel/Play");
        Assert.Equal("Free", menu.CoinsCars!.Text);
        // Each video lasts 5 seconds by the settings above, so 7 seconds sees it through to its
        // reward. Five rewards of 1000 on top of the 500 welcome coins make 5500, enough for the
        // 5000 vehicle with 500 left over.
        for (var video = 0; video < 5; video++)
        {
            Press(world, "CarSelectionPanel/FreeCoins");
            world.Run(7f);
        }
        Assert.Equal(5500, store.GetInt("coins"));

        Press(world, "CarSelectionPanel/Right");
        world.Run(1.1f);
        Assert.Equal("5000$", menu.CoinsCars.Text);
        Press(world, "CarSelectionPanel/Buy");
        Assert.Equal(500, store.GetInt("coins"));
        Assert.Equal(1, store.GetInt("car1"));
        Assert.Equal("$ Purchased", menu.CoinsCars.Text);
        Assert.False(Get(world, "CarSelectionPanel/Buy").ActiveSelf);

        Press(world, "CarSelectionPanel/Back");
        Press(world, "MenuPanel/Settings");
        menu.volumeSlider!.Value = 0.3f;
        Press(world, "SettingPanel/Card/Flag_braz");
        // The fallback is 1, so a volume that was never saved would read as 1 and not pass for
        // 0.3.
        Assert.Equal(0.3f, store.GetFloat("Vvalue", 1f));
        Assert.Equal(0.3f, menu.MusicVolume!.Volume);
        foreach (var flag in new[] { menu.MeshFlag!, menu.MeshFlag1!, menu.MeshFlag2! }) Assert.Equal("flag-braz", flag.Material!.Pattern);
        Press(world, "SettingPanel/Card/Done");

        Press(world, "MenuPanel/Play");
        Press(world, "CarSelectionPanel/Start");
        Press(world, "ModePanel/Story");
        for (var n = 1; n <= 12; n++)
            Assert.Equal(n == 1, Get(world, $"LevelPanel/Grid/Level{n}").GetComponent<UiButton>()!.Interactable);
        for (var n = 2; n <= 12; n++) Assert.True(Get(world, $"LevelPanel/Grid/Lock{n}").ActiveSelf);

        Press(world, "LevelPanel/Grid/Level1");
        Assert.Equal(1, MenuUiHandler.levelNo);
        // The Story button leads to the mode named parking. The same crossing shows in the level
        // buttons, where LevelPanel sends "parking" and ParkingLevelPanel sends "pickdrop".
        Assert.Equal(MenuUiHandler.mode.parking, MenuUiHandler.myMode);
        Assert.Equal(3, MenuUiHandler.flagcount);
        // A fresh save has adverts off: no advert notice, the loading panel at once.
        world.Step(1f / 60f);
        Assert.True(Get(world, "LoadingPanel").ActiveSelf);
        Assert.False(Get(world, "AdPanel").ActiveSelf);
        Assert.Equal(0, ((HouseAds)Services.Ads).View.AdvertsShown);
        world.Run(1.1f);
        Assert.Equal(GameScenes.GamePlay, world.Scenes.ActiveScene?.Name);

        // The settings outlive the menu: a new menu over the same store plays its music at the saved volume.
        var again = Open(store);
        Assert.Equal(0.3f, again.FindComponent<MenuUiHandler>()!.MusicVolume!.Volume);
        Assert.False(Get(again, "StartPanel").ActiveSelf);
        Assert.True(Get(again, "MenuPanel").ActiveSelf);
        Assert.Equal(500, store.GetInt("coins"));
    }

    [Theory]
    [InlineData("EdgesOn", AntiAliasingChoice.On)]
    [InlineData("EdgesOff", AntiAliasingChoice.Off)]
    [InlineData("EdgesAuto", AntiAliasingChoice.Automatic)]
    public void AntiAliasingButton_SavesItsChoice_AndIsTheOneLit_InTheNextMenuToo(string button, int choice)
    {
        var store = new MemorySettingsStore();
        // Saves a different choice first, so the button has to change something: On starts from
        // Off, and the other two start from On. Without this a button that does nothing could
        // still pass.
        store.SetInt(AntiAliasingChoice.SavedKey, choice == AntiAliasingChoice.On ? AntiAliasingChoice.Off : AntiAliasingChoice.On);
        var world = Open(store);
        Tap(world, Furrow.Engine.Input.Key.Escape);
        Press(world, "MenuPanel/Settings");
        Press(world, $"SettingPanel/Card/{button}");
        Assert.Equal(choice, AntiAliasingChoice.Read(world));
        Assert.Equal(AntiAliasingChoice.ForDisplay(choice), world.Display.AntiAliasing);

        var again = Open(store);
        Press(again, "MenuPanel/Settings");
        foreach (var name in new[] { "EdgesAuto", "EdgesOff", "EdgesOn" })
        {
            var highlight = Get(again, $"SettingPanel/Card/{name}").GetComponent<ChoiceHighlight>()!;
            var image = highlight.GetComponent<UiImage>()!;
            // All three buttons are compared, so the old choice has to lose its highlight as well
            // as the new one gaining it.
            Assert.Equal(name == button ? highlight.Chosen : highlight.Normal, image.Color);
        }
    }

    public static TheoryData<string> PanelNames()
    {
        var data = new TheoryData<string>();
        foreach (var p in Panels) data.Add(p);
        return data;
    }

    /// <summary>With the keyboard alone every control of a panel can be reached, and the back key leaves it.</summary>
    [Theory]
    [MemberData(nameof(PanelNames))]
    public void EveryPanel_CanBeUsedWithoutAMouse(string panel)
    {
        var world = Open();
        // Leaves one panel open, so that the reachable controls are the ones that panel offers.
        // The step after it lets the interface place its first focus.
        foreach (var p in Panels) Get(world, p).SetActive(p == panel);
        world.Step(Frame);

        var controls = world.Ui.ReachableControls().ToList();
        Assert.NotEmpty(controls);
        Assert.Contains(controls, c => c is UiButton { IsBack: true });
        // The panel shows where the keys are before the first one is pressed.
        Assert.Contains(world.Ui.Focused, controls);

        // Focus is set through reflection so that the walk can start a move from any control it
        // has already found.
        var focus = typeof(UiSystem).GetProperty(nameof(UiSystem.Focused))!;
        var seen = new HashSet<Component> { controls[0] };
        var queue = new Queue<Component>(seen);
        var directions = new[] { new Vector2(0, -1), new Vector2(0, 1), new Vector2(-1, 0), new Vector2(1, 0) };
        // A breadth-first walk from the first control: each control found is queued once and tried
        // in four directions, so it ends even where moves lead round in a circle. Whatever is
        // never found is reported by path.
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var d in directions)
            {
                // MoveFocus changes the focused control, so it is put back before each direction
                // is tried. Otherwise the second move would start from wherever the first one
                // ended.
                focus.SetValue(world.Ui, from);
                world.Ui.MoveFocus(d);
                if (world.Ui.Focused is { } next && seen.Add(next)) queue.Enqueue(next);
            }
        }
        var unreachable = controls.Where(c => !seen.Contains(c)).Select(c => c.Object.Path).ToList();
        Assert.True(unreachable.Count == 0, "not reachable by the arrow keys: " + string.Join(", ", unreachable));
    }

    [Theory]
    [InlineData("LevelPanel", "parking")]
    [InlineData("ParkingLevelPanel", "pickdrop")]
    public void LevelButton_IssuesItsLevelCommandThenItsModeCommand(string panel, string mode)
    {
        var world = Open();
        for (var n = 1; n <= 12; n++)
        {
            // The click list is checked by position because its order counts: the level command
            // comes first and the mode command second.
            var clicks = Get(world, $"{panel}/Grid/Level{n}").GetComponent<UiButton>()!.OnClick;
            Assert.Equal(("SelectionMethod_Call", "level" + n), (clicks[0].Operation, clicks[0].Argument));
            Assert.Equal(("SelectionMethod_Call", mode), (clicks[1].Operation, clicks[1].Argument));
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 3)]
    [InlineData(13, 11)]
    public void ParkingPanel_OpensTheYardsReached_WhenItFirstShows(int progress, int opened)
    {
        var store = new MemorySettingsStore();
        store.SetInt("levelss", progress);
        var world = Open(store);
        Get(world, "ParkingLevelPanel").SetActive(true);
        world.Step(Frame);
        // Level n sits at index n - 2 of the locked levels, so progress 4, which opens three,
        // frees levels 2, 3 and 4 and leaves the locks on 5 to 12.
        for (var n = 2; n <= 12; n++)
        {
            Assert.Equal(n - 2 < opened, Get(world, $"ParkingLevelPanel/Grid/Level{n}").GetComponent<UiButton>()!.Interactable);
            Assert.Equal(n - 2 >= opened, Get(world, $"ParkingLevelPanel/Grid/Lock{n}").ActiveSelf);
        }
    }

    [Fact]
    public void Showroom_HasThreeDistinctVehicles_AndACameraPoseForEach()
    {
        var world = Open();
        var menu = world.FindComponent<MenuUiHandler>()!;
        var models = new[] { menu.car1!, menu.car2!, menu.car3! };
        Assert.Equal(3, models.Select(m => m.Name).Distinct().Count());
        foreach (var m in models)
        {
            var animator = m.GetComponent<Furrow.Engine.Animation.Animator>()!;
            // Each model's animator needs both showroom states by these exact names, so a model
            // brought in with other state names fails here.
            Assert.True(animator.HasState("moveFrwd") && animator.HasState("moveFrwd2"));
            var parts = new List<MeshRenderer>();
            m.GetComponentsInChildren(parts);
            Assert.True(parts.Count > 10, $"{m.Name} has only {parts.Count} parts");
        }
        var camera = world.FindComponent<GraphicsSetting>()!;
        // Compares positions only, so two vehicles sharing a camera spot are caught even if the
        // camera is turned differently.
        Assert.Equal(3, camera.CamPos.Select(p => p.Position).Distinct().Count());
        Assert.Equal(menu.specs, camera.specs);
    }

    [Theory]
    [InlineData("ParkingLevelPanel", "ParkingLevelPanel/Grid/Level1", "ParkingMode")]
    [InlineData("ModePanel", "ModePanel/FreeDrive", "GamePlay")]
    public void PlaySceneThatCannotBeBuilt_PutsThePlayerBackOnThePanelTheyCameFrom(string panel, string button, string scene)
    {
        var world = Open();
        var real = world.Scenes.Preparer!;
        // Only the named scene fails to build. Every other one goes to the real preparer, so the
        // main menu can still be prepared when the player is sent back.
        world.Scenes.Preparer = s => s.Name == scene ? throw new FileNotFoundException("the scene file is missing") : real(s);
        foreach (var p in Panels) Get(world, p).SetActive(p == panel);
        world.Step(Frame);

        Press(world, button);
        // Long enough for the loading panel to come up, the scene to fail and the menu to return.
        // The checks after it want the same panel open, a line in the log, and controls that still
        // answer.
        world.Run(2.5f);

        Assert.Equal(GameScenes.MainMenu, world.Scenes.ActiveScene?.Name);
        Assert.False(Get(world, "LoadingPanel").ActiveSelf);
        Assert.True(Get(world, panel).ActiveSelf);
        Assert.Contains(world.Log.Recent, l => l.Contains("could not be started"));
        Assert.NotEmpty(world.Ui.ReachableControls());
    }
}
