/*
 * Plays the parking yards in a stepped game world and checks winning, failing, the bays, the task
 * cards, the guide, the towed trolley and the pallet. A test gets a Driver and its World from
 * LevelStart.Parking, lets the yard run briefly, drives it through Play, PlayWrong or a short
 * route of its own, and then reads the outcome. That outcome sits in shared places: static
 * instances such as TimerTest.Instance and GameUI.Instance, objects looked up by path, and the
 * progress saved in world.Prefs. The routes are fixed points in world x and z, so moving something
 * in a yard means checking the routes that pass it.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Game.Course;
using Furrow.Game.Farm;
using Furrow.Game.Level;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Game.State;
using Furrow.Game.Tests.Autopilot;

namespace Furrow.Game.Tests.Parking;

/// <summary>The twelve parking levels from their files, played by the driver through the player's controls.</summary>
public sealed class ParkingLevelTests : IDisposable
{
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 };

    /// <summary>
    /// xUnit makes a new instance of this class for every test case and disposes it afterwards, so
    /// the reset also runs after a case that failed.
    /// </summary>
    public void Dispose() => LevelStart.Reset();

    /// <summary>
    /// A point on the ground: the second value is world z, not height, so the Y of a Vector2 made
    /// here is a z.
    /// </summary>
    private static Vector2 P(float x, float z) => new(x, z);

    /// <summary>
    /// Turns km/h into metres per second, so Kmh(12) gives about 3.33.
    /// </summary>
    private static float Kmh(float kmh) => kmh / 3.6f;

    /// <summary>How a player drives each level, leg by leg.</summary>
    private static void Play(int level, Driver d, World world)
    {
        // Legs run in the order written and each starts where the last one left the vehicle. A
        // number without a case drives nothing, so the test calling this would see an untouched
        // yard.
        switch (level)
        {
            case 1:
                d.Follow([P(0, -4)], Kmh(12), Steering.AxlePursuit);
                break;
            case 2:
                d.Follow([P(-20, -16), P(-18.5f, -10.5f), P(-14, -6.5f), P(-9, -6), P(-4, -6)], Kmh(10), Steering.AxlePursuit);
                break;
            case 3:
                d.Follow([P(20, -26), P(16, -14), P(15, -6), P(15, 4)], Kmh(10), Steering.AxlePursuit);
                break;
            case 4:
                // The only leg is in reverse, because this bay opens only for a truck that faces
                // out of it.
                d.Reverse([P(-10, -25)], Kmh(5), Steering.AxlePursuit);
                break;
            case 5:
                d.Follow([P(16, -30), P(10.5f, -28), P(8.2f, -24), P(8, -20), P(8, -15)], Kmh(10), Steering.AxlePursuit);
                break;
            case 6:
                // Drives up the lane beyond the turning first; the next leg then backs round the
                // bend to the bay at x -30, z -4.
                d.Follow([P(-18, 3)], Kmh(10), Steering.AxlePursuit);
                d.Reverse([P(-18, 0), P(-19.5f, -3), P(-23, -4), P(-30, -4)], Kmh(5), Steering.AxlePursuit);
                break;
            case 7:
                // Back the tow point onto the trolley's drawbar eye, then tow the trolley into the bay; how far
                // behind the tractor it rides depends on where the truck's tow hook sits.
                d.Reverse([P(10, -15.25f)], Kmh(4), Steering.AxlePursuit);
                // Behind is worked out as this call's arguments are built, after the reversing leg
                // has hitched the trolley. The tractor overshoots by that distance: with the
                // trolley riding 4 m behind, it stops at z 18 and the trolley stands at z 14. The
                // straight run along x 10 keeps the two in line, which the sum relies on.
                d.Follow([P(10, 0), P(10, 14 + Behind(d, world, "Levels/Level7/Trolley"))], Kmh(8), Steering.AxlePursuit);
                break;
            case 8:
                // The plough pick-up lies on the way; the tractor with its plough is centred 1 m ahead of the bay's middle.
                d.Follow([P(-30, -22), P(-30, -10), P(-27, -5), P(-19, -1), P(-16, 4), P(-16, 13.05f)], Kmh(9), Steering.AxlePursuit);
                break;
            case 9:
                // The slalom swings 3.5 m to either side of z -30, with its turning points 10 m
                // apart at x -26, -16, -6 and 4. It runs on to x 20, past the bay at x 12, to
                // leave room for backing in.
                d.Follow([P(-31, -30), P(-26, -26.5f), P(-21, -30), P(-16, -33.5f), P(-11, -30), P(-6, -26.5f), P(-1, -30),
                    P(4, -33.5f), P(9, -30), P(20, -30)], Kmh(10), Steering.AxlePursuit);
                // Backing towards larger z leaves the nose pointing to smaller z, which is how the
                // truck has to stand in this bay.
                d.Reverse([P(16, -30), P(13, -28.5f), P(12, -25.5f), P(12, -20)], Kmh(5), Steering.AxlePursuit);
                break;
            case 10:
                // Backs up to the plough first, since the guide for this yard names it before the
                // bay.
                d.Reverse([P(-6, -20.75f)], Kmh(4), Steering.AxlePursuit);
                d.Follow([P(-6, -6), P(-3, 0), P(3, 3.6f), P(8, 4), P(23.55f, 4)], Kmh(8), Steering.AxlePursuit);
                break;
            case 11:
                d.Reverse([P(25.25f, -28)], Kmh(4), Steering.AxlePursuit);
                // The same overshoot as in level 7: the tractor goes past z 16 by the trolley's
                // distance, so that the trolley ends at z 16.
                d.Follow([P(6, -28), P(1, -26), P(-2, -21), P(-2, -10), P(-2, 16 + Behind(d, world, "Levels/Level11/Trolley"))], Kmh(9), Steering.AxlePursuit);
                break;
            case 12:
                PlayForklift(d, world);
                break;
        }
    }

    /// <summary>How far behind the vehicle's middle a load it has just hitched, standing straight, rides.</summary>
    private static float Behind(Driver d, World world, string load)
    {
        // The distance is measured flat, leaving out height, and has no sign. It equals the gap
        // along the route only while the load stands in line behind the vehicle. A wrong path
        // makes Find's result null and throws here.
        var at = world.Find(load)!.Position;
        return Vector2.Distance(d.Position, P(at.X, at.Z));
    }

    /// <summary>
    /// The order matters: the pallet's reach is measured only once it is lifted and backed out, and
    /// the stopping point is worked out from that reach.
    /// </summary>
    private static void PlayForklift(Driver d, World world)
    {
        var pallet = world.Find("Levels/Level12/Pallet")!;
        var square = world.Find("Levels/Level12/Bay")!.Position;
        var up = world.Find("Hud/ControlsBtns/ForkControls/LiftUp")!;
        var down = world.Find("Hud/ControlsBtns/ForkControls/LiftDown")!;

        // Up to the pallet with the tines low, so they slide into its pockets; then lift it clear of the ground.
        d.Follow([P(-30, 24.0f)], Kmh(5), Steering.AxlePursuit);
        // The forklift has to be standing with its tines under the pallet by now; tines that come
        // in above the deck do not pick it up.
        d.Hold(up, 1.5f);
        d.Reverse([P(-30, 17)], Kmh(5), Steering.AxlePursuit);
        // Carried high, the pallet rides further out than where it lands: it comes back about half a metre as the
        // boom comes down. Stop with the carried pallet that far past the square's middle.
        var carried = Vector3.Dot(pallet.Position - d.Vehicle.Position, d.Vehicle.Forward);
        // Holds because the last leg runs along z 21 towards larger x, so the pallet's reach adds
        // to x. With the square at x 10 and the pallet carried 2 m ahead, the forklift stops at
        // 8.5, the pallet hangs at 10.5 and comes down at 10.
        var stopX = square.X + 0.5f - carried;
        d.Follow([P(-29.5f, 19.5f), P(-27.5f, 21), P(-20, 21), P(stopX, 21)], Kmh(6), Steering.AxlePursuit);
        d.Hold(down, 2.5f);
    }

    /// <summary>Every yard with each of the three trucks; the forklift yard brings its own vehicle.</summary>
    public static TheoryData<int, int> LevelsAndTrucks
    {
        get
        {
            // Gives 34 cases: eleven yards times three trucks, and one for the forklift yard,
            // where the choice of truck makes no difference to what is driven.
            var data = new TheoryData<int, int>();
            for (var level = 1; level <= 11; level++)
                for (var car = 1; car <= 3; car++) data.Add(level, car);
            data.Add(12, 1);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(LevelsAndTrucks))]
    public void Level_IsParkedByThePlayersControls_InTimeAndWithFewerThanThreeHits(int level, int car)
    {
        var d = LevelStart.Parking(level, car);
        var world = d.World;
        // Winning saves the number of the next level, so a win on level 1 stores 2 and passes as 2
        // > 1.
        bool Completed() => world.Prefs.GetInt(SavedKeys.ParkingLevels) > level;
        d.Done = Completed;
        // Read before driving so that the last assertion can show that a parking win leaves the
        // story's own progress alone.
        var storyProgress = world.Prefs.GetInt(SavedKeys.Levels);
        d.Wait(0.5f, handbrake: true);

        Play(level, d, world);
        d.Wait(12f, handbrake: true);

        // The counter starts at 3 and goes down with each hit, so 3 - hitsLeft is the number of
        // hits taken.
        var hitsLeft = TimerTest.Instance!.hitCounter;
        Assert.True(Completed(), $"level {level}, truck {car} was not completed; the vehicle stands at {d.Position} after {d.Elapsed:F0} s with {hitsLeft} hits left");
        Assert.Equal(level + 1, world.Prefs.GetInt(SavedKeys.ParkingLevels));
        // One hit left means two taken, the most a winning run may have; the third fails the
        // level.
        Assert.True(hitsLeft >= 1, $"level {level}, truck {car}: {3 - hitsLeft} hurdle hits");
        Assert.True(d.Elapsed < 120f, $"level {level}, truck {car} took {d.Elapsed:F0} s");
        Assert.Equal(storyProgress, world.Prefs.GetInt(SavedKeys.Levels));
    }

    /// <summary>
    /// Checks the whole result of a third hit: the counter used up, the failed panel with its own
    /// reason, no complete panel and no saved progress.
    /// </summary>
    [Fact]
    public void Level_FailsOnTheThirdHurdleHit()
    {
        var d = LevelStart.Parking(1);
        var world = d.World;
        d.Wait(0.5f, handbrake: true);
        // Straight down the row of cones on the right, letting go at the third hit.
        d.Done = () => GameUI.Instance?.LevelEnded == true;
        d.Follow([P(4.5f, -27), P(4.5f, -11)], Kmh(8), Steering.AxlePursuit);
        // The condition above stays true once the level has ended, so it is replaced before the
        // wait that lets the end panels appear.
        d.Done = static () => false;
        d.Wait(5f, handbrake: true);

        Assert.True(TimerTest.Instance!.hitCounter <= 0);
        Assert.True(GameUI.Instance!.FailedPanel!.ActiveSelf);
        Assert.Equal(GameUI.TooManyHitsText, GameUI.Instance.FailReason!.Text);
        Assert.False(GameUI.Instance.CompletePanel!.ActiveSelf);
        Assert.Equal(0, world.Prefs.GetInt(SavedKeys.ParkingLevels));
    }

    /// <summary>
    /// The two waits sit on either side of a two-minute limit: nothing has failed after 118 s, and
    /// the level has failed by 125 s. The truck never moves, so the counter must still be 3 and
    /// time is the only possible reason.
    /// </summary>
    [Fact]
    public void Level_FailsWhenTheTimeRunsOut()
    {
        var d = LevelStart.Parking(2);
        var world = d.World;
        d.Wait(118f, handbrake: true);
        Assert.False(GameUI.Instance!.FailedPanel!.ActiveSelf);
        d.Wait(7f, handbrake: true);

        Assert.True(GameUI.Instance.FailedPanel.ActiveSelf);
        Assert.Equal(GameUI.TimeUpText, GameUI.Instance.FailReason!.Text);
        Assert.Equal(3, TimerTest.Instance!.hitCounter);
        Assert.Equal(0, world.Prefs.GetInt(SavedKeys.ParkingLevels));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_SwitchesOnItsOwnGroupAndPlacesTheChosenVehicleAtItsStart(int level)
    {
        // Spreads the three trucks over the levels without running every pair: level 1 gets truck
        // 2, level 2 truck 3, level 3 truck 1, and so on round.
        var car = level % 3 + 1;
        var world = LevelStart.Parking(level, car).World;
        world.Run(0.2f, Driver.Frame);

        // Checks all twelve groups, so a second yard left switched on fails the test as surely as
        // the right one left off.
        for (var n = 1; n <= 12; n++) Assert.Equal(n == level, world.Find($"Levels/Level{n}")!.ActiveSelf);
        var group = world.Find($"Levels/Level{level}")!;
        Assert.Same(group.GetComponent<SpawnParking>(), SpawnParking.instance);
        var vehicle = SpawnParking.instance!.Tractor!;
        // The forklift belongs to its level's group and the trucks to the shared Vehicles object,
        // which is why that object is expected to be off on level 12.
        var expected = level == 12 ? group.Find("Forklift")! : world.Find($"Vehicles/Truck{car}")!;
        Assert.Same(expected, vehicle);
        // Looks at the parents too: a truck that is on under a switched-off Vehicles object would
        // fail here.
        Assert.True(vehicle.ActiveInHierarchy);
        var start = group.Find("Start")!;
        // The 0.3 m leaves room for the vehicle to settle during the 0.2 s already run; the
        // distance includes height.
        Assert.True(Vector3.Distance(start.Position, vehicle.Position) < 0.3f, $"level {level}: the vehicle is at {vehicle.Position}, the start at {start.Position}");
        Assert.Equal(level == 12, world.Find("Hud/ControlsBtns/ForkControls")!.ActiveSelf);
        Assert.Equal(level != 12, world.Find("Vehicles")!.ActiveSelf);
        // After 0.2 s of a two-minute countdown 119.8 s are left, shown as whole seconds.
        Assert.Equal("01:59", TimerTest.Instance!.levelTime!.Text);
    }

    /// <summary>
    /// The text only says in a failure message what was tried; the routes are picked by level
    /// number in the test.
    /// </summary>
    public static TheoryData<int, string> NotParked => new()
    {
        { 1, "the truck stops with its nose over the mouth of the bay" },
        { 7, "the tractor parks in the trolley's bay without the trolley" },
        { 12, "the forklift stops by the square without the pallet" },
    };

    [Theory]
    [MemberData(nameof(NotParked))]
    public void Bay_StaysClosed_UntilWhatTheLevelAsksForStandsInsideTheLines(int level, string what)
    {
        var d = LevelStart.Parking(level);
        var world = d.World;
        d.Wait(0.5f, handbrake: true);
        switch (level)
        {
            // Stops 6.6 m short of where Play ends this level, at z -10.6 instead of -4.
            case 1: d.Follow([P(0, -10.6f)], Kmh(8), Steering.AxlePursuit); break;
            // Leaves out the reversing leg that hitches the trolley and stops the tractor itself
            // at z 14, where the trolley should stand.
            case 7: d.Follow([P(10, 0), P(10, 14)], Kmh(8), Steering.AxlePursuit); break;
            // Turns away at z 17, well before the z 24 at which the tines are under the pallet,
            // and never uses the lift.
            case 12: d.Follow([P(-30, 17), P(-27.5f, 21), P(-20, 21), P(-10.2f, 21)], Kmh(6), Steering.AxlePursuit); break;
        }
        d.Wait(6f, handbrake: true);

        Assert.False(world.Find($"Levels/Level{level}/Bay/Finish")!.ActiveSelf, what);
        Assert.False(GameUI.Instance!.CompletePanel!.ActiveSelf, what);
        Assert.Equal(0, world.Prefs.GetInt(SavedKeys.ParkingLevels));
    }

    /// <summary>Each yard played the wrong way: the reversing yards driven into nose-first, the plough yard without the plough.</summary>
    private static void PlayWrong(int level, Driver d)
    {
        // Only the yards listed in PlayedTheWrongWay have a route; another level number drives
        // nothing.
        switch (level)
        {
            case 4:
                // There is no room to loop round before the cones ahead: turn in three moves, then straight in nose-first.
                d.Follow([P(-7.5f, -9), P(-3, -8)], Kmh(5), Steering.AxlePursuit);
                d.Reverse([P(-5, -7.5f), P(-6, -6.5f)], Kmh(4), Steering.AxlePursuit);
                // Ends on the same point as the proper route, x -10, z -25, but driven forwards,
                // so only the way the truck faces is wrong.
                d.Follow([P(-8, -12), P(-10, -17), P(-10, -25)], Kmh(5), Steering.AxlePursuit);
                break;
            case 6:
                // Straight up the lane and round into the bay nose-first.
                d.Follow([P(-18, -12), P(-20, -6), P(-24, -4), P(-29.5f, -4)], Kmh(6), Steering.AxlePursuit);
                break;
            case 8:
                // Wide of the plough pick-up, round the bend to the shed and into the bay with no plough on.
                d.Follow([P(-26.5f, -28), P(-24, -20), P(-23, -10), P(-20, -4), P(-16, 2), P(-16, 12.5f)], Kmh(9), Steering.AxlePursuit);
                break;
            case 9:
                // The slalom as the player drives it and on past the bay; back out to the south, then in nose-first.
                d.Follow([P(-31, -30), P(-26, -26.5f), P(-21, -30), P(-16, -33.5f), P(-11, -30), P(-6, -26.5f), P(-1, -30),
                    P(4, -33.5f), P(9, -30), P(20, -30)], Kmh(10), Steering.AxlePursuit);
                // Backs down to z -33.5 so that the last leg has a straight run north into a bay
                // that should be entered in reverse.
                d.Reverse([P(16, -30.5f), P(13.5f, -32.5f), P(12.5f, -33.5f)], Kmh(4), Steering.AxlePursuit);
                d.Follow([P(12.5f, -29), P(12, -25), P(12, -20.5f)], Kmh(5), Steering.AxlePursuit);
                break;
        }
    }

    public static TheoryData<int, int, string> PlayedTheWrongWay
    {
        get
        {
            var data = new TheoryData<int, int, string>();
            for (var car = 1; car <= 3; car++)
            {
                data.Add(4, car, "nose-first into the bay behind the start");
                data.Add(6, car, "nose-first into the bay past the posts");
                data.Add(8, car, "into the bay by the shed without the plough");
                data.Add(9, car, "nose-first into the bay after the slalom");
            }
            return data;
        }
    }

    /// <summary>
    /// Being in the lines is asserted first, because a truck that missed the bay would also not win
    /// and the later checks would then prove nothing about its facing or its missing plough.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayedTheWrongWay))]
    public void Level_PlayedTheWrongWay_StandsInTheLinesButIsNotWon_AndShowsItsTaskAgain(int level, int car, string how)
    {
        var d = LevelStart.Parking(level, car);
        var world = d.World;
        var bay = world.Find($"Levels/Level{level}/Bay")!.GetComponent<ParkingBay>()!;
        var card = world.Find($"Hud/Tasks/Level{level}")!.GetComponent<TaskCard>()!;
        // Waits until the opening card has gone. Otherwise a card still up from the start would
        // pass for one that came back.
        d.Wait(card.CardSeconds + 0.5f, handbrake: true);
        Assert.False(card.ShowsCard);

        PlayWrong(level, d);
        d.Stop();
        d.Wait(1f, handbrake: true);

        Assert.True(bay.StandsWrong, $"level {level}, truck {car}, {how}: the truck is not at rest in the lines; it stands at {d.Position} facing {d.Heading:F0}");
        Assert.True(card.ShowsCard, $"level {level}, truck {car}, {how}: the task card did not come back");
        // Gives a late win the time to show before the checks that there is none.
        d.Wait(10f, handbrake: true);
        // Rules out the hurdles as the cause: with a hit left, the level is unfinished because of
        // how the truck stands and has not failed.
        Assert.True(TimerTest.Instance!.hitCounter >= 1, $"level {level}, truck {car}, {how}: {3 - TimerTest.Instance.hitCounter} hurdle hits");
        Assert.False(GameUI.Instance!.FailedPanel!.ActiveSelf, how);
        Assert.False(world.Find($"Levels/Level{level}/Bay/Finish")!.ActiveSelf, how);
        Assert.False(GameUI.Instance!.CompletePanel!.ActiveSelf, how);
        Assert.Equal(0, world.Prefs.GetInt(SavedKeys.ParkingLevels));
    }

    /// <summary>
    /// The angles lie close to both sides of the limit, 25 opening the bay and 35 not, with 25
    /// tried to the left and right. 180 is a truck parked nose-first.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(25f, true)]
    [InlineData(-25f, true)]
    [InlineData(35f, false)]
    [InlineData(180f, false)]
    public void ReversingBay_OpensOnlyForATruckFacingOutWithinThirtyDegrees(float degreesOffOut, bool opens)
    {
        var d = LevelStart.Parking(4);
        var world = d.World;
        var bay = world.Find("Levels/Level4/Bay")!;
        d.Wait(1f, handbrake: true);

        // Set down at rest in the middle of the lines; the bay's mouth faces north, so facing out is a heading of 0.
        var truck = d.Vehicle;
        // Takes only x and z from the bay and keeps the truck's own height, so it is not sunk into
        // the ground or dropped onto it.
        truck.Position = new Vector3(bay.Position.X, truck.Position.Y, bay.Position.Z);
        // Replaces the whole rotation with a turn about the vertical axis, in radians: 25 degrees
        // is about 0.436.
        truck.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesOffOut * MathF.PI / 180f);
        // Moving an object does not stop its body, so leftover speed is cleared to have the truck
        // at rest in the lines.
        truck.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        d.Wait(1f, handbrake: true);

        Assert.Equal(opens, world.Find("Levels/Level4/Bay/Finish")!.ActiveSelf);
        // Exactly one of the two must hold: at 25 degrees the finish is on and the bay has no
        // complaint, at 35 it is the other way round.
        Assert.Equal(!opens, bay.GetComponent<ParkingBay>()!.StandsWrong);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TaskCard_ShowsTheYardsTaskFirst_ThenKeepsItSmallUnderTheTimer(int level)
    {
        var d = LevelStart.Parking(level);
        var world = d.World;
        d.Wait(1f, handbrake: true);

        var tasks = world.Find("Hud/Tasks")!;
        for (var n = 1; n <= 12; n++) Assert.Equal(n == level, tasks.Find($"Level{n}")!.ActiveSelf);
        var card = tasks.Find($"Level{level}")!.GetComponent<TaskCard>()!;
        Assert.True(card.ShowsCard);
        Assert.False(card.ShowsLine);
        Assert.False(string.IsNullOrWhiteSpace(card.CardText!.Text));

        // Comes on top of the second already waited, so the card's time is over by a full second
        // when it is checked.
        d.Wait(card.CardSeconds, handbrake: true);
        Assert.False(card.ShowsCard);
        Assert.True(card.ShowsLine);
        Assert.Equal(card.CardText.Text, card.LineText!.Text);
    }

    /// <summary>
    /// Stands in the list of targets for the guide pointing at nothing, which is how level 4 ends
    /// once its bay is done.
    /// </summary>
    private const string Passed = "(passed)";

    /// <summary>
    /// Names are those of objects inside the level's group: first the target at the start, then the
    /// one that must follow it.
    /// </summary>
    public static TheoryData<int, string, string> GuideTargets => new()
    {
        { 4, "Bay", Passed },
        { 7, "Trolley", "Bay" },
        { 8, "PloughPickup", "Bay" },
        { 10, "Plough", "Bay" },
        { 11, "Trolley", "Bay" },
        { 12, "Pallet", "Bay" },
    };

    [Theory]
    [MemberData(nameof(GuideTargets))]
    public void Guide_PointsAtWhatTheYardNeedsFirst_ThenAtTheBay(int level, string first, string then)
    {
        var d = LevelStart.Parking(level);
        var world = d.World;
        d.Wait(1f, handbrake: true);
        var group = world.Find($"Levels/Level{level}")!;
        var marker = world.Find("Hud/GuideHud/Marker")!;

        Assert.Same(group.GetComponent<GuideRoute>(), GuideRoute.instance);
        Assert.Same(group.Find(first), GuideRoute.instance!.CurrentTarget);
        Assert.True(marker.ActiveSelf);

        // Starts with the first target, so the list grows only when the guide changes and reads as
        // the order of targets, not one entry per frame.
        var seen = new List<string> { first };
        d.AfterFrame = () =>
        {
            // No guide and a guide without a target both count as passed.
            var now = GuideRoute.instance?.CurrentTarget?.Name ?? Passed;
            if (now != seen[^1]) seen.Add(now);
        };
        Play(level, d, world);
        // Only the second entry is compared; targets after it are free. The count is tested first
        // so that a guide that never changed fails with the message and not with an index error.
        Assert.True(seen.Count > 1 && seen[1] == then, $"level {level}: the guide went {string.Join(", ", seen)}");
    }

    /// <summary>
    /// Records which body touched which cone, so that the lost hit can be laid to the trolley and
    /// not to the tractor pulling it.
    /// </summary>
    [Fact]
    public void TowedTrolley_ClippingACone_CostsTheTractorAHit()
    {
        var d = LevelStart.Parking(7);
        var world = d.World;
        var tractor = world.Find("Vehicles/Truck1")!;
        var trolley = world.Find("Levels/Level7/Trolley")!;
        // Sets, because a contact lasts many frames and a cone should count once for each body.
        var byTractor = new HashSet<BoxCollider>();
        var byTrolley = new HashSet<BoxCollider>();
        var contacts = new List<(BoxCollider, BoxCollider)>();
        d.AfterFrame = () =>
        {
            // The list is reused from frame to frame, so old pairs are cleared before the new ones
            // are read.
            contacts.Clear();
            world.Physics.GetContacts(contacts);
            foreach (var (a, b) in contacts)
            {
                // A pair can come in either order, so it is turned to put the hurdle first. With
                // no hurdle in it, the swapped pair fails the next check and is skipped.
                var (hurdle, other) = a.Object.Tag == EquipmentHandler.HurdleTag ? (a, b) : (b, a);
                if (hurdle.Object.Tag != EquipmentHandler.HurdleTag) continue;
                // A collider without a body gives null here, which matches neither the tractor nor
                // the trolley.
                var body = other.AttachedBody?.Object;
                if (body == tractor) byTractor.Add(hurdle);
                else if (body == trolley) byTrolley.Add(hurdle);
            }
        };
        d.Wait(0.5f, handbrake: true);

        // The trolley has to be hitched before the turn, or there is nothing in tow to clip the
        // cone.
        d.Reverse([P(10, -15.25f)], Kmh(4), Steering.AxlePursuit);
        // A tight right turn past the lane's first cone: the trolley cuts inside the tractor's line.
        d.Follow([P(10, -6), P(10.5f, -1.5f), P(14, 0.5f), P(22, 1)], Kmh(6), Steering.AxlePursuit);
        d.Wait(3f, handbrake: true);

        Assert.Empty(byTractor);
        Assert.Single(byTrolley);
        // One cone touched by the trolley alone takes the counter from 3 to 2, so a towed load's
        // hits count against the player.
        Assert.Equal(2, TimerTest.Instance!.hitCounter);
    }

    /// <summary>
    /// Both cases end with the same lift at the same spot; they differ only in the height of the
    /// tines on the way in, so that alone decides whether the pallet comes along.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Pallet_RidesOnTheTines_OnlyWhenTheyCameInUnderIt(bool raisedOnTheWayIn, bool lifted)
    {
        var d = LevelStart.Parking(12);
        var world = d.World;
        var pallet = world.Find("Levels/Level12/Pallet")!;
        var up = world.Find("Hud/ControlsBtns/ForkControls/LiftUp")!;
        var down = world.Find("Hud/ControlsBtns/ForkControls/LiftDown")!;
        d.Wait(0.5f, handbrake: true);

        if (raisedOnTheWayIn) d.Hold(up, 0.8f);
        d.Follow([P(-30, 24.0f)], Kmh(5), Steering.AxlePursuit);
        // Tines that came in above the deck go down through the load's place and up again.
        if (raisedOnTheWayIn) d.Hold(down, 2.5f);
        d.Hold(up, 1.5f);

        Assert.Equal(lifted, pallet.GetComponent<Pallet>()!.IsCarried);
        Assert.Equal(lifted, pallet.Position.Y > 0.3f);
        d.Reverse([P(-30, 19)], Kmh(5), Steering.AxlePursuit);
        // Backing from z 24 to 19 takes a carried pallet about 5 m from its place near z 26, while
        // one left behind stays close to it; 3 m tells the two apart.
        Assert.Equal(lifted, Vector2.Distance(P(pallet.Position.X, pallet.Position.Z), P(-30, 26)) > 3f);
    }
}
