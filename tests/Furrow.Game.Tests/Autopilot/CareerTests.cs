using Furrow.Engine;
using Furrow.Engine.Scenes.Files;
using Furrow.Engine.Store;
using Furrow.Engine.UI;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Game.State;
using Furrow.Game.Tests.Parking;
using Furrow.Vehicles;
using Xunit.Sdk;

namespace Furrow.Game.Tests.Autopilot;

/// <summary>
/// A whole career from a fresh save, as a new player takes it: the welcome card, the showroom, the mode card and a
/// level tile for every level, the story levels and then the parking yards each opened by winning the one before,
/// the second truck bought with the coins won as soon as they suffice. Each level is won by the same play as its
/// own autopilot test, through the player's controls; the career checks the coins and the saved keys between them.
/// </summary>
public sealed class CareerTests : IDisposable
{
    private const int WelcomeGift = 500;
    private const int LevelReward = 500;
    private const int TruckTwoPrice = 5000;

    private static readonly SceneFileLoader Loader = new(ContentFolder.Locate(), GameBoot.ComponentAssemblies);

    private readonly string _folder = Directory.CreateTempSubdirectory("furrow-career-").FullName;
    private readonly ISettingsStore _store;
    private readonly World _world;
    private readonly Driver _hand;

    /// <summary>What the career expects the save to hold.</summary>
    private int _coins, _levels, _levelss, _car1;

    /// <summary>The truck taken from the showroom: the second once it is bought.</summary>
    private int _truck = 1;

    public CareerTests()
    {
        SharedState.Reset();
        _store = SqliteSettingsStore.Open(_folder, _ => { });
        _world = new World(_store) { RethrowErrors = true };
        _world.Display.Width = 1280;
        _world.Display.Height = 720;
        _world.Scenes.PrepareInline = true;
        _world.Scenes.Preparer = Loader.CreatePreparer();
        _world.Scenes.SetBuildList(GameScenes.BuildList);
        // The menu's clicks; each level's own play makes a driver of its own for the vehicle.
        _hand = new Driver(_world, () => VehicleController.FindPlayer(_world)?.Object);
        LevelStart.Opener = OpenFromTheMenu;
    }

    public void Dispose()
    {
        _world.Close();
        LevelStart.Reset();
        (_store as IDisposable)?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Career_FromAFreshSave_EveryStoryLevelThenEveryYard_ThroughTheMenu_BuyingTheSecondTruckWithTheCoinsWon()
    {
        _world.Scenes.Load(GameScenes.MainMenu);
        _world.Step(Driver.Frame);
        AssertSave("a fresh save");
        Assert.True(Find("Menu/StartPanel").ActiveSelf, "a fresh save opens on the welcome card");
        Assert.Equal("0$", Menu.totalCoins!.Text);

        _hand.Click(Find("Menu/StartPanel/Card/Go"));
        _coins += WelcomeGift;
        AssertSave("the welcome card closed");
        Assert.Equal(1, _store.GetInt(SavedKeys.StartPanel));

        var story = new StoryAutopilotTests();
        var haul = new HaulAutopilotTests();
        var yards = new ParkingLevelTests();
        for (var level = 1; level <= 12; level++)
        {
            switch (level)
            {
                case 1 or 2 or 3: story.FieldLevel_TheGuideLeadsToTheImplement_ThenTheFieldIsWorked_Completes(level, _truck); break;
                case 4: story.Level4_TheGuideLeadsTheTankerIntoTheCrop_ThenTheFarmerStartsTheTubewell_Completes(); break;
                case 5: story.Level5_TheGuideLeadsTheHarvesterToTheWheatField_Completes(); break;
                case 6: story.Level6_HarvesterCutsTheWheat_Completes(); break;
                case 7: haul.Level7_TheGuideLeadsToTheTrolleyOnTheRoad_ThenIntoTheWheatField(_truck); break;
                case 8: haul.Level8_TrolleyOnFromTheStart_TheGuideLeadsOverTheBridgeToTheMarket(_truck); break;
                case 9: haul.Level9_GoatTrailerTakenOnOffer_HitchedAndHauledToTheFarmhouse(_truck); break;
                case 10: haul.Level10_LogTrolleyHitchedInTheForest_AndHauledToTheBarn(_truck); break;
                case 11: haul.Level11_AnimalTrolleyHitchedAtThePen_AndHauledToTheYard(_truck); break;
                case 12: haul.Level12_HandToolPickedUp_ThenTheBridgeStonesCleared(_truck); break;
            }
            _coins += LevelReward;
            _levels = level + 1;
            AssertSave($"story level {level} won");
            GoHome();
        }
        Assert.Equal(13, _store.GetInt(SavedKeys.Levels));

        for (var level = 1; level <= 12; level++)
        {
            yards.Level_IsParkedByThePlayersControls_InTimeAndWithFewerThanThreeHits(level, _truck);
            Assert.True(_hand.WaitUntil(() => GameUI.Instance?.CompletePanel?.ActiveSelf == true, 10f), $"yard {level}: the complete panel did not show");
            _coins += LevelReward;
            _levelss = level + 1;
            AssertSave($"yard {level} won");
            GoHome();
        }

        // Reopened from its file, the save holds the whole career.
        (_store as IDisposable)?.Dispose();
        var reopened = SqliteSettingsStore.Open(_folder, _ => { });
        try
        {
            Assert.Equal(WelcomeGift + 24 * LevelReward - TruckTwoPrice, reopened.GetInt(SavedKeys.Coins));
            Assert.Equal(13, reopened.GetInt(SavedKeys.Levels));
            Assert.Equal(13, reopened.GetInt(SavedKeys.ParkingLevels));
            Assert.Equal(1, reopened.GetInt(SavedKeys.Car2Bought));
            Assert.Equal(0, reopened.GetInt(SavedKeys.Car3Bought));
            Assert.Equal(1, reopened.GetInt(SavedKeys.StartPanel));
        }
        finally
        {
            (reopened as IDisposable)?.Dispose();
        }
    }

    // ---- the menu ----

    private MenuUiHandler Menu => MenuUiHandler.Instance ?? throw new XunitException("the main menu is not showing");

    private SceneObject Find(string path) => _world.Find(path) ?? throw new XunitException($"nothing at {path}");

    /// <summary>
    /// Title screen, showroom (buying the second truck once the coins suffice), mode card, level tile; then steps
    /// until the play scene has had its first frame.
    /// </summary>
    private World OpenFromTheMenu(MenuUiHandler.mode mode, int level)
    {
        var yards = mode == MenuUiHandler.mode.pickDrop;
        var what = yards ? $"yard {level}" : $"story level {level}";
        Assert.Equal(GameScenes.MainMenu, _world.Scenes.ActiveScene?.Name);
        Assert.False(Find("Menu/StartPanel").ActiveSelf, "the welcome card came back");
        Assert.Equal($"{_coins}$", Menu.totalCoins!.Text);

        _hand.Click(Find("Menu/MenuPanel/Play"));
        Assert.True(Find("Menu/CarSelectionPanel").ActiveInHierarchy, "Play opens the showroom");
        Assert.Equal(1, MenuUiHandler.carNumber);
        if (_car1 == 0 && _coins >= TruckTwoPrice) BuyTruckTwo();
        while (MenuUiHandler.carNumber != _truck)
        {
            _hand.Click(Find("Menu/CarSelectionPanel/Right"));
            _hand.Wait(1.2f);
        }
        Assert.Equal(_truck == 1 ? MenuUiHandler.StarterPrice : "$ Purchased", Menu.CoinsCars!.Text);

        _hand.Click(Find("Menu/CarSelectionPanel/Start"));
        Assert.True(Find("Menu/ModePanel").ActiveInHierarchy, "the showroom's Next opens the mode cards");
        _hand.Click(Find(yards ? "Menu/ModePanel/Parking" : "Menu/ModePanel/Story"));
        var panel = yards ? "Menu/ParkingLevelPanel" : "Menu/LevelPanel";
        _hand.Step(); // the yards' panel opens its tiles on its first frame shown
        Assert.True(Find(panel).ActiveInHierarchy, $"the mode card opens {panel}");

        // Only the levels won so far, and the next, are open.
        var open = yards ? _levelss : _levels;
        for (var n = 2; n <= 12; n++)
        {
            var tileOpen = Find($"{panel}/Grid/Level{n}").GetComponent<UiButton>()!.Interactable;
            Assert.True(tileOpen == n <= open, $"before {what}: the tile of level {n} is {(tileOpen ? "open" : "locked")}");
            Assert.Equal(n > open, Find($"{panel}/Grid/Lock{n}").ActiveSelf);
        }
        _hand.Click(Find($"{panel}/Grid/Level{level}"));
        Assert.Equal(level, MenuUiHandler.levelNo);
        Assert.Equal(mode, MenuUiHandler.myMode);

        var scene = yards ? GameScenes.ParkingMode : GameScenes.GamePlay;
        Assert.True(_hand.WaitUntil(() => _world.Scenes.ActiveScene?.Name == scene, 10f), $"the tile of {what} did not open {scene}");
        Assert.Equal(_truck, MenuUiHandler.carNumber);
        Assert.Equal(1, _store.GetInt(SavedKeys.Control));
        return _world;
    }

    private void BuyTruckTwo()
    {
        _hand.Click(Find("Menu/CarSelectionPanel/Right"));
        _hand.Wait(1.2f);
        Assert.Equal(2, MenuUiHandler.carNumber);
        Assert.Equal($"{TruckTwoPrice}$", Menu.CoinsCars!.Text);
        _hand.Click(Find("Menu/CarSelectionPanel/Buy"));
        _coins -= TruckTwoPrice;
        _car1 = 1;
        _truck = 2;
        AssertSave("the second truck bought");
        Assert.Equal("$ Purchased", Menu.CoinsCars.Text);
        Assert.False(Find("Menu/CarSelectionPanel/Buy").ActiveSelf);
        _hand.Step();
        Assert.Equal($"{_coins}$", Menu.totalCoins!.Text);
    }

    /// <summary>The complete panel's Home button, then on until the main menu has started.</summary>
    private void GoHome()
    {
        var home = GameUI.Instance!.CompletePanel!.Find("Card/Home") ?? throw new XunitException("the complete panel has no Home button");
        // Nothing left over from the level may sit over the panel's buttons.
        Assert.Contains(home.GetComponent<UiButton>(), _world.Ui.ReachableControls());
        _hand.Click(home);
        Assert.True(_hand.WaitUntil(() => _world.Scenes.ActiveScene?.Name == GameScenes.MainMenu && MenuUiHandler.Instance != null, 10f), "Home did not reach the main menu");
        _hand.Step();
    }

    private void AssertSave(string when)
    {
        Assert.True(_coins == _store.GetInt(SavedKeys.Coins), $"{when}: {_store.GetInt(SavedKeys.Coins)} coins, {_coins} expected");
        Assert.True(_levels == _store.GetInt(SavedKeys.Levels), $"{when}: story progress {_store.GetInt(SavedKeys.Levels)}, {_levels} expected");
        Assert.True(_levelss == _store.GetInt(SavedKeys.ParkingLevels), $"{when}: yard progress {_store.GetInt(SavedKeys.ParkingLevels)}, {_levelss} expected");
        Assert.True(_car1 == _store.GetInt(SavedKeys.Car2Bought), $"{when}: the second truck's key is {_store.GetInt(SavedKeys.Car2Bought)}");
        Assert.True(_store.GetInt(SavedKeys.Car3Bought) == 0, $"{when}: the third truck's key is {_store.GetInt(SavedKeys.Car3Bought)}");
        // Nothing in a career touches the volumes.
        Assert.Equal(SavedKeys.DefaultVolume, _store.GetFloat(SavedKeys.MusicVolume, SavedKeys.DefaultVolume));
        Assert.Equal(SavedKeys.DefaultVolume, _store.GetFloat(SavedKeys.EffectsVolume, SavedKeys.DefaultVolume));
    }
}
