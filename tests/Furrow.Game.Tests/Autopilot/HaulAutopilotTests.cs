/*
 * Wins levels 7 to 12 by driving fixed waypoint routes through the loaded play scene. Start opens
 * the level, notes the coins and skips the opening pass; a test then follows or backs along its
 * points, hitching a trailer where the level calls for it, and AssertWon stops the vehicle and
 * reads the saved progress. Waypoints are world coordinates, so a route holds only while the level
 * content keeps its layout. The menu choice and game services live in statics, which is why
 * Dispose resets them after each case.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Course;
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
    /// <summary>
    /// The vector's Y holds world z: routes are laid out on the ground and height plays no part.
    /// </summary>
    private static Vector2 P(float x, float z) => new(x, z);

    // From the yard gate onto the northbound lane of the main road.
    private static readonly Vector2[] YardToMainRoad = [P(-9, -20), P(-3, -19), P(1.5f, -14), P(2, -6)];
    // Down the southbound lane and in through the yard gate.
    private static readonly Vector2[] MainRoadToYard = [P(-2, 0), P(-2, -12), P(-5, -18.5f), P(-10, -20)];

    private sealed class Play
    {
        public required Driver Driver { get; init; }
        /// <summary>
        /// Read after the scene has loaded but before any driving, so the reward can be checked
        /// whatever sum the preferences started with.
        /// </summary>
        public int CoinsBefore { get; init; }
        public World World => Driver.World;
        /// <summary>
        /// A UI or panel that does not exist counts as not completed, because the chain then yields
        /// null and null is not true.
        /// </summary>
        public bool Completed => GameUI.Instance?.CompletePanel?.ActiveSelf == true;
    }

    private static Play Start(int level, int car)
    {
        var driver = LevelStart.Story(level, car);
        var play = new Play { Driver = driver, CoinsBefore = driver.World.Prefs.GetInt(SavedKeys.Coins) };
        driver.Wait(1f);
        driver.Click($"Levels/Level{level}/Cutscene/Letterbox/Skip");
        driver.Wait(0.5f);
        return play;
    }

    /// <summary>
    /// xUnit makes a new instance for each theory case and disposes it even when an assertion
    /// fails, so no case inherits the level, vehicle or mode of the one before.
    /// </summary>
    public void Dispose() => LevelStart.Reset();

    /// <summary>
    /// The panel may show some time after the last waypoint, so the vehicle is braked and the world
    /// runs on before anything is checked. For level 7 the saved level must then be 8.
    /// </summary>
    private static void AssertWon(Play play, int level)
    {
        play.Driver.Stop();
        play.Driver.Wait(20f);
        Assert.True(play.Completed, $"level {level} did not complete; the vehicle is at {play.Driver.Position}");
        Assert.Equal(level + 1, play.World.Prefs.GetInt(SavedKeys.Levels));
        Assert.Equal(play.CoinsBefore + 500, play.World.Prefs.GetInt(SavedKeys.Coins));
        // A careful driver passes the hurdles by.
        Assert.Equal(3, TimerTest.Instance!.hitCounter);
    }

    /// <summary>
    /// Joins the legs end to end without adding points, so the last point of one leg leads straight
    /// to the first of the next, as from (2, -6) to (2, 14) in level 7. Legs must therefore meet
    /// where the ground between them can be driven.
    /// </summary>
    private static Vector2[] Route(params Vector2[][] legs) => legs.SelectMany(l => l).ToArray();

    public static TheoryData<int> Cars => new() { 1, 2, 3 };

    /// <summary>
    /// Odd levels here run with vehicles 1 and 3, even ones with 1 and 2, so all three are covered
    /// without playing each level three times.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Level7_TrolleyPickedUpOnTheRoad_ThenDrivenIntoTheWheatField(int car)
    {
        var play = Start(7, car);
        var d = play.Driver;
        // The closer reach of 1 m on the last point brings the vehicle right up to the trolley's
        // place before the route goes on.
        Assert.True(d.Follow(Route(YardToMainRoad, [P(2, 14)]), 9f, Steering.AlongTheLine, lastReach: 1f), "reached the trolley");
        d.Wait(0.5f);
        Assert.True(d.Follow([P(2, 40), P(2, 70), P(0, 77), P(-6, 78), P(-21, 78), P(-31, 84)], 9f, Steering.AlongTheLine), "reached the field's finish");
        AssertWon(play, 7);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Level8_TrolleyOnFromTheStart_DrivenOverTheBridgeToTheMarket(int car)
    {
        var play = Start(8, car);
        var d = play.Driver;
        Assert.True(d.Follow(Route(YardToMainRoad, [P(2, 130), P(1.5f, 150), P(2, 175), P(2, 198), P(6, 205), P(14, 206), P(34, 206)]), 7f, Steering.AlongTheLine), "reached the market");
        AssertWon(play, 8);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Level9_GoatTrailerTakenOnOffer_HitchedAndHauledToTheFarmhouse(int car)
    {
        var play = Start(9, car);
        var d = play.Driver;
        var trailer = play.World.Find("Levels/Level9/GoatTrailer")!.GetComponent<Hitch>()!;
        // Backing up before the offer is taken hitches nothing.
        d.Reverse([P(14, 206)], 1.5f, until: () => false, limit: 2f);
        d.Stop();
        Assert.False(trailer.IsHitched);
        // Pulls forward to x = 6, away from the trailer side at x = 14, so the next reverse starts
        // with room to line up.
        d.Follow([P(6, 206)], 2f, Steering.AlongTheLine, lastReach: 0.5f);
        d.Stop();

        d.Click("Levels/Level9/GoatOffer/Card/Take");
        Assert.Equal(PlayerSpawn.GoatTransportText, GameUI.Instance!.GUITEXT!.Text);
        Assert.True(d.Reverse([P(14, 206)], 1.5f, until: () => trailer.IsHitched), "hitched the goat trailer");
        d.Stop();
        Assert.True(d.Follow(Route([P(0, 205), P(-2, 198), P(-2, 170), P(-1.5f, 150), P(-2, 130)], MainRoadToYard, [P(-20, -22), P(-30, -26)]), 7f, Steering.AlongTheLine), "reached the farmhouse");
        AssertWon(play, 9);
        // Completion alone would not show that the trailer came along, so the hitch is checked
        // again at the end.
        Assert.True(trailer.IsHitched);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Level10_LogTrolleyHitchedInTheForest_AndHauledToTheBarn(int car)
    {
        var play = Start(10, car);
        var d = play.Driver;
        var trailer = play.World.Find("Levels/Level10/LogTrolley")!.GetComponent<Hitch>()!;
        // The vehicle backs up straight from the start point, and the hitch itself ends the run,
        // not arrival at the point.
        Assert.True(d.Reverse([P(-160, 80)], 1.5f, until: () => trailer.IsHitched), "hitched the log trolley");
        d.Stop();
        Assert.True(d.Follow(Route([P(-160, 50), P(-157, 41), P(-150, 38), P(-60, 38), P(-8, 38), P(-3, 33), P(-2, 20)], MainRoadToYard, [P(-18, -22), P(-20, -27)]), 7f, Steering.AlongTheLine), "reached the barn");
        AssertWon(play, 10);
        Assert.True(trailer.IsHitched);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Level11_AnimalTrolleyHitchedAtThePen_AndHauledToTheYard(int car)
    {
        var play = Start(11, car);
        var d = play.Driver;
        var trailer = play.World.Find("Levels/Level11/AnimalTrolley")!.GetComponent<Hitch>()!;
        Assert.True(d.Reverse([P(-16, 206)], 1.5f, until: () => trailer.IsHitched), "hitched the animal trolley");
        d.Stop();
        Assert.True(d.Follow(Route([P(-5, 205.5f), P(-2, 200), P(-2, 170), P(-1.5f, 150), P(-2, 130)], MainRoadToYard, [P(-20, -21), P(-27, -12)]), 7f, Steering.AlongTheLine), "reached the yard");
        AssertWon(play, 11);
        Assert.True(trailer.IsHitched);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Level12_HandToolPickedUp_ThenTheBridgeStonesCleared(int car)
    {
        var play = Start(12, car);
        var d = play.Driver;
        Assert.True(d.Follow([P(2, 106), P(-2, 120)], 5f, Steering.AlongTheLine, lastReach: 1f), "reached the hand tool");
        d.Wait(0.5f);
        // Two runs up the deck to the fallen tree, one each side of the middle row of stones, backing out between them.
        Assert.True(d.Follow([P(-1.5f, 128), P(-1.5f, 157.5f)], 4f, Steering.AlongTheLine, lastReach: 0.8f), "drove up the bridge");
        d.Stop();
        // The target at z = 110 lies 14 m beyond the z = 124 line that ends the run, so the
        // vehicle still has a point to steer for when it stops.
        Assert.True(d.Reverse([P(-1.5f, 110)], 2f, until: () => d.Vehicle.Position.Z < 124f, limit: 40f), "backed off the bridge");
        d.Stop();
        Assert.True(d.Follow([P(1.5f, 136), P(1.5f, 157.5f)], 4f, Steering.AlongTheLine, lastReach: 0.8f), "drove up the other side");
        // Counted before AssertWon, so a run that cleared too little fails with the number of
        // stones and not just with a missing panel.
        var cleared = play.World.Find("Levels/Level12/Stones")!.Children.Count(s => s.GetComponent<ClearedStone>()!.IsCleared);
        Assert.True(cleared >= 13, $"only {cleared} stones cleared");
        AssertWon(play, 12);
    }
}
