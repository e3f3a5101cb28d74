/*
 * Plays six haul levels through simulated input, once per truck number. Start loads the level,
 * notes the coin balance and skips the cutscene; the test body then steers, hitches and clicks
 * through the Driver; AssertWon brakes, waits and checks the panel, the saved progress and the
 * hurdle counter. Game state is read through static instances such as GameUI.Instance, so Dispose
 * resets the level after each case.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Game.Course;
using Furrow.Game.Level;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Game.State;
using Furrow.Vehicles;

namespace Furrow.Game.Tests.Autopilot;

/// <summary>
/// Story levels 7 to 12 played from the start point to the complete panel with the gamepad and the mouse only,
/// by each of the three trucks: the driver steers and pedals where the level's guide points, backs onto the
/// trailers, and clicks the on-screen buttons where they are drawn.
/// </summary>
public sealed class HaulAutopilotTests : IDisposable
{
    /// <summary>
    /// Takes world X and Z, so the vector's Y component holds the world Z and height is dropped.
    /// </summary>
    private static Vector2 P(float x, float z) => new(x, z);

    private sealed class Play
    {
        public required Driver Driver { get; init; }
        public int CoinsBefore { get; init; }
        public World World => Driver.World;
        /// <summary>
        /// Comparing with true turns a missing UI or panel into "not completed" instead of a null
        /// error.
        /// </summary>
        public bool Completed => GameUI.Instance?.CompletePanel?.ActiveSelf == true;
    }

    private static Play Start(int level, int car)
    {
        var driver = LevelStart.Story(level, car);
        // The balance has to be read before any driving, because AssertWon compares against it and
        // a later reading could already include the reward.
        var play = new Play { Driver = driver, CoinsBefore = driver.World.Prefs.GetInt(SavedKeys.Coins) };
        driver.Wait(1f);
        driver.Click($"Levels/Level{level}/Cutscene/Letterbox/Skip");
        driver.Wait(0.5f);
        return play;
    }

    /// <summary>
    /// xUnit builds a new instance for each case, so this runs after every truck, even when an
    /// assertion failed.
    /// </summary>
    public void Dispose() => LevelStart.Reset();

    private static void AssertWon(Play play, int level)
    {
        play.Driver.Stop();
        // The panel is checked only after this wait, so a completion that comes some seconds after
        // arrival still counts.
        play.Driver.Wait(20f);
        Assert.True(play.Completed, $"level {level} did not complete; the vehicle is at {play.Driver.Position}");
        // The saved value must be one past the level just played: winning level 7 has to leave 8.
        Assert.Equal(level + 1, play.World.Prefs.GetInt(SavedKeys.Levels));
        Assert.Equal(play.CoinsBefore + 500, play.World.Prefs.GetInt(SavedKeys.Coins));
        // A careful driver passes the hurdles by.
        Assert.Equal(3, TimerTest.Instance!.hitCounter);
    }

    public static TheoryData<int> Cars => new() { 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Cars))]
    public void Level7_TheGuideLeadsToTheTrolleyOnTheRoad_ThenIntoTheWheatField(int car)
    {
        var play = Start(7, car);
        var d = play.Driver;
        Assert.True(d.FollowGuide(7f), $"did not follow the guide to the field: the vehicle is at {d.Position}");
        // Looks under this truck's own kit, so a trolley shown on another truck would not pass.
        Assert.True(play.World.Find($"Vehicles/Truck{car}/Kit/Things/Trolley")!.ActiveSelf, "the guide led past the trolley");
        AssertWon(play, 7);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Level8_TrolleyOnFromTheStart_TheGuideLeadsOverTheBridgeToTheMarket(int car)
    {
        var play = Start(8, car);
        var d = play.Driver;
        Assert.True(d.FollowGuide(7f), $"did not follow the guide to the market: the vehicle is at {d.Position}");
        AssertWon(play, 8);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Level9_GoatTrailerTakenOnOffer_HitchedAndHauledToTheFarmhouse(int car)
    {
        var play = Start(9, car);
        var d = play.Driver;
        var trailer = play.World.Find("Levels/Level9/GoatTrailer")!.GetComponent<Hitch>()!;
        // Backing up before the offer is taken hitches nothing.
        d.Reverse([P(14, 206)], 1.5f, until: () => false, limit: 2f);
        d.Stop();
        // The condition above is never true, so that reverse can only run out its time; its result
        // is ignored and the hitch state is what counts.
        Assert.False(trailer.IsHitched);
        // Pulls forward to x = 6, leaving 8 units of run-up to the same backing point at x = 14.
        d.Follow([P(6, 206)], 2f, Steering.AlongTheLine, lastReach: 0.5f);
        d.Stop();

        d.Click("Levels/Level9/GoatOffer/Card/Take");
        Assert.Equal(PlayerSpawn.GoatTransportText, GameUI.Instance!.GUITEXT!.Text);
        // Same target and speed as the failed attempt, so the accepted offer is what makes the
        // difference.
        Assert.True(d.Reverse([P(14, 206)], 1.5f, until: () => trailer.IsHitched), "hitched the goat trailer");
        d.Stop();
        Assert.True(d.FollowGuide(7f), $"did not follow the guide to the farmhouse: the vehicle is at {d.Position}");
        AssertWon(play, 9);
        Assert.True(trailer.IsHitched);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Level10_LogTrolleyHitchedInTheForest_AndHauledToTheBarn(int car)
    {
        var play = Start(10, car);
        var d = play.Driver;
        var trailer = play.World.Find("Levels/Level10/LogTrolley")!.GetComponent<Hitch>()!;
        Assert.True(d.Reverse([P(-160, 80)], 1.5f, until: () => trailer.IsHitched), "hitched the log trolley");
        d.Stop();
        Assert.True(d.FollowGuide(7f), $"did not follow the guide to the barn: the vehicle is at {d.Position}");
        AssertWon(play, 10);
        // Checked again after the win, since a trailer lost on the way would otherwise go
        // unnoticed.
        Assert.True(trailer.IsHitched);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Level11_AnimalTrolleyHitchedAtThePen_AndHauledToTheYard(int car)
    {
        var play = Start(11, car);
        var d = play.Driver;
        var trailer = play.World.Find("Levels/Level11/AnimalTrolley")!.GetComponent<Hitch>()!;
        // Backing up is the first move after the start, and the drive ends as soon as the hitch
        // reports itself coupled.
        Assert.True(d.Reverse([P(-16, 206)], 1.5f, until: () => trailer.IsHitched), "hitched the animal trolley");
        d.Stop();
        Assert.True(d.FollowGuide(7f), $"did not follow the guide to the yard: the vehicle is at {d.Position}");
        AssertWon(play, 11);
        Assert.True(trailer.IsHitched);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Level12_HandToolPickedUp_ThenTheBridgeStonesCleared(int car)
    {
        var play = Start(12, car);
        var d = play.Driver;
        Assert.True(d.Follow([P(2, 106), P(-2, 120)], 5f, Steering.AlongTheLine, lastReach: 1f), "reached the hand tool");
        d.Wait(0.5f);
        // Two runs up the deck to the fallen tree, one each side of the middle row of stones, backing out between them.
        // Up to the fallen tree: the nose stops short of its trunk, however long the truck.
        var box = d.Vehicle.GetComponent<BoxCollider>()!;
        // Centre plus half the length is how far the nose lies ahead of the vehicle's position.
        // With centre 0.5 and length 4 that is 2.5, so the end point is 156.8 and the nose reaches
        // 159.3 at most there.
        var end = 159.3f - (box.Center.Z + box.Size.Z / 2f);
        Assert.True(d.Follow([P(-1.5f, 128), P(-1.5f, end)], 4f, Steering.AlongTheLine, lastReach: 0.8f), "drove up the bridge");
        d.Stop();
        // The target at z = 110 stays behind the truck, while the condition ends the drive at z =
        // 124, leaving 12 units to change sides before z = 136.
        Assert.True(d.Reverse([P(-1.5f, 110)], 2f, until: () => d.Vehicle.Position.Z < 124f, limit: 40f), "backed off the bridge");
        d.Stop();
        Assert.True(d.Follow([P(1.5f, 136), P(1.5f, end)], 4f, Steering.AlongTheLine, lastReach: 0.8f), "drove up the other side");
        var cleared = play.World.Find("Levels/Level12/Stones")!.Children.Count(s => s.GetComponent<ClearedStone>()!.IsCleared);
        // Asserted before the win, so a shortfall is reported as a stone count and not just as a
        // missing panel.
        Assert.True(cleared >= 13, $"only {cleared} stones cleared");
        AssertWon(play, 12);
    }
}
