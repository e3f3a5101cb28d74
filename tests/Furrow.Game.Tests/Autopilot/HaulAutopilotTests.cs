using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Scenes.Files;
using Furrow.Game.App;
using Furrow.Game.Level;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Game.State;
using Furrow.Vehicles;

namespace Furrow.Game.Tests.Autopilot;

/// <summary>
/// Story levels 7 to 12 played from the start point to the complete panel with the gamepad and the mouse only:
/// the driver steers and pedals, the on-screen buttons are clicked where they are drawn.
/// </summary>
public sealed class HaulAutopilotTests : IDisposable
{
    private const float Frame = HaulDriver.Frame;
    private static readonly SceneFileLoader Loader = new(ContentFolder.Locate(), GameBoot.ComponentAssemblies);

    private static Vector2 P(float x, float z) => new(x, z);

    // From the yard gate onto the northbound lane of the main road.
    private static readonly Vector2[] YardToMainRoad = [P(-9, -20), P(-3, -19), P(1.5f, -14), P(2, -6)];
    // Down the southbound lane and in through the yard gate.
    private static readonly Vector2[] MainRoadToYard = [P(-2, 0), P(-2, -12), P(-5, -18.5f), P(-10, -20)];

    private sealed class Play
    {
        public required World World { get; init; }
        public required HaulDriver Driver { get; init; }
        public int CoinsBefore { get; init; }
        public bool Completed => GameUI.Instance?.CompletePanel?.ActiveSelf == true;
    }

    private static Play Start(int level, int car)
    {
        Services.Reset();
        MenuUiHandler.myMode = MenuUiHandler.mode.parking;
        MenuUiHandler.levelNo = level;
        MenuUiHandler.carNumber = car;
        MenuUiHandler.flagcount = 0;
        GameUI.soundcount = 0;
        var world = new World { RethrowErrors = true };
        world.Display.Width = 1280;
        world.Display.Height = 720;
        world.Scenes.PrepareInline = true;
        world.Scenes.Preparer = Loader.CreatePreparer();
        world.Scenes.SetBuildList(GameScenes.BuildList);
        world.Scenes.Load(GameScenes.GamePlay);
        world.Step(Frame);
        var coins = world.Prefs.GetInt(SavedKeys.Coins);
        var driver = new HaulDriver(world, () => PlayerSpawn.instance?.Car);
        var play = new Play { World = world, Driver = driver, CoinsBefore = coins };
        driver.Done = () => play.Completed;
        driver.Wait(1f);
        Click(world, $"Levels/Level{level}/Cutscene/Letterbox/Skip");
        driver.Wait(0.5f);
        return play;
    }

    public void Dispose()
    {
        Services.Reset();
        MenuUiHandler.levelNo = 0;
        MenuUiHandler.carNumber = 0;
    }

    /// <summary>Presses and lets go of the mouse over a control, as a player clicks it.</summary>
    private static void Click(World world, string path)
    {
        var element = world.Find(path) ?? throw new InvalidOperationException($"nothing at {path}");
        world.Input.MousePosition = world.Ui.BoxOf(element).Center * world.Ui.Scale;
        world.Input.SetMouseButton(true);
        world.Step(Frame);
        world.Input.SetMouseButton(false);
        world.Step(Frame);
    }

    private static void AssertWon(Play play, int level)
    {
        play.Driver.Stop();
        play.Driver.Wait(20f);
        Assert.True(play.Completed, $"level {level} did not complete; the vehicle is at {PlayerSpawn.instance?.Car?.Position}");
        Assert.Equal(level + 1, play.World.Prefs.GetInt(SavedKeys.Levels));
        Assert.Equal(play.CoinsBefore + 500, play.World.Prefs.GetInt(SavedKeys.Coins));
    }

    private static Vector2[] Route(params Vector2[][] legs) => legs.SelectMany(l => l).ToArray();

    public static TheoryData<int> Cars => new() { 1, 2, 3 };

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Level7_TrolleyPickedUpOnTheRoad_ThenDrivenIntoTheWheatField(int car)
    {
        var play = Start(7, car);
        var d = play.Driver;
        Assert.True(d.Follow(Route(YardToMainRoad, [P(2, 14)]), lastReach: 1f), "reached the trolley");
        d.Wait(0.5f);
        Assert.True(d.Follow([P(2, 40), P(2, 70), P(0, 77), P(-6, 78), P(-21, 78), P(-31, 84)]), "reached the field's finish");
        AssertWon(play, 7);
    }
}
