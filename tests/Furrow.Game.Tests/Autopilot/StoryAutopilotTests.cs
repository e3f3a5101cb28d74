/*
 * Plays the first six story levels through a simulated driver and checks how each ends. A test
 * gets its driver from Start, which opens the level and skips the opening pass, then steers it by
 * the level's guide or along a list of ground points worked out here. AssertCompleted then waits
 * for the complete panel and compares the saved progress and coins with the amount read before the
 * drive. Pass, the progress bar and the panel are reached through static members, so Dispose
 * resets the shared state after every test case.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Game.Course;
using Furrow.Game.Farm;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Play;

namespace Furrow.Game.Tests.Autopilot;

/// <summary>
/// Each story level played from its start to the complete panel with the player's controls only: the pad,
/// the skip button of the opening pass and the level's own buttons.
/// </summary>
public sealed class StoryAutopilotTests : IDisposable
{
    private static Driver Start(int level, int car)
    {
        var driver = LevelStart.Story(level, car);
        // Once the field is done the vehicle is held; the complete panel follows it.
        var panel = driver.Done;
        // The condition set by LevelStart is kept in a local first, since a lambda that read
        // driver.Done here would call itself without end.
        driver.Done = () => PlayerCollisionControll.Pass == 1 || panel();
        driver.Wait(0.5f);
        driver.Click($"Levels/Level{level}/Cutscene/Letterbox/Skip");
        return driver;
    }

    public void Dispose() => LevelStart.Reset();

    /// <summary>
    /// Routes lie on the ground plane, so the Y of each Vector2 holds a world Z.
    /// </summary>
    private static Vector2 P(float x, float z) => new(x, z);

    /// <summary>Runs over a field in north-south lanes, in the order given, turning wide beyond each end.</summary>
    private static IEnumerable<Vector2> Columns(float south, float north, params float[] columns)
    {
        // Columns(68, 122, -31, -43, ...) gives (-31, 68), (-31, 122), the turn point (-37, 129),
        // then (-43, 122), (-43, 68) and the turn point (-49, 61).
        var northward = true;
        for (var i = 0; i < columns.Length; i++)
        {
            var x = columns[i];
            yield return northward ? P(x, south) : P(x, north);
            yield return northward ? P(x, north) : P(x, south);
            // The last column has no turn after it, so the route stops at that lane's end.
            if (i + 1 < columns.Length)
            {
                var next = columns[i + 1];
                var outside = northward ? north + 7f : south - 7f;
                yield return P((x + next) / 2f, outside);
            }
            northward = !northward;
        }
    }

    public static TheoryData<int, int> FieldLevelsWithEveryTruck => new()
    {
        { 1, 1 }, { 1, 2 }, { 1, 3 }, { 2, 1 }, { 2, 2 }, { 2, 3 }, { 3, 1 }, { 3, 2 }, { 3, 3 },
    };

    /// <summary>The lanes of a field level as its patches lie: their middle lines, north first, and their ends.</summary>
    private sealed record FieldLanes(float West, float East, float[] Rows);

    /// <summary>
    /// Reads the lanes from the patches in the loaded world, so the route follows the content when
    /// the field is moved. It needs at least one patch, and Passes needs four distinct rows.
    /// </summary>
    private static FieldLanes LanesOf(Driver driver, int level)
    {
        var patches = driver.World.Find($"Levels/Level{level}/Field/Patches")!.Children;
        // Rounding to two decimals keeps tiny float differences from splitting one row of patches
        // into several lanes.
        var rows = patches.Select(p => MathF.Round(p.Position.Z, 2)).Distinct().OrderByDescending(z => z).ToArray();
        return new FieldLanes(patches.Min(p => p.Position.X) - 1f, patches.Max(p => p.Position.X) + 1f, rows);
    }

    /// <summary>
    /// The passes over the field as a player plans them for the vehicle: lane after lane when its tightest turn
    /// fits between two lanes, every other lane when it does not (the big rig), turning on the headlands.
    /// </summary>
    private static List<Vector2> Passes(FieldLanes field, float turningRadius)
    {
        var lanes = field.Rows;
        // The spacing of the first two lanes stands for all of them, so the rows have to be evenly
        // spaced.
        var gap = MathF.Abs(lanes[0] - lanes[1]);
        // A half circle between neighbouring lanes is twice the turning radius wide, with 0.5 to
        // spare. At a gap of 6.5, a radius of 3 just fits (6.5), while 3.5 needs 7.5 and takes the
        // second order, whose turns span two, three and two gaps.
        int[] order = 2f * turningRadius + 0.5f <= gap ? [0, 1, 2, 3] : [1, 3, 0, 2];
        var route = new List<Vector2>();
        var eastward = true;
        for (var i = 0; i < order.Length; i++)
        {
            var z = lanes[order[i]];
            var (from, to) = eastward ? (field.West, field.East) : (field.East, field.West);
            // The big rig comes onto its first lane from the first one, on the slant.
            route.Add(i == 0 && order[0] != 0 ? P(from + 10f, z) : P(from, z));
            route.Add(P(to, z));
            // The sign points away from the field: +1 past the east end, -1 past the west end.
            if (i + 1 < order.Length) route.AddRange(Headland(to, z, lanes[order[i + 1]], eastward ? 1f : -1f));
            // Each turn leaves the vehicle on the side where its lane ended, so the next lane has
            // to run the other way.
            eastward = !eastward;
        }
        return route;
    }

    /// <summary>A U-turn on the headland beyond a lane's end, from one lane onto the next: a half circle a little out.</summary>
    private static IEnumerable<Vector2> Headland(float end, float fromZ, float toZ, float outward)
    {
        const int steps = 8;
        var middle = (fromZ + toZ) / 2f;
        var radius = MathF.Abs(fromZ - toZ) / 2f;
        var centre = end + outward * 2f;
        yield return P(centre, fromZ);
        for (var k = 1; k < steps; k++)
        {
            var angle = MathF.PI * k / steps;
            // Going from Z 6.5 to 0 past an east end at 34, the centre is 36 and the radius 3.25,
            // so step 4 lies at (39.25, 3.25). The sign of fromZ - middle makes the same formula
            // serve turns to the north and to the south.
            yield return P(centre + outward * radius * MathF.Sin(angle), middle + (fromZ - middle) * MathF.Cos(angle));
        }
        yield return P(centre, toZ);
    }

    private static float TurningRadius(Driver driver) => driver.Controller.TurningRadius;

    [Theory]
    [MemberData(nameof(FieldLevelsWithEveryTruck))]
    public void FieldLevel_TheGuideLeadsToTheImplement_ThenTheFieldIsWorked_Completes(int level, int car)
    {
        var driver = Start(level, car);
        var coins = driver.World.Prefs.GetInt("coins");
        var implement = driver.Vehicle.Find($"Kit/Things/{ImplementOf(level)}")!;

        Assert.True(driver.FollowGuide(speed: 5f), $"did not follow the guide to the field: the vehicle is at {driver.Position}");
        Assert.True(implement.ActiveSelf, "the guide led past the implement");
        var field = LanesOf(driver, level);
        Assert.True(driver.Follow(Passes(field, TurningRadius(driver)), speed: 4f, Steering.AxlePursuit, limit: 240f),
            $"did not work the field: the vehicle is at {driver.Position}, the bar at {SliderCompleteValue()}");

        AssertCompleted(driver, level, coins);
        // The drive may end on Pass or on the panel, so Pass is checked by itself.
        Assert.Equal(1, PlayerCollisionControll.Pass);
    }

    /// <summary>
    /// These must match the object names under Kit/Things, where level 1 has Plough and level 2
    /// Plow.
    /// </summary>
    private static string ImplementOf(int level) => level switch { 1 => "Plough", 2 => "Plow", _ => "Seeder" };

    /// <summary>Ways to the field that keep clear of the implement's pad, as a player who ignores the arrow drives.</summary>
    private static IEnumerable<Vector2> BareToField(int level) => level switch
    {
        1 => [P(-2, -20), P(2, -14), P(8, -12), P(20, -11.75f)],
        2 => [P(-2, -20), P(2, -12), P(2, 30), P(10, 40), P(66, 40), P(70, 30), P(70, -4), P(80, -5.25f)],
        _ => [P(-2, -20), P(2, -14), P(8, -12), P(20, -11.75f)],
    };

    [Theory]
    [InlineData(1, "Fetch the plough first")]
    [InlineData(2, "Fetch the plow first")]
    [InlineData(3, "Fetch the seeder first")]
    public void FieldLevel_WorkedWithoutTheImplement_CountsNothing_AndSaysWhatToFetch(int level, string reminder)
    {
        var driver = Start(level, 1);
        var shown = new List<string>();
        // Set before the drive so no message is missed. A text is added only when it differs from
        // the last one kept, so a message that stays up for many frames counts once.
        driver.AfterFrame = () =>
        {
            var text = GameUI.Instance?.GUITEXT?.Text;
            if (GameUI.Instance?.Ins_Corvane?.ActiveSelf == true && !string.IsNullOrEmpty(text) && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
        };

        Assert.True(driver.Follow(BareToField(level), speed: 5f, Steering.AlongTheLine), $"did not reach the field: the vehicle is at {driver.Position}");
        Assert.True(driver.Follow(Passes(LanesOf(driver, level), TurningRadius(driver)), speed: 4f, Steering.AxlePursuit, limit: 240f),
            $"did not drive over the field: the vehicle is at {driver.Position}");
        // The checks below expect that nothing was counted, so the game runs on for a while to let
        // a late result show.
        driver.Wait(8f);

        // Proves the route really missed the pad; with the implement on, an empty bar would mean
        // something else.
        Assert.False(driver.Vehicle.Find($"Kit/Things/{ImplementOf(level)}")!.ActiveSelf);
        Assert.Equal(0f, SliderComplete.instance!.sliderr!.Value);
        Assert.Equal(0, PlayerCollisionControll.Pass);
        Assert.False(GameUI.Instance!.CompletePanel!.ActiveSelf);
        Assert.Equal(reminder, shown.Last());
        Assert.Equal(1, shown.Count(t => t == reminder));
    }

    [Fact]
    public void Level1_ThePloughsDust_EndsWhenTheTractorLeavesTheField()
    {
        var driver = Start(1, 1);
        Assert.True(driver.FollowGuide(speed: 5f), $"did not follow the guide to the field: the vehicle is at {driver.Position}");
        var dust = driver.Vehicle.Find("Kit/Effects/Dust")!;
        var field = LanesOf(driver, 1);

        Assert.True(driver.Follow([P(field.East, field.Rows[0])], speed: 4f, Steering.AxlePursuit), "did not plough the first lane");
        Assert.True(dust.ActiveSelf, "no dust behind the plough");
        Assert.True(SliderComplete.instance!.sliderr!.Value >= 15f, $"the first lane counted {SliderComplete.instance.sliderr.Value}");

        Assert.True(driver.Follow([P(field.East + 9f, field.Rows[0]), P(field.East + 9f, 8f)], speed: 4f, Steering.AxlePursuit), "did not drive off the field");
        driver.Wait(0.5f);
        Assert.False(dust.ActiveSelf, "the dust went on after the tractor left the field");
        // One lane does not finish the level, so the dust stopped because the tractor left and not
        // because of a win.
        Assert.False(GameUI.Instance!.CompletePanel!.ActiveSelf);
    }

    [Fact]
    public void Level4_TheGuideLeadsTheTankerIntoTheCrop_ThenTheFarmerStartsTheTubewell_Completes()
    {
        var driver = Start(4, 2);
        var coins = driver.World.Prefs.GetInt("coins");
        var button = driver.World.Find("Levels/Level4/TubewellPanel/Start")!;

        var finishView = driver.Vehicle.Find("LongView")!;
        // The drive ends as soon as LongView becomes active, which the test takes as the sign that
        // the tanker has arrived.
        Assert.True(driver.FollowGuide(5f, until: () => finishView.ActiveSelf), $"did not follow the guide into the crop: the vehicle is at {driver.Position}");
        Assert.True(driver.WaitUntil(() => button.ActiveInHierarchy, 60f), "the tubewell button never showed");
        // Counted before the click, so only patches watered during the drive are included.
        var renderers = new List<MeshRenderer>();
        driver.World.FindComponents(renderers);
        var watered = renderers.Count(m => m.Material?.Name == "crop-watered");
        Assert.True(watered > 20, $"the tanker watered {watered} patches on its way");
        driver.Click(button);

        AssertCompleted(driver, 4, coins);
    }

    [Fact]
    public void Level5_TheGuideLeadsTheHarvesterToTheWheatField_Completes()
    {
        var driver = Start(5, 1);
        var coins = driver.World.Prefs.GetInt("coins");

        var finishView = driver.Vehicle.Find("HarvestView")!;
        Assert.True(driver.FollowGuide(5f, until: () => finishView.ActiveSelf), $"did not follow the guide to the wheat field: the vehicle is at {driver.Position}");

        // No further driving is needed: once HarvestView is active, the level has to finish by
        // itself within the wait.
        AssertCompleted(driver, 5, coins);
    }

    [Fact]
    public void Level6_HarvesterCutsTheWheat_Completes()
    {
        var driver = Start(6, 3);
        var coins = driver.World.Prefs.GetInt("coins");

        // The lanes lie 6 apart but are driven every other one first, then the two between, so
        // each turn is 12 or 18 wide.
        Assert.True(driver.Follow(Columns(68, 122, -31, -43, -55, -37, -49), speed: 4f), $"did not cut the wheat: the vehicle is at {driver.Position}");

        Assert.Equal(1, PlayerCollisionControll.Pass);
        AssertCompleted(driver, 6, coins);
    }

    /// <summary>
    /// Pass coinsBefore as read before driving, because the win adds 500 to the saved coins.
    /// Winning level 4 must leave "levels" at 5.
    /// </summary>
    private static void AssertCompleted(Driver driver, int level, int coinsBefore)
    {
        Assert.True(driver.WaitUntil(() => GameUI.Instance!.CompletePanel!.ActiveSelf, 20f),
            $"level {level} is not complete: the vehicle is at {driver.Position}, the bar at {SliderCompleteValue()}");
        Assert.Equal(level + 1, driver.World.Prefs.GetInt("levels"));
        Assert.Equal(coinsBefore + 500, driver.World.Prefs.GetInt("coins"));
        Assert.Equal(3, TimerTest.Instance!.hitCounter);
    }

    /// <summary>
    /// The messages that use this are built even when their assertion passes, so a level without a
    /// bar must give a text here and not throw.
    /// </summary>
    private static string SliderCompleteValue()
    {
        var bar = SliderComplete.instance?.sliderr;
        return bar == null ? "(none)" : $"{bar.Value} of {bar.Max}";
    }
}
